/*
 * Builds the packaged data once into a temporary folder, then checks the loading bundle in two
 * ways: its asset list read from bytes, and its panel prefab loaded by URL and instantiated under
 * a canvas. The fixture runs the build in its constructor, so the tests share one output that
 * lasts until xUnit disposes the fixture. The second test runs an engine host until each load is
 * done, then compares the copy with its template.
 */
using System.Numerics;
using Zolvane.DataBuild;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Scenes;

namespace Zolvane.Tests.Scenes;

/// <summary>Builds the real data folder once for the loading panel's tests.</summary>
public sealed class PackagedData : IDisposable
{
    private readonly TempFolder m_Dir = new();

    public PackagedData()
    {
        Result = DataBuilder.Run(new DataBuildOptions { DataDir = RepoData.Dir, OutDir = m_Dir.Path });
    }

    public DataBuildResult Result { get; }

    /// <summary>
    /// Paths resolve below StreamingAssets in the build output, not below the output root.
    /// </summary>
    public string Packaged(string relative) => Path.Combine(m_Dir.Path, "StreamingAssets", relative);

    public void Dispose() => m_Dir.Dispose();
}

public sealed class LoadingPanelTests(PackagedData data) : IClassFixture<PackagedData>
{
    [Fact]
    public void TheLoadingBundleHoldsThePanelAndItsArt()
    {
        // A warning from any part of the data build fails this test, not only one about the
        // loading bundle.
        Assert.Empty(data.Result.Warnings);
        Assert.Contains(data.Result.Listed, l => l.StartsWith("loading.orbane3d|", StringComparison.Ordinal));
        var bundle = AssetBundle.Open(File.ReadAllBytes(data.Packaged("loading.orbane3d")), "loading.orbane3d");
        // The order is compared too: the prefab comes first, then the images.
        Assert.Equal(["LoadingPanel.prefab", "bar_bg.png", "bar_fill.png", "loading_bg.png"], bundle.GetAllAssetNames());
        bundle.Unload(false);
    }

    [Fact]
    public void ThePanelLoadsFromItsAddressWithTheBarAndTheStatusLine()
    {
        using var host = new EngineHost();
        var canvas = new GameObject("Canvas", true);
        canvas.AddComponent<Canvas>();

        var url = new Uri(data.Packaged("loading.orbane3d")).AbsoluteUri;
        var load = AssetBundle.LoadFromUrl(url, null, null);
        Assert.True(host.RunUntil(() => load.IsDone, 1));
        var bundle = load.assetBundle!;
        var request = bundle.LoadAssetAsync("LoadingPanel.prefab", AssetKind.GameObject);
        Assert.True(host.RunUntil(() => request.IsDone, 1));
        var template = (GameObject)request.asset!;
        Assert.False(template.activeInHierarchy);

        var panel = EngineObject.Instantiate(template, canvas.transform, true);
        Assert.True(panel.activeInHierarchy);
        var slider = panel.transform.Find(LoadingPanelTemplate.SliderPath);
        Assert.NotNull(slider);
        // The path is pinned to its literal because the lookups below spell out "BG/Slider/..."
        // themselves.
        Assert.Equal("BG/Slider", LoadingPanelTemplate.SliderPath);

        var bg = panel.transform.Find("BG")!.GetComponent<Image>()!;
        Assert.Equal("loading_bg", bg.sprite!.name);
        // Anchors from (0, 0) to (1, 1) span the whole parent, so the background follows the
        // canvas size.
        Assert.Equal(new Vector2(0, 0), bg.rectTransform.anchorMin);
        Assert.Equal(new Vector2(1, 1), bg.rectTransform.anchorMax);
        Assert.Equal("bar_bg", slider!.GetComponent<Image>()!.sprite!.name);

        var fill = panel.transform.Find("BG/Slider/Image_Slider")!.GetComponent<Image>()!;
        Assert.Equal("bar_fill", fill.sprite!.name);
        Assert.Equal(Image.Type.Filled, fill.type);
        Assert.Equal(Image.FillMethod.Horizontal, fill.fillMethod);
        Assert.Equal(0f, fill.fillAmount);
        var status = panel.transform.Find("BG/Slider/Text_Slider")!.GetComponent<Text>()!;
        Assert.Equal("", status.text);

        // what the start-up does with them
        fill.fillAmount = 0.5f;
        status.text = "Unzip Resource";
        host.Step();
        // The copy was set to 0.5, so a template still at 0 shows that the two share no Image
        // state.
        Assert.Equal(0f, ((Image)template.transform.Find("BG/Slider/Image_Slider")!.GetComponent<Image>()!).fillAmount);
        // Only the bar is hidden; its parent BG must stay active.
        slider.gameObject.SetActive(false);
        Assert.True(panel.transform.Find("BG")!.gameObject.activeInHierarchy);
        Assert.DoesNotContain(host.LogLines, l => l.Level >= LogLevel.Warning);
        bundle.Unload(true);
    }
}
