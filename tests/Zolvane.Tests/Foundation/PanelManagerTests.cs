using NLua;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using static Zolvane.Tests.Foundation.BundleFixture;

namespace Zolvane.Tests.Foundation;

public sealed class PanelManagerTests : IDisposable
{
    private readonly BundleFixture f = new();

    public PanelManagerTests()
    {
        f.WriteBundles(
            new Bundle("common.orbane3d", [], Text("c.txt", "c")),
            new Bundle("panels/shop.orbane3d", ["common.orbane3d"], Template("ShopPanel")),
            new Bundle("help.orbane3d", [], Template("HelpPanel")),
            new Bundle("panelhelp.orbane3d", [], Template("PanelHelpPanel")),
            new Bundle("empty.orbane3d", [], Text("x.txt", "x")));
        f.Initialize();
    }

    public void Dispose() => f.Dispose();

    private GameObject Create(string name)
    {
        GameObject? made = null;
        f.Panels.CreatePanel(name, go => made = go);
        f.Settle(1f);
        Assert.NotNull(made);
        return made!;
    }

    [Fact]
    public void CreatePanelCopiesTheTemplateOfTheBundleNamedAfterThePanel()
    {
        var panel = Create("Shop");

        Assert.Equal("ShopPanel", panel.name);
        Assert.NotNull(panel.GetComponent<LuaBehaviour>());
        Assert.Same(panel, f.Panels.Panels["ShopPanel"]);
        Assert.Null(panel.transform.parent); // placing it is the script's work
        Assert.Equal(1, f.Count("panels/shop.orbane3d"));
        Assert.Equal(1, f.Count("common.orbane3d"));
        Assert.Equal(1, f.LogLines(LogLevel.Info, "---CreatePanel--- shop.orbane3d   ShopPanel"));
        Assert.Equal(1, f.LogLines(LogLevel.Info, "prefab  ShopPanel"));
    }

    [Fact]
    public void ClosePanelDestroysItAndGivesBackItsBundle()
    {
        var panel = Create("Shop");
        f.Panels.ClosePanel("Shop");
        Assert.False(f.Panels.Panels.ContainsKey("ShopPanel"));
        f.Host.Step();

        Assert.False(EngineObject.IsAlive(panel));
        Assert.Null(f.Count("panels/shop.orbane3d"));
        Assert.Null(f.Count("common.orbane3d"));
    }

    [Fact]
    public void AnAdoptedPanelClosesByNameLikeACreatedOne()
    {
        var loading = new GameObject("LoadingPanel", true);
        f.Panels.Adopt(loading);
        f.Panels.ClosePanel("Loading");
        f.Host.Step();
        Assert.False(EngineObject.IsAlive(loading));
        Assert.Empty(f.Panels.Panels);
    }

    [Fact]
    public void ClosingAPanelThatIsNotOpenIsAnErrorAndChangesNothing()
    {
        Create("Shop");
        var e = Assert.Throws<ArgumentException>(() => f.Panels.ClosePanel("Help"));
        Assert.Contains("HelpPanel", e.Message);
        Assert.Single(f.Panels.Panels);
        Assert.Equal(1, f.Count("panels/shop.orbane3d"));
    }

    [Fact]
    public void APanelReleasesTheBundleItCameFromNotOneGuessedFromItsName()
    {
        // "PanelHelpPanel" with every "panel" removed would name help.orbane3d
        object?[]? help = null;
        f.Resources.LoadPrefab("help", "HelpPanel", objs => help = objs);
        f.Settle(1f);
        Assert.NotNull(help);

        Create("PanelHelp");
        Assert.Equal(1, f.Count("panelhelp.orbane3d"));
        f.Panels.ClosePanel("PanelHelp");
        f.Host.Step();

        Assert.Null(f.Count("panelhelp.orbane3d"));
        Assert.Equal(1, f.Count("help.orbane3d"));
    }

    [Fact]
    public void APanelDestroyedSomeOtherWayIsForgottenAndGivesBackItsBundle()
    {
        var panel = Create("Shop");
        EngineObject.Destroy(panel);
        f.Host.Step();
        Assert.Empty(f.Panels.Panels);
        Assert.Null(f.Count("panels/shop.orbane3d"));
    }

    [Fact]
    public void ACopyOfAPanelGivesBackNothingWhenDestroyed()
    {
        var panel = Create("Shop");
        var copy = EngineObject.Instantiate(panel);
        EngineObject.Destroy(copy);
        f.Host.Step();
        Assert.Equal(1, f.Count("panels/shop.orbane3d"));
        Assert.True(EngineObject.IsAlive(panel));
    }

    [Fact]
    public void CreatingAnOpenPanelAgainReplacesIt()
    {
        var first = Create("Shop");
        var second = Create("Shop");
        f.Host.Step();
        Assert.False(EngineObject.IsAlive(first));
        Assert.Same(second, f.Panels.Panels["ShopPanel"]);
        Assert.Equal(1, f.Count("panels/shop.orbane3d"));
    }

    [Fact]
    public void ABundleWithoutThePanelsTemplateMakesNothing()
    {
        bool called = false;
        f.Panels.CreatePanel("Empty", _ => called = true);
        f.Settle(1f);
        Assert.False(called);
        Assert.Empty(f.Panels.Panels);
    }

    [Fact]
    public void ScriptsCreatePanelsAndWireTheirButtons()
    {
        var lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        lua.DoString("""
            clicks = 0
            PanelManager.Instance:CreatePanel("Shop", function(panel) made = panel end)
            """);
        f.Settle(1f);
        var panel = Assert.IsType<GameObject>(lua.DoString("return made")[0]);
        Assert.Equal("ShopPanel", panel.name);

        var button = panel.transform.Find("Btn_Close")!.gameObject;
        var widget = button.GetComponent<Button>()!;
        var onClick = (LuaFunction)lua.DoString("return function(go) clicks = clicks + 1; clicked = go end")[0]!;
        panel.GetComponent<LuaBehaviour>()!.AddClick(button, onClick);
        widget.onClick.Invoke();
        Assert.Equal(1L, lua.DoString("return clicks")[0]);
        Assert.Same(button, lua.DoString("return clicked")[0]);

        lua.DoString("PanelManager.Instance:ClosePanel('Shop')");
        f.Host.Step();
        Assert.Equal(0, widget.onClick.ListenerCount);
        Assert.Null(f.Count("panels/shop.orbane3d"));

        var error = lua.DoString("return select(2, PanelManager.Instance:ClosePanel('Shop'))")[0] as string;
        Assert.Contains("no open panel 'ShopPanel'", error);
    }
}
