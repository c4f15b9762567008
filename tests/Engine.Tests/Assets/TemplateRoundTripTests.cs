/*
 * Builds GameObject trees in code or from JSON text, passes them through TemplateWriter and
 * TemplateReader, and checks what comes back. BuildTree supplies the rich tree for the full round
 * trip, and the other tests use small ones. A ComponentTypeRegistry links component types to the
 * names in the JSON, and a DictionaryResolver does the same for assets, so a round trip needs the
 * same registry and matching assets on both sides. The tests that build or load trees first open
 * an EngineHost and hold it until they end. The last test exercises the registry's naming rules
 * alone.
 */
using System.Numerics;

namespace Zolvane.Engine.Tests.Assets;

public sealed class TemplateRoundTripTests
{
    /// <summary>
    /// Gives the fields distinctive values, so one that is lost or swapped on the way through the
    /// JSON shows up in the assertions. The names, order and numbers here are repeated literally in
    /// the round-trip test, so change both together.
    /// </summary>
    private static (GameObject Root, Gadget Gadget) BuildTree(Sprite icon, TextAsset notes)
    {
        var root = new GameObject("Panel", true);
        root.tag = "Popup";
        root.layer = 5;
        var rt = root.rectTransform!;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(-20, -40);
        rt.anchoredPosition3D = new Vector3(3, 4, 7);
        rt.localEulerAngles = new Vector3(0, 0, 30);
        rt.localScale = new Vector3(2, 2, 1);

        var bg = new GameObject("BG", true);
        bg.transform.SetParent(root.transform, false);
        var slider = new GameObject("Slider", true);
        slider.transform.SetParent(bg.transform, false);
        ((RectTransform)slider.transform).anchoredPosition = new Vector2(0, -300);
        // two siblings with one name: the second can only be reached by index
        var star1 = new GameObject("Star", true);
        star1.transform.SetParent(bg.transform, false);
        var star2 = new GameObject("Star", true);
        star2.transform.SetParent(bg.transform, false);
        // Only the second Star is switched off, so a reader that mixed up the two siblings would
        // fail the active-flag checks as well as the reference checks.
        star2.SetActive(false);
        // Created without the second constructor argument, so it has a plain transform. The test
        // checks that loading does not turn it into a RectTransform.
        var world = new GameObject("World");
        world.transform.SetParent(root.transform, false);
        world.transform.localPosition = new Vector3(1, 2, 3);

        var widget = slider.AddComponent<Widget>();
        widget.id = "slider";
        // This Gadget sits on the Star that a lookup by name cannot single out, and it is
        // referenced from the peers list below.
        var second = star2.AddComponent<Gadget>();
        second.count = 2;
        var g = root.AddComponent<Gadget>();
        g.count = 42;
        g.speed = 0.1f;
        g.label = "按键音 \"quoted\"";
        g.flag = true;
        g.mood = Mood.Angry;
        g.offset = new Vector2(-1.25f, 3);
        g.dir = new Vector3(0, 1, -1);
        g.tint = new Color(1, 0.5f, 0.25f, 0.75f);
        g.shade = new Color32(1, 2, 3, 4);
        g.area = new Rect(1, 2, 30, 40);
        g.numbers = [3, 1, 2];
        g.words = ["a", "b"];
        g.target = slider;
        g.widget = widget;
        g.anchor = bg.transform;
        g.frame = (RectTransform)slider.transform;
        g.icon = icon;
        g.notes = notes;
        // One entry points down to another object's component and the other points back at g
        // itself. Writing peers by value would therefore never end; they have to be stored as
        // references.
        g.peers = [second, g];
        g.span = new Span2 { from = 2, to = 9 };
        g.pad = new Padding { left = 3, marks = [1, 2] };
        g.settings.level = 9;
        g.settings.inner.right = 4;
        // From here the values separate what is saved from what is not: Secret and Title must come
        // back, while RuntimeOnly and the value given to SetHidden must read 0 after loading.
        g.RuntimeOnly = 5;
        g.Secret = 77;
        g.SetHidden(5);
        g.Title = "Title";
        g.enabled = false;
        return (root, g);
    }

