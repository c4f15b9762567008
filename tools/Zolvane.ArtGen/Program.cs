/*
 * Runs the picture groups in table order, or just the one named by --only, and collects their
 * results in one shared sink. The contact sheet is then built from the sink's entries.
 */
using Zolvane.ArtGen;

// Draws the game's pictures into data/. Usage: dotnet run --project tools/Zolvane.ArtGen [--data DIR] [--sheet FILE] [--only GROUP]
var dataDir = Arg("--data") ?? Path.Combine(RepoRoot.Find(), "data");
var sheet = Arg("--sheet") ?? "/tmp/zolvane-contact-sheet.png";
var only = Arg("--only");

var sink = new AssetSink(dataDir);
var groups = new (string Name, Action<AssetSink> Write)[]
{
    ("board", BoardArt.Write),
    ("obstacles", ObstacleArt.Write),
    ("tiles", TileArt.Write),
    ("props", BoardPropArt.Write),
    ("effects", BoardFxArt.Write),
    ("island", IslandArt.Write),
    ("hud", HudArt.Write),
    ("slots", SlotArt.Write),
    ("ui", UiArt.Write),
    ("screens", ScreenArt.Write),
};
foreach (var (name, write) in groups)
{
    if (only != null && only != name) continue;
    write(sink);
    Console.WriteLine($"{name}: done, {sink.Entries.Count} pictures so far");
}
// After a partial run the sink holds one group, and an index written from it would lose the rest.
if (only == null) IndexWriter.Write(sink, Path.Combine(dataDir, "art", "INDEX.md"));
ContactSheet.Write(sink.Entries, dataDir, sheet);
Console.WriteLine($"{sink.Entries.Count} pictures, {sink.BytesWritten / 1024} KiB; contact sheets at {sheet}");
return 0;

// A flag in last place has no value and counts as absent.
string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
