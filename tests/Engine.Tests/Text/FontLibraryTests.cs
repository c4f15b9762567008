/*
 * Checks how FontLibrary finds and loads a folder of fonts, and what shaping does when faces are
 * missing. LoadFolder returns the number of faces loaded, so skipped files show up in the count
 * instead of as exceptions. The first test uses the repository's own folder, the others temporary
 * or empty ones.
 */
using Zolvane.Engine.Tests.Platform;
using Zolvane.Engine.TextEngine;

namespace Zolvane.Engine.Tests.TextEngine;

public sealed class FontLibraryTests
{
    [Fact]
    public void FindsTheRepositoryFontsFromTheTestFolder()
    {
        var folder = FontLibrary.FindDefaultFolder();
        Assert.NotNull(folder);
        Assert.EndsWith(Path.Combine("data", "fonts"), folder);
        var library = new FontLibrary();
        // Three families with a regular and a bold face each.
        Assert.Equal(6, library.LoadFolder(folder!));
        foreach (var family in new[] { TestFonts.Sans, TestFonts.Arabic, TestFonts.Devanagari })
        {
            Assert.False(library.GetFace(family, false)!.Bold);
            Assert.True(library.GetFace(family, true)!.Bold);
        }
        Assert.True(File.Exists(Path.Combine(folder!, "OFL.txt")));
    }

    [Fact]
    public void BadFontFilesAreSkippedAndLogged()
    {
        // The host is here for its log, where the warning about the broken file is looked up.
        using var host = new EngineHost();
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("broken.ttf"), "not a font");
        File.Copy(Path.Combine(TestFonts.Folder, "NotoSans-Regular.ttf"), dir.File("good.ttf"));
        var library = new FontLibrary();
        Assert.Equal(1, library.LoadFolder(dir.Path));
        Assert.True(host.Log.Contains("broken.ttf", LogLevel.Warning));
        // A folder that does not exist counts as one without fonts.
        Assert.Equal(0, library.LoadFolder(dir.File("missing")));

        // With only Noto Sans loaded, Arabic has no face: the text still shapes (to missing-glyph boxes).
        var shaped = TextShaper.Shape(ParsedText.Plain("a مرحبا"), "", false, library);
        Assert.All(shaped.Runs, r => Assert.Equal(TestFonts.Sans, r.Face.Family));
    }

    [Fact]
    public void AnEmptyLibraryShapesNothing()
    {
        var shaped = TextShaper.Shape(ParsedText.Plain("text"), "", false, new FontLibrary());
        // Without a face there is no primary font and no glyph, and measuring such a result must
        // still work and give zero width.
        Assert.Null(shaped.Primary);
        Assert.Empty(shaped.Glyphs);
        Assert.Equal(0f, TextLayoutEngine.Measure(shaped, new TextLayoutSettings(20f)).Width);
    }
}
