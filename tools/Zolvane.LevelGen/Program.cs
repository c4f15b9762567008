/*
 * Runs the checker or the generator, as the arguments choose. With --check it reads one file,
 * prints its faults and ends without generating; otherwise it generates the levels, writes them
 * and prints a summary unless --quiet is given. The exit code is 1 for an unreadable or faulty
 * file and for failed generation, and 0 on success.
 */
using System.Globalization;
using System.Text;
using Zolvane.LevelGen;

// Writes the level file. Usage: dotnet run --project tools/Zolvane.LevelGen [--out FILE] [--check FILE] [--quiet]
if (args.Contains("--help"))
{
    Console.WriteLine("Zolvane.LevelGen: writes the 210 levels of Zolvane_Map.xml");
    Console.WriteLine("  --out FILE    where to write (default data/lua/ConfigFile/Zolvane_Map.xml)");
    Console.WriteLine("  --check FILE  only check an existing level file and report its faults");
    Console.WriteLine("  --quiet       no per-level summary");
    return 0;
}

var check = Arg("--check");
if (check != null)
{
    List<Level> read;
    try
    {
        read = LevelXml.Read(File.ReadAllText(check));
    }
    catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{check}: {e.Message}");
        return 1;
    }
    var faults = LevelChecker.CheckAll(read);
    foreach (var f in faults) Console.Error.WriteLine($"{check}: {f}");
    Console.WriteLine(faults.Count == 0 ? $"{check}: {read.Count} levels, no faults" : $"{check}: {faults.Count} faults");
    return faults.Count == 0 ? 0 : 1;
}

// RepoRoot.Find runs only when --out gives no path, so with --out the tool also works outside the
// checkout.
var output = Arg("--out") ?? Path.Combine(RepoRoot.Find(), "data", "lua", "ConfigFile", "Zolvane_Map.xml");
IReadOnlyList<Level> levels;
try
{
    levels = LevelGenerator.Generate();
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("level generation failed: " + e.Message);
    return 1;
}

// GetFullPath comes first because a bare name such as "a.xml" has no folder part to create.
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
// Writing starts only after Generate has returned, so a failed generation leaves an existing file
// as it was.
File.WriteAllText(output, LevelXml.Write(levels), new UTF8Encoding(false));

if (!args.Contains("--quiet"))
{
    foreach (var l in levels)
    {
        var limit = l.LimitType == 1 ? $"{l.LimitNum,3} moves" : $"{l.LimitNum,3} s    ";
        var targets = string.Join(",", l.Targets.Select(t => $"{Codes.Format(t.Code)}-{t.Count}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{l.Number,4} {limit}  {targets,-26} {string.Join(",", l.Stars),-20} {l.Note}"));
    }
    Console.WriteLine();
    // Attempts are stored in level order from index 0: a 3 at index 11 prints as 12(3).
    var retried = LevelGenerator.LastAttempts.Select((a, i) => (a, i)).Where(t => t.a > 1).Select(t => $"{t.i + 1}({t.a})").ToArray();
    Console.WriteLine($"levels laid out again (attempts): {(retried.Length == 0 ? "none" : string.Join(" ", retried))}");
    Console.WriteLine("first use of each cell code:");
    var firsts = LevelChecker.FirstUses(levels);
    for (var code = 0; code < Codes.Count; code++)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Codes.Format(code)} {Codes.Names[code],-32} level {firsts[code]}"));
}
Console.WriteLine($"{levels.Count} levels written to {output}");
return 0;

// Takes whatever argument follows the name; null when the name is absent or comes last.
string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
