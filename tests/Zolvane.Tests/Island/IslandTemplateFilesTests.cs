/*
 * Checks that the island templates stored in the repository match what IslandTemplate builds, and
 * that each building has its pictures. The first test builds a level, turns it into JSON, compares
 * that with the stored file and loads the template again through Resources as the game does. Both
 * tests need an EngineHost and a Resources.Root that points at the repository before they load
 * anything.
 */
using System.Text;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Scenes;

namespace Zolvane.Tests.Island;

/// <summary>
/// The packaged island templates are the ones the code builds. Set ZOLVANE_WRITE_ISLAND_TEMPLATES=1 to write them
/// again after a change to <see cref="IslandTemplate"/>.
/// </summary>
public sealed class IslandTemplateFilesTests
{
    private static string Folder => Path.Combine(RepoData.Dir, "Resources", "Prefab", "Island");

    [Fact]
    public void EveryIslandLevelHasItsTemplateWithFourBuildingsOnItsPlots()
    {
        using var host = new EngineHost();
        Resources.Root = Path.Combine(RepoData.Dir, "Resources");
        bool write = Environment.GetEnvironmentVariable("ZOLVANE_WRITE_ISLAND_TEMPLATES") == "1";
        if (write) Directory.CreateDirectory(Folder);
        for (int level = 1; level <= IslandTemplate.Levels; level++)
        {
            var built = IslandTemplate.Build(level);
            string json = TemplateWriter.Write(built, IslandTemplate.NameOf(level) + ".prefab");
            string file = Path.Combine(Folder, IslandTemplate.NameOf(level) + ".prefab");
            // Writing comes before the comparison, so a run with the variable set checks the files
            // it has just written. The encoding leaves out the byte order mark.
            if (write) File.WriteAllText(file, json, new UTF8Encoding(false));
            Assert.True(File.Exists(file), "missing " + file);
            Assert.True(json == File.ReadAllText(file), $"{file} is not what the code builds; write it again (see the class summary)");

            // Loads by path prefix and number where the file was named by NameOf, so the two ways
            // of naming a template have to agree.
            var loaded = Resources.Load<GameObject>(UIMainIsland.TemplatePath + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.NotNull(loaded);
            Assert.NotNull(loaded!.GetComponent<Image>()?.sprite);
            foreach (string name in IslandPlot.ButtonNames)
                Assert.NotNull(loaded.transform.Find(name)?.GetComponent<Button>());
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryBuildingHasAPictureAtEveryLevelInBothSets(int set)
    {
        using var host = new EngineHost();
        Resources.Root = Path.Combine(RepoData.Dir, "Resources");
        // Both ends are included: level 0, the unbuilt state, needs a picture as much as the top
        // level does.
        for (int level = 0; level <= IslandPlot.TopLevel; level++)
            foreach (string name in IslandPlot.Names)
                Assert.NotNull(Resources.Load<Sprite>(ServerLink.Solution.ImagePathOf(set, level, name)));
    }
}
