namespace Zolvane.DataBuild;

/// <summary>Data that cannot be built (a broken template, a bad bundle description, a name clash).</summary>
public sealed class DataBuildException : Exception
{
    public DataBuildException(string message, Exception? inner = null) : base(message, inner) { }
}