    [Fact]
    public void ACodeBuiltTreeSavedAndLoadedBackKeepsEverything()
    {
        using var host = new EngineHost();
        var types = AssetFixtures.Types();
        var icon = Sprite.Create(new Texture2D(4, 4) { name = "icon" });
        var notes = new TextAsset("notes", "hello");
        var assets = new DictionaryResolver().Add("ui/icon", icon).Add("notes", notes);
        var (root, _) = BuildTree(icon, notes);

        // The writer and reader share one registry, so each component name written here resolves
        // to the same type on the way back.
        var json = TemplateWriter.Write(root, "Panel.prefab", new TemplateWriterOptions { Types = types });
        var loaded = TemplateReader.Read(json, "Panel.prefab", assets, types);

        // the tree: names, order, active flags, rects and transforms
        Assert.False(loaded.activeInHierarchy);
        // The object's own flag is still on although activeInHierarchy is false. The template is
        // held inactive from outside, without altering the saved flag.
        Assert.True(loaded.activeSelf);
        Assert.Equal("Panel", loaded.name);
        Assert.Equal("Popup", loaded.tag);
        Assert.Equal(5, loaded.layer);
        Assert.Equal(["BG", "World"], loaded.transform.Children.Select(c => c.name));
        var bg = loaded.transform.Find("BG")!;
        Assert.Equal(["Slider", "Star", "Star"], bg.Children.Select(c => c.name));
        Assert.True(bg.GetChild(1).gameObject.activeSelf);
        Assert.False(bg.GetChild(2).gameObject.activeSelf);
        var rt = loaded.rectTransform!;
        Assert.Equal(new Vector2(0, 0), rt.anchorMin);
        Assert.Equal(new Vector2(1, 1), rt.anchorMax);
        Assert.Equal(new Vector2(0.5f, 0), rt.pivot);
        Assert.Equal(new Vector2(-20, -40), rt.sizeDelta);
        Assert.Equal(new Vector3(3, 4, 7), rt.anchoredPosition3D);
        // An angle can pick up rounding when it is stored as a rotation, so it is compared to
        // three decimals while the plain vectors must match exactly.
        Assert.Equal(30f, rt.localEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), rt.localScale);
        Assert.Equal(new Vector2(0, -300), ((RectTransform)bg.Find("Slider")!).anchoredPosition);
        var world = loaded.transform.Find("World")!;
        Assert.IsNotType<RectTransform>(world);
        Assert.Equal(new Vector3(1, 2, 3), world.localPosition);

