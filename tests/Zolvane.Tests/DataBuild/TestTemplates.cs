using Zolvane.Engine;

namespace Zolvane.Tests.DataBuild;

/// <summary>A component the test templates carry, to show that game types are saved by name.</summary>
public sealed class Marker : Behaviour
{
    public string note = "";
    public Sprite? picture;
    public GameObject? part;
}

/// <summary>Goes into the "ui" bundle of the fixture data and uses its picture.</summary>
[BundleTemplate("ui", "TestPanel")]
public sealed class TestPanelTemplate : ITemplateSource
{
    public GameObject Build(IAssetResolver assets)
    {
        var root = new GameObject("TestPanel", true);
        var body = new GameObject("Body", true);
        body.transform.SetParent(root.transform, false);
        var m = root.AddComponent<Marker>();
        m.note = "built in code";
        m.picture = assets.Resolve("dot", AssetKind.Sprite) as Sprite;
        m.part = body;
        return root;
    }
}

/// <summary>Goes into a bundle that has no source folder.</summary>
[BundleTemplate("Generated", "Only")]
public sealed class GeneratedTemplate : ITemplateSource
{
    public GameObject Build(IAssetResolver assets)
    {
        var root = new GameObject("Only");
        root.AddComponent<Marker>().picture = assets.Resolve("missing_art", AssetKind.Sprite) as Sprite;
        return root;
    }
}
