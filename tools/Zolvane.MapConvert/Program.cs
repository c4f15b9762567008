/*
 * Converts the level XML named by the first argument into JSON at the second. The source is read
 * and converted in full before the target is touched, so a bad source leaves an earlier output as
 * it was. The exit code is 0 for success or a lone help flag, 1 for a reported failure and 2 for
 * wrong usage.
 */
using System.Text;
using System.Xml;
using Zolvane.Foundation;

// Writes the level file as JSON. Usage: dotnet run --project tools/Zolvane.MapConvert -- <Zolvane_Map.xml> <out.json>
if (args.Length != 2 || args[0] is "--help" or "-h")
{
    Console.Error.WriteLine("Zolvane.MapConvert: writes the level file as " + XmlToJson.OutputName);
    Console.Error.WriteLine("  usage: Zolvane.MapConvert <" + XmlToJson.SourceName + "> <out.json>");
    return args.Length == 1 && args[0] is "--help" or "-h" ? 0 : 2;
}

string source = args[0], target = args[1];
string json;
try
{
    json = XmlToJson.Convert(File.ReadAllText(source));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException or FormatException)
{
    Console.Error.WriteLine($"{source}: {e.Message}");
    return 1;
}

try
{
    string? dir = Path.GetDirectoryName(Path.GetFullPath(target));
    // GetDirectoryName gives null for a root path, which leaves no folder to create.
    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    File.WriteAllText(target, json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{target}: {e.Message}");
    return 1;
}
Console.WriteLine($"{source} -> {target}");
return 0;
