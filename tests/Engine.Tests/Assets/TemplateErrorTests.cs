/*
 * Checks that TemplateReader and TemplateWriter refuse faulty templates with a TemplateException
 * that says where the fault is. The first theory puts one bad component into a valid panel and
 * compares the whole message; the second feeds malformed files and compares only the JSON path;
 * the last test saves a tree that refers to an object outside it. Reading must also leave nothing
 * behind, which is checked against the held templates and the active scene.
 */
namespace Zolvane.Engine.Tests.Assets;

public sealed class TemplateErrorTests
{
    // A root with two children; the second child's component is the one the cases vary.
    private static string Panel(string component) => """
        {"objects":[{"name":"LoadingPanel","rect":{},"children":[
          {"name":"BG","rect":{},"children":[{"name":"Slider","rect":{}}]},
          {"name":"Bar","rect":{},"components":[COMPONENT]}]}]}
        """.Replace("COMPONENT", component);

    /// <summary>
    /// Each case pairs a component's JSON with the message expected after the file name. The
    /// component sits on Bar, the root's second child, hence children[1] in each path. A readonly
    /// field (fixedValue) and a [NotSerialized] property (RuntimeOnly) are reported just like a
    /// misspelt name. The mood "1" is refused although .NET's own enum parsing accepts numbers as
    /// text. References are paths of object names below the root, such as "BG/Slider", and one that
    /// finds its object still fails if the wanted component is not on it.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"Imagee"}""", "objects[0].children[1].components[0]: unknown component type 'Imagee'")]
    [InlineData("""{"type":"Gadget","fields":{"cuont":1}}""", "objects[0].children[1].components[0].fields.cuont: unknown field 'cuont' of Gadget")]
    [InlineData("""{"type":"Gadget","fields":{"target":{"ref":"BG/Slidr"}}}""", "objects[0].children[1].components[0].fields.target: 'BG/Slidr' points nowhere in the template")]
    [InlineData("""{"type":"Gadget","fields":{"widget":{"ref":"BG/Slider"}}}""", "objects[0].children[1].components[0].fields.widget: 'BG/Slider' has no Widget")]
    [InlineData("""{"type":"Gadget","fields":{"peers":[{"ref":"BG/Nope"}]}}""", "objects[0].children[1].components[0].fields.peers[0]: 'BG/Nope' points nowhere in the template")]
    [InlineData("""{"type":"Gadget","fields":{"count":"four"}}""", "objects[0].children[1].components[0].fields.count: expected a number, found \"four\"")]
    [InlineData("""{"type":"Gadget","fields":{"count":1.5}}""", "objects[0].children[1].components[0].fields.count: 1.5 is not a valid Int32")]
    [InlineData("""{"type":"Gadget","fields":{"mood":"Sleepy"}}""", "objects[0].children[1].components[0].fields.mood: 'Sleepy' is not a Mood (one of Calm, Busy, Angry)")]
    [InlineData("""{"type":"Gadget","fields":{"mood":"1"}}""", "objects[0].children[1].components[0].fields.mood: '1' is not a Mood (one of Calm, Busy, Angry)")]
    [InlineData("""{"type":"Gadget","fields":{"offset":[1]}}""", "objects[0].children[1].components[0].fields.offset: expected 2 numbers, found 1")]
    [InlineData("""{"type":"Gadget","fields":{"fixedValue":1}}""", "objects[0].children[1].components[0].fields.fixedValue: unknown field 'fixedValue' of Gadget")]
    [InlineData("""{"type":"Gadget","fields":{"span":{"from":1,"till":2}}}""", "objects[0].children[1].components[0].fields.span.till: unknown field 'till' of Span2")]
    [InlineData("""{"type":"Gadget","fields":{"settings":{"inner":{"lfet":1}}}}""", "objects[0].children[1].components[0].fields.settings.inner.lfet: unknown field 'lfet' of Padding")]
    [InlineData("""{"type":"Gadget","fields":{"RuntimeOnly":1}}""", "objects[0].children[1].components[0].fields.RuntimeOnly: unknown field 'RuntimeOnly' of Gadget")]
    [InlineData("""{"type":"RectTransform"}""", "objects[0].children[1].components[0]: 'RectTransform' is given by the object's 'rect' or 'transform', not as a component")]
    [InlineData("""{"type":"Widget","enabled":false}""", "objects[0].children[1].components[0].enabled: Widget cannot be disabled")]
    [InlineData("""{"type":"Gadget","feilds":{}}""", "objects[0].children[1].components[0].feilds: unknown key 'feilds'")]
    public void AFaultNamesTheFileAndTheJsonPathAndNothingIsLeftBuilt(string component, string expected)
    {
        using var host = new EngineHost();
        // The count is compared with itself later, not with zero, since the holder may already
        // have children.
        int before = AssetFixtures.HeldTemplates();
        // An empty resolver is enough, because no case refers to an asset.
        var e = Assert.Throws<TemplateException>(() =>
            TemplateReader.Read(Panel(component), "LoadingPanel.prefab", new DictionaryResolver(), AssetFixtures.Types()));
        Assert.Equal("LoadingPanel.prefab: " + expected, e.Message);
        Assert.Equal("LoadingPanel.prefab", e.FileName);
        Assert.Equal(before, AssetFixtures.HeldTemplates());
        // Objects can have been made before the fault is met, so the scene is searched by name as
        // well as the holder counted.
        Assert.DoesNotContain(host.Runtime.Scenes.Active.GetRootGameObjects(), g => g.name is "LoadingPanel" or "BG" or "Bar");
    }