        // components and fields
        var g = loaded.GetComponent<Gadget>()!;
        Assert.False(g.enabled);
        Assert.Equal(42, g.count);
        // Compared without a tolerance: 0.1 has no exact binary form, so the text must carry
        // enough digits to give back the same float.
        Assert.Equal(0.1f, g.speed);
        Assert.Equal("按键音 \"quoted\"", g.label);
        Assert.True(g.flag);
        Assert.Equal(Mood.Angry, g.mood);
        Assert.Equal(new Vector2(-1.25f, 3), g.offset);
        Assert.Equal(new Vector3(0, 1, -1), g.dir);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), g.tint);
        Assert.Equal(new Color32(1, 2, 3, 4), g.shade);
        Assert.Equal(new Rect(1, 2, 30, 40), g.area);
        Assert.Equal([3, 1, 2], g.numbers);
        Assert.Equal(["a", "b"], g.words);
        Assert.Equal(2, g.span.from);
        Assert.Equal(9, g.span.to);
        Assert.Equal(77, g.Secret);
        Assert.Equal(3, g.pad!.left);
        Assert.Equal([1, 2], g.pad.marks);
        Assert.Equal(9, g.settings.level);
        Assert.Equal(4, g.settings.inner.right);
        // BuildTree changes level and inner.right but leaves mood alone, so this shows that a
        // partly changed nested object keeps its untouched value.
        Assert.Equal(Mood.Calm, g.settings.mood);
        Assert.Equal(0, g.RuntimeOnly);
        Assert.Equal(0, g.Hidden); // private and not marked: not saved
        Assert.Equal("Title", g.Title);

        // references inside the tree point into the loaded tree, assets by name
        var slider = bg.Find("Slider")!.gameObject;
        // Same rather than Equal, because a reference that still pointed at the source tree would
        // have equal contents but be the wrong object.
        Assert.Same(slider, g.target);
        Assert.Same(slider.GetComponent<Widget>(), g.widget);
        Assert.Equal("slider", g.widget!.id);
        Assert.Same(bg, g.anchor);
        Assert.Same(slider.transform, g.frame);
        // Child 2 of BG is the second Star. A reference resolved by name alone could land on child
        // 1, which has no Gadget.
        Assert.Same(bg.GetChild(2).GetComponent<Gadget>(), g.peers[0]);
        Assert.Same(g, g.peers[1]);
        Assert.Equal(2, g.peers[0].count);
        Assert.Same(icon, g.icon);
        Assert.Same(notes, g.notes);
        // The sprite is requested by the key it was registered under, not by its texture's name,
        // and the request carries the expected kind.
        Assert.Contains(("ui/icon", AssetKind.Sprite), assets.Asked);

        // writing the loaded tree again gives the same text
        Assert.Equal(json, TemplateWriter.Write(loaded, "Panel.prefab", new TemplateWriterOptions { Types = types }));
    }

    /// <summary>
    /// The writer leaves out fields that still have their default value. Here only count is
    /// changed, and two writes of the same tree must match character for character, which rules out
    /// ids or ordering that vary between calls.
    /// </summary>
    [Fact]
    public void OnlyChangedFieldsAreWrittenAndTheOutputIsStable()
    {
        using var host = new EngineHost();
        var types = AssetFixtures.Types();
        var root = new GameObject("Plain", true);
        root.AddComponent<Gadget>().count = 1;
        var a = TemplateWriter.Write(root, null, new TemplateWriterOptions { Types = types });
        var b = TemplateWriter.Write(root, null, new TemplateWriterOptions { Types = types });
        Assert.Equal(a, b);
        Assert.Contains("\"count\": 1", a);
        // These checks search the whole text, so the names must not occur anywhere in it, not even
        // as part of a longer name.
        Assert.DoesNotContain("speed", a);
        Assert.DoesNotContain("fixedValue", a);
        Assert.DoesNotContain("woken", a);
        Assert.DoesNotContain("settings", a); // a module left at its defaults is not written
        Assert.DoesNotContain("RuntimeOnly", a);
        // Line breaks must not depend on the platform, or the same tree would give different text
        // on Windows.
        Assert.DoesNotContain("\r", a);
    }

    [Fact]
    public void ALoadedTemplateStaysAsleepAndItsCopiesWake()
    {
        using var host = new EngineHost();
        var types = AssetFixtures.Types();
        var template = TemplateReader.Read(AssetFixtures.SimpleTemplate(), "Panel.prefab", null, types);
        var g = template.GetComponent<Gadget>()!;
        Assert.False(g.woken);
        // The template is also hidden from lookup by name, so game code searching for Panel cannot
        // pick it up by accident.
        Assert.Null(GameObject.Find("Panel"));

        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.activeInHierarchy);
        Assert.Null(copy.transform.parent);
        var cg = copy.GetComponent<Gadget>()!;
        Assert.True(cg.woken);
        Assert.Equal(4, cg.count);
        // Instantiate redirects references inside the tree: the copy's target is the copy's own
        // Child, not the template's.
        Assert.Same(copy.transform.Find("Child")!.gameObject, cg.target);
        Assert.False(g.woken);

        // a scene load takes the copy, not the template
        host.Runtime.Scenes.Register("Next", _ => { });
        // The registered scene callback does nothing, so the destruction checked below comes from
        // the load itself.
        host.Runtime.Scenes.LoadNow("Next");
        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }

    /// <summary>
    /// A missing asset costs one field, not the whole load: icon stays null, and count, which
    /// follows it in the JSON, is still read. The warning joins the file name and the path to the
    /// field, so the bad entry can be found.
    /// </summary>
    [Fact]
    public void AnAssetThatIsNotFoundLeavesTheFieldEmptyAndIsLogged()
    {
        using var host = new EngineHost();
        var json = """{"objects":[{"name":"P","components":[{"type":"Gadget","fields":{"icon":{"asset":"nothing","kind":"Sprite"},"count":2}}]}]}""";
        var t = TemplateReader.Read(json, "P.prefab", new DictionaryResolver(), AssetFixtures.Types());
        var g = t.GetComponent<Gadget>()!;
        Assert.Null(g.icon);
        Assert.Equal(2, g.count);
        Assert.True(host.Log.Contains("P.prefab: objects[0].components[0].fields.icon: asset 'nothing' (Sprite) not found", LogLevel.Warning));
    }

    [Fact]
    public void TypesAreFoundByShortOrFullNameAndSharedShortNamesNeedTheFullName()
    {
        var r = new ComponentTypeRegistry();
        r.Register<Gadget>();
        Assert.Same(typeof(Gadget), r.Resolve("Gadget"));
        Assert.Equal("Gadget", r.NameOf(typeof(Gadget)));

        r.Register<Other.Gadget>();
        // Once two types share a short name, resolving it gives null and an error instead of
        // picking one by registration order.
        Assert.Null(r.Resolve("Gadget", out var error));
        Assert.StartsWith("ambiguous component type 'Gadget'", error);
        Assert.Same(typeof(Gadget), r.Resolve(typeof(Gadget).FullName!));
        Assert.Same(typeof(Other.Gadget), r.Resolve(typeof(Other.Gadget).FullName!));
        // NameOf returned the short name while it was unique. Now it must return the full name, or
        // written templates could not be resolved again.
        Assert.Equal(typeof(Other.Gadget).FullName, r.NameOf(typeof(Other.Gadget)));

        r.Register("Gadget", typeof(Other.Gadget)); // an explicit name wins
        Assert.Same(typeof(Other.Gadget), r.Resolve("Gadget"));
        // The short name now belongs to the other type, so this one keeps its full name.
        Assert.Equal(typeof(Gadget).FullName, r.NameOf(typeof(Gadget)));

        Assert.Null(r.Resolve("Nope", out error));
        Assert.Equal("unknown component type 'Nope'", error);
        Assert.Throws<ArgumentException>(() => r.Register(typeof(RectTransform)));
    }
}
