using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Foundation;

/// <summary>
/// Chores the scripts cannot do themselves: the scene's bridge components, the key-value store under the
/// product prefix, text styling, UI rectangle sizing, shader re-binding and three shuffles over the game's
/// random source.
/// </summary>
[LuaExpose]
public static class OrbaneSpecial
{
    public const string SavePrefix = "Zolvane";

    /// <summary>Most elements a shuffle helper builds; larger counts are refused.</summary>
    public const int MaxShuffleLength = 1_000_000;

    private sealed class Registry
    {
        public Behaviour? Ads, Share, Statistic;
        public ResList? Fonts;
    }

    private static Registry Current
    {
        get
        {
            var r = PerRuntime<Registry>.Get();
            if (r != null) return r;
            r = new Registry();
            PerRuntime<Registry>.Set(r);
            return r;
        }
    }

    // The bridge components are set and read by the scripts only.
    public static Behaviour? AdsManager { get => Alive(Current.Ads); set => Current.Ads = value; }
    public static Behaviour? ShareManager { get => Alive(Current.Share); set => Current.Share = value; }
    public static Behaviour? StatisticManager { get => Alive(Current.Statistic); set => Current.Statistic = value; }

    /// <summary>The fonts text styling picks from; a <see cref="Foundation.ResList"/> registers itself when it wakes.</summary>
    public static ResList? ResList { get => Alive(Current.Fonts); set => Current.Fonts = value; }

    private static T? Alive<T>(T? o) where T : EngineObject => EngineObject.IsAlive(o) ? o : null;

    // ---- key-value store under the product prefix ----

    public static void SaveGame(string key, string value)
    {
        Debuger.Log(value);
        Prefs.SetString(SavePrefix + key, value ?? "");
    }

    public static string LoadGame(string key, string def)
    {
        Debuger.Log(def);
        return Prefs.GetString(SavePrefix + key, def ?? "");
    }

    // ---- UI ----

    /// <summary>Sets the rectangle's width, then its height, at its current anchors.</summary>
    public static void SetRectSize(RectTransform rt, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.SetSizeWithCurrentAnchors(true, width);
        rt.SetSizeWithCurrentAnchors(false, height);
    }

    /// <summary>
    /// Styles a text: font from the registered font list, size, content, colour (an HTML colour text) and an
    /// outline of <paramref name="strokePx"/> in <paramref name="strokeColor"/>, or no outline for 0 or less.
    /// A colour text that does not parse leaves that colour as it was.
    /// </summary>
    public static void SetText(Text t, string fontName, int size, string colorValue, string value, float strokePx, string strokeColor)
    {
        ArgumentNullException.ThrowIfNull(t);
        var fonts = ResList;
        if (fonts != null)
        {
            var font = fonts.GetFont(fontName);
            if (font != null) t.font = font;
        }
        t.fontSize = size;
        t.text = value ?? "";
        if (Color.TryParse(colorValue, out var color)) t.color = color;
        else WarnColour(colorValue, t);

        var outline = t.GetComponent<Outline>();
        if (strokePx > 0)
        {
            outline ??= t.gameObject.AddComponent<Outline>();
            outline.enabled = true;
            outline.effectDistance = new Vector2(strokePx, -strokePx);
            if (Color.TryParse(strokeColor, out var stroke)) outline.effectColor = stroke;
            else WarnColour(strokeColor, t);
        }
        else if (outline != null) outline.enabled = false;
    }

    private static void WarnColour(string? text, Text t) =>
        EngineRuntime.Current?.Log.Warning($"SetText on '{t.name}': '{text}' is not a colour; that colour is left as it was");

    // Drawing has no per-material shaders: the objects a script loads already draw with the engine's own, so
    // re-binding has nothing to do.

    public static void ResteParticalShader(GameObject go) { }

    public static void ResetImageShader(Image image) { }

    public static void ResetGOShader(GameObject go) { }

    // ---- shuffles ----

    /// <summary>Each <c>cards[i]</c> repeated <c>counts[i]</c> times, in order, then shuffled; null for no cards or no copies.</summary>
    public static int[]? getCardIds(int[] cards, int[] counts)
    {
        if (cards == null || cards.Length == 0 || counts == null) return null;
        long total = 0;
        for (int i = 0; i < cards.Length; i++) total += CountAt(counts, i);
        if (total <= 0) return null;
        CheckLength(total, nameof(counts));
        var result = new int[total];
        int k = 0;
        for (int i = 0; i < cards.Length; i++)
            for (int n = CountAt(counts, i); n > 0; n--) result[k++] = cards[i];
        Shuffle(result);
        return result;
    }

    /// <summary>A shuffled copy of <paramref name="tt"/>.</summary>
    public static string[]? GetRandomArray(string[] tt)
    {
        if (tt == null) return null;
        var copy = (string[])tt.Clone();
        Shuffle(copy);
        return copy;
    }

    /// <summary><paramref name="a"/> copies of <c>mSprite[0]</c>, then <paramref name="b"/> of <c>[1]</c> … <paramref name="f"/> of <c>[5]</c>, shuffled; null when there are none.</summary>
    public static Sprite[]? getSprites(Sprite[] mSprite, int a, int b, int c, int d, int e, int f)
    {
        Span<int> counts = [Math.Max(a, 0), Math.Max(b, 0), Math.Max(c, 0), Math.Max(d, 0), Math.Max(e, 0), Math.Max(f, 0)];
        long total = 0;
        foreach (int n in counts) total += n;
        if (total < 1) return null;
        CheckLength(total, nameof(mSprite));
        for (int i = 0; i < counts.Length; i++)
            if (counts[i] > 0 && (mSprite == null || i >= mSprite.Length))
                throw new ArgumentException($"getSprites needs sprite {i} for {counts[i]} copies, but {mSprite?.Length ?? 0} sprites were given", nameof(mSprite));
        var result = new Sprite[total];
        int k = 0;
        for (int i = 0; i < counts.Length; i++)
            for (int n = counts[i]; n > 0; n--) result[k++] = mSprite![i];
        Shuffle(result);
        return result;
    }

    private static int CountAt(int[] counts, int i) => i < counts.Length ? Math.Max(counts[i], 0) : 0;

    private static void CheckLength(long total, string what)
    {
        if (total > MaxShuffleLength)
            throw new ArgumentException($"{total} elements asked for; at most {MaxShuffleLength} are built", what);
    }

    private static void Shuffle<T>(T[] items) => EngineRuntime.Require().Random.Shuffle(items);
}