    /// <summary>
    /// An empty path means the fault concerns the file as a whole, as with broken syntax or an
    /// array at the top. A template holds exactly one root, so both none and two are reported at
    /// "objects". A fault inside an array carries its index: in [1,"x"] the second value is wrong,
    /// giving sizeDelta[1]. Where a required name is absent or rect and transform clash, the path
    /// stops at the object itself.
    /// </summary>
    [Theory]
    [InlineData("{", "")]
    [InlineData("[]", "")]
    [InlineData("""{"objects":[]}""", "objects")]
    [InlineData("""{"objects":[{"name":"A"},{"name":"B"}]}""", "objects")]
    [InlineData("""{"objects":[{"active":true}]}""", "objects[0]")]
    [InlineData("""{"objects":[{"name":"A","rect":{},"transform":{}}]}""", "objects[0]")]
    [InlineData("""{"objects":[{"name":"A","rect":{"sizeDelta":[1,"x"]}}]}""", "objects[0].rect.sizeDelta[1]")]
    [InlineData("""{"objects":[{"name":"A","chilren":[]}]}""", "objects[0].chilren")]
    [InlineData("""{"format":2,"objects":[{"name":"A"}]}""", "format")]
    public void AMalformedFileIsRefused(string json, string path)
    {
        using var host = new EngineHost();
        var e = Assert.Throws<TemplateException>(() => TemplateReader.Read(json, "Bad.prefab", null, AssetFixtures.Types()));
        Assert.Equal(path, e.JsonPath);
        // Only the prefix is checked, which leaves the wording of the fault free to change.
        Assert.StartsWith("Bad.prefab: ", e.Message);
    }

    [Fact]
    public void SavingARefereceOutsideTheTreeIsRefused()
    {
        using var host = new EngineHost();
        // A separate root, not a child of Panel, so no path within the template can name it.
        var outside = new GameObject("Canvas");
        var root = new GameObject("Panel");
        root.AddComponent<Gadget>().target = outside;
        // Gadget is not an engine type, so the writer is given the registry that knows it.
        var e = Assert.Throws<TemplateException>(() =>
            TemplateWriter.Write(root, "Panel.prefab", new TemplateWriterOptions { Types = AssetFixtures.Types() }));
        // The path points to the field that holds the reference, while the text names the object
        // it refers to, so both ends can be found.
        Assert.Equal("Panel.prefab: objects[0].components[0].fields.target: refers to 'Canvas', which is outside the template", e.Message);
    }
}
