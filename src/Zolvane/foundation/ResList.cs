using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>The fonts that text styling picks from, by family name; registers itself when it wakes.</summary>
[LuaExpose]
public sealed class ResList : Behaviour
{
    /// <summary>Font family names, set in the scene; the first is the fallback.</summary>
    public List<string> fonts = new();

    protected override void Awake()
    {
        if (fonts.Count > 0) Debuger.Log(fonts[0]);
        else EngineRuntime.Require().Log.Warning($"ResList on '{name}' holds no font; text styling keeps each text's own font");
        OrbaneSpecial.ResList = this;
    }

    /// <summary>The first font named <paramref name="name"/>; otherwise the first font (null when there is none).</summary>
    public string? GetFont(string name)
    {
        foreach (var f in fonts)
            if (string.Equals(f, name, StringComparison.Ordinal)) return f;
        return fonts.Count > 0 ? fonts[0] : null;
    }
}
