namespace Zolvane.Engine;

/// <summary>A template that cannot be read or written; names the file and the JSON path of the fault.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string fileName, string jsonPath, string problem, Exception? inner = null)
        : base(Format(fileName, jsonPath, problem), inner)
    {
        FileName = fileName;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>Where in the file: "objects[0].children[1].components[0]"; empty for the whole file.</summary>
    public string JsonPath { get; }

    public string Problem { get; }

    private static string Format(string file, string path, string problem) =>
        path.Length == 0 ? $"{file}: {problem}" : $"{file}: {path}: {problem}";
}
