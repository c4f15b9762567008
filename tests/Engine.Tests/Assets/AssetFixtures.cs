using System.Numerics;
using System.Text;

namespace Zolvane.Engine.Tests.Assets;

public enum Mood { Calm, Busy, Angry }

public struct Span2
{
    public int from;
    public int to;
}

/// <summary>A data object: saved as a nested object of its members.</summary>
public sealed class Padding
{
    public int left, right;
    public List<int> marks = new();
}

/// <summary>A module a component exposes read-only: filled in place.</summary>
public sealed class Settings
{
    public int level = 1;
    public Mood mood;
    public Padding inner = new();
}

/// <summary>A component with one member of every kind a template can hold.</summary>
public sealed class Gadget : Behaviour
{
    public int count;
    public float speed = 1.5f;
    public string label = "x";
    public bool flag;
    public Mood mood;
    public Vector2 offset;
    public Vector3 dir;
    public Color tint = Color.white;
    public Color32 shade;
    public Rect area;
    public int[] numbers = [];
    public List<string> words = new();
    public GameObject? target;
    public Widget? widget;
    public Transform? anchor;
    public RectTransform? frame;
    public Sprite? icon;
    public TextAsset? notes;
    public GameObject? prefab;
    public Gadget[] peers = [];
    public Span2 span;
    public Padding? pad;
    private readonly Settings m_Settings = new();
    [Serialized] private int m_Secret;
    private int m_Hidden;
    public readonly int fixedValue = 3;
    [NonCloned] public bool woken;

    public string Title { get; set; } = "";

    public int Secret { get => m_Secret; set => m_Secret = value; }

    public Settings settings => m_Settings;

    [NotSerialized] public int RuntimeOnly { get; set; }

    public int Hidden => m_Hidden;

    public void SetHidden(int v) => m_Hidden = v;

    protected override void Awake() => woken = true;
}

public sealed class Widget : Component
{
    public string id = "";
}

/// <summary>Assets by name, as a bundle or the packaged resources would give them.</summary>
internal sealed class DictionaryResolver : IAssetResolver
{
    private readonly Dictionary<string, object> m_Assets = new(StringComparer.Ordinal);

    public List<(string Name, AssetKind Kind)> Asked { get; } = new();

    public DictionaryResolver Add(string name, object asset)
    {
        m_Assets[name] = asset;
        AssetNames.Set(asset, name);
        return this;
    }

    public object? Resolve(string name, AssetKind kind)
    {
        Asked.Add((name, kind));
        return m_Assets.GetValueOrDefault(name);
    }
}

internal static class AssetFixtures
{
    public static ComponentTypeRegistry Types()
    {
        var r = new ComponentTypeRegistry();
        r.RegisterAssembly(typeof(Component).Assembly);
        r.Register<Gadget>();
        r.Register<Widget>();
        return r;
    }

    /// <summary>A PNG of the given size filled with one colour.</summary>
    public static byte[] Png(int w, int h, Color32 fill)
    {
        var t = new Texture2D(w, h);
        t.Fill(fill);
        return t.EncodeToPNG();
    }

    /// <summary>A 16-bit mono WAV of <paramref name="samples"/> samples at 8000 Hz.</summary>
    public static byte[] Wav(int samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = samples * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        for (int i = 0; i < samples; i++) w.Write((short)(i * 100));
        w.Flush();
        return ms.ToArray();
    }

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A small template: a rect root with an Image-free gadget referring to a child.</summary>
    public static string SimpleTemplate(string rootName = "Panel", string childName = "Child") => """
        {"objects":[{"name":"ROOT","active":true,"rect":{"sizeDelta":[200,100]},
          "components":[{"type":"Gadget","fields":{"count":4,"target":{"ref":"CHILD"}}}],
          "children":[{"name":"CHILD","active":true,"rect":{}}]}]}
        """.Replace("ROOT", rootName).Replace("CHILD", childName);

    public static int HeldTemplates() => TemplateHolder.Get().childCount;
}

