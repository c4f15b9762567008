/*
 * Parses the options by hand, passes them to DataBuilder.Run and prints its warnings and counts.
 * The exit code is 0 for a finished build, even one with warnings, 1 for a build that failed in an
 * expected way, and 2 for a missing --out.
 */
using Zolvane.DataBuild;

// Builds the packaged folder from data/. Usage: dotnet run --project tools/Zolvane.DataBuild -- [--data DIR] --out DIR [--keys DIR] [--quiet]
var dataDir = Arg("--data") ?? "data";
var outDir = Arg("--out");
var keyDir = Arg("--keys");
bool quiet = args.Contains("--quiet");
if (outDir == null)
{
    Console.Error.WriteLine("usage: Zolvane.DataBuild [--data DIR] --out DIR [--keys DIR] [--quiet]");
    return 2;
}
try
{
    var result = DataBuilder.Run(new DataBuildOptions
    {
        DataDir = dataDir,
        OutDir = outDir,
        SigningKeyDir = keyDir,
        Log = quiet ? null : Console.WriteLine,
    });
    foreach (var w in result.Warnings) Console.WriteLine("warning: " + w);
    Console.WriteLine($"data build: {result.Built.Count} bundles built, {result.Unchanged.Count} unchanged, " +
                      $"{result.Copied.Count} files copied, {result.Removed.Count} removed, {result.Listed.Count} files listed -> {Path.GetFullPath(outDir)}");
    return 0;
}
catch (Exception e) when (e is DataBuildException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("data build failed: " + e.Message);
    return 1;
}

string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    // A name given as the last argument has no value and yields null, so a trailing --out ends in
    // the usage text.
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
