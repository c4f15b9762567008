/*
 * Checks how panels are created from asset bundles, tracked by name and closed, and that each
 * bundle's use count follows the life of its panel. The constructor writes a small set of bundles
 * through the fixture and initialises it; Create then loads a panel and lets the fixture settle
 * until the callback has run. Closing removes a panel from the table at once, but the object dies
 * and its bundle is given back only after the host steps, so tests call Step before looking. The
 * last tests drive the same path from Lua scripts, up to a tap on a button.
 */
using System.Numerics;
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
        // A panel called "Shop" is looked up as bundle shop with template ShopPanel. Shop depends
        // on common, which lets tests see dependencies counted too; empty has no template at all;
        // help and panelhelp have names that are easily confused.
        f.WriteBundles(
            new Bundle("common.orbane3d", [], Text("c.txt", "c")),
            new Bundle("panels/shop.orbane3d", ["common.orbane3d"], Template("ShopPanel")),
            new Bundle("help.orbane3d", [], Template("HelpPanel")),
            new Bundle("panelhelp.orbane3d", [], Template("PanelHelpPanel")),
            new Bundle("empty.orbane3d", [], Text("x.txt", "x")),
            new Bundle("dialog.orbane3d", [], DialogTemplate()));
        f.Initialize();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Loading ends in a callback, not in a return value, so the fixture has to be run until it
    /// arrives. The assertion stops a test early when no panel was made.
    /// </summary>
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
        // One open panel holds one use of its own bundle and one of the bundle that it depends on.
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
        // Count gives null, not 0, once a bundle is no longer loaded.
        Assert.Null(f.Count("panels/shop.orbane3d"));
        Assert.Null(f.Count("common.orbane3d"));
    }

    [Fact]
    public void AnAdoptedPanelClosesByNameLikeACreatedOne()
    {
        var loading = new GameObject("LoadingPanel", true);
        f.Panels.Adopt(loading);
        // Adopt files the object under its own name, "LoadingPanel", and ClosePanel adds the
        // "Panel" ending to the short name, so the two meet.
        f.Panels.ClosePanel("Loading");
        f.Host.Step();
        Assert.False(EngineObject.IsAlive(loading));
        Assert.Empty(f.Panels.Panels);
    }

    [Fact]
    public void ClosingAPanelThatIsNotOpenIsAnErrorAndChangesNothing()
    {
        Create("Shop");
        // The full name with its ending appears in the message, and the open Shop panel keeps both
        // its entry and its bundle.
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
        // Gives help a use that has nothing to do with any panel, so a release of the wrong bundle
        // would be visible as a missing count at the end.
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
        // Goes round the manager: the object's own destruction has to lead to the same clean-up as
        // ClosePanel.
        EngineObject.Destroy(panel);
        f.Host.Step();
        Assert.Empty(f.Panels.Panels);
        Assert.Null(f.Count("panels/shop.orbane3d"));
    }

    [Fact]
    public void ACopyOfAPanelGivesBackNothingWhenDestroyed()
    {
        var panel = Create("Shop");
        // Instantiate copies the components too, but the copy never took a use of the bundle, so
        // its end must not give back the use held by the original.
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
        // The second creation takes its own use of the bundle while the first panel's use is
        // returned, so the count ends at 1 and not at 2 or 0.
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
        // The callback is not run with null; it is not run at all.
        Assert.False(called);
        Assert.Empty(f.Panels.Panels);
    }

    [Fact]
    public void ScriptsCreatePanelsAndWireTheirButtons()
    {
        var lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        // The callback stores the panel in the global made, because creation finishes only later,
        // during Settle.
        lua.DoString("""
            clicks = 0
            PanelManager.Instance:CreatePanel("Shop", function(panel) made = panel end)
            """);
        f.Settle(1f);
        var panel = Assert.IsType<GameObject>(lua.DoString("return made")[0]);
        Assert.Equal("ShopPanel", panel.name);

        var button = panel.transform.Find("Btn_Close")!.gameObject;
        var widget = button.GetComponent<Button>()!;
        // A function made in Lua is passed to AddClick from C#, which shows that the listener
        // receives the button's game object as its argument.
        var onClick = (LuaFunction)lua.DoString("return function(go) clicks = clicks + 1; clicked = go end")[0]!;
        panel.GetComponent<LuaBehaviour>()!.AddClick(button, onClick);
        widget.onClick.Invoke();
        Assert.Equal(1L, lua.DoString("return clicks")[0]);
        Assert.Same(button, lua.DoString("return clicked")[0]);

        lua.DoString("PanelManager.Instance:ClosePanel('Shop')");
        f.Host.Step();
        // The test still holds the destroyed button, and its listener must be gone, so no Lua
        // function stays attached to a closed panel.
        Assert.Equal(0, widget.onClick.ListenerCount);
        Assert.Null(f.Count("panels/shop.orbane3d"));

        // Seen from a script, the failure is an extra result and not a raised error: select(2,
        // ...) picks out the message.
        var error = lua.DoString("return select(2, PanelManager.Instance:ClosePanel('Shop'))")[0] as string;
        Assert.Contains("no open panel 'ShopPanel'", error);
    }

    // "DialogPanel" with a tappable "Frame/Btn_OK" in its middle.
    private static (string, byte[]) DialogTemplate()
    {
        var root = new GameObject("DialogPanel", true);
        var frame = new GameObject("Frame", true);
        frame.transform.SetParent(root.transform, false);
        var ok = new GameObject("Btn_OK", true);
        ok.transform.SetParent(frame.transform, false);
        var rt = ok.rectTransform!;
        // Both anchors at the middle with a size of 300 by 120 put the button in the centre of the
        // screen, well away from the corner that is tapped later.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(300, 120);
        ok.AddComponent<Image>();
        ok.AddComponent<Button>();
        var bytes = TemplateWriter.WriteUtf8(root);
        // The template is needed only as bytes. Removing the live objects at once keeps a second
        // DialogPanel out of the scene, where a lookup by name could find it.
        EngineObject.DestroyImmediate(root);
        return ("DialogPanel.prefab", bytes);
    }

    [Fact]
    public void AScriptPlacesItsPanelUnderTheCanvasAndATapRunsItsHandler()
    {
        // Must exist before the panel is created, since the script's callback looks the canvas up
        // by name.
        var canvas = new GameObject("Canvas", true);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.AddComponent<EventSystem>();
        var lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        lua.DoString("""
            taps = 0
            PanelManager.Instance:CreatePanel("Dialog", function(panel)
              local parent = GameObject.Find("Canvas")
              panel.transform:SetParent(parent.transform, false)
              OrbaneToLuaSpecial.SetPanelRectTransform(panel.transform)
              local frame = panel.transform:GetChild(0)
              local ok = frame:Find("Btn_OK").gameObject
              panel:GetLuaBehaviour():AddClick(ok, function(go) taps = taps + 1; tapped = go.name end)
              placed = { parent = panel.transform.parent.gameObject.name, children = frame.childCount, frame = frame.gameObject.name }
            end)
            """);
        f.Settle(1f);

        Assert.Equal("Canvas", lua.DoString("return placed.parent")[0]);
        Assert.Equal("Frame", lua.DoString("return placed.frame")[0]);
        Assert.Equal(1L, lua.DoString("return placed.children")[0]);
        var panel = f.Panels.Panels["DialogPanel"];
        Assert.Same(canvas.transform, panel.transform.parent);
        // An error inside the callback would only be logged, so the log is checked before relying
        // on what the script set up.
        Assert.Equal(0, f.LogLines(LogLevel.Error, "Lua"));

        // The path works only if the script really placed the panel under the canvas; the tap must
        // then reach the Lua handler exactly once.
        Assert.True(f.Host.Tap("Canvas/DialogPanel/Frame/Btn_OK"));
        Assert.Equal(1L, lua.DoString("return taps")[0]);
        Assert.Equal("Btn_OK", lua.DoString("return tapped")[0]);

        f.Host.Tap(new Vector2(2, 2)); // outside the button
        Assert.Equal(1L, lua.DoString("return taps")[0]);
    }
}
