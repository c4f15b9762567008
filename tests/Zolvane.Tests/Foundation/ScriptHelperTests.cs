/*
 * Covers the static helpers offered to game code and scripts: shuffles, saved texts, number
 * formatting, text styling and panel layout. A fresh engine host backs each test, because the
 * helpers draw on its random source and settings and work on its scene objects. Tests that compare
 * orders call Seed right before each shuffle, since a shuffle uses up numbers from the shared
 * source.
 */
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class ScriptHelperTests : IDisposable
{
    private readonly EngineHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private void Seed(int seed) => m_Host.Runtime.Random.Reseed(seed);

    [Fact]
    public void CardIdsAreEveryCopyInAnOrderThatTheSeedFixes()
    {
        Seed(7);
        var first = OrbaneSpecial.getCardIds([1, 2, 3], [2, 0, 3])!;
        // Two copies of 1, none of 2 and three of 3 make five ids. Sorting takes the shuffle out
        // of the comparison.
        Assert.Equal(new[] { 1, 1, 3, 3, 3 }, first.Order());

        Seed(7);
        Assert.Equal(first, OrbaneSpecial.getCardIds([1, 2, 3], [2, 0, 3]));

        // Different seeds give different orders.
        var orders = new HashSet<string>();
        for (int s = 0; s < 20; s++)
        {
            Seed(s);
            orders.Add(string.Join(",", OrbaneSpecial.getCardIds([1, 2, 3, 4, 5], [1, 1, 1, 1, 1])!));
        }
        // Five different ids have 120 orders, so twenty seeds may repeat some. More than ten
        // distinct orders is enough to show that the seed matters.
        Assert.True(orders.Count > 10);
    }

    [Fact]
    public void ShufflesWithNothingToBuildGiveNull()
    {
        Assert.Null(OrbaneSpecial.getCardIds([], [1]));
        Assert.Null(OrbaneSpecial.getCardIds([4, 5], [0, 0]));
        Assert.Null(OrbaneSpecial.getCardIds([4, 5], [-3, -1]));
        // A negative count works as zero and takes nothing from the others: -3 and 2 still give
        // two copies of 5.
        Assert.Equal(new[] { 5, 5 }, OrbaneSpecial.getCardIds([4, 5], [-3, 2]));
        Assert.Null(OrbaneSpecial.getSprites([], 0, 0, 0, 0, 0, 0));
        // An empty input gives an empty array here, not null as in the other two helpers.
        Assert.Empty(OrbaneSpecial.GetRandomArray([])!);
    }

    [Fact]
    public void ASingleElementShuffleEndsAtOnce()
    {
        Assert.Equal(new[] { 9 }, OrbaneSpecial.getCardIds([9], [1]));
        Assert.Equal(new[] { "x" }, OrbaneSpecial.GetRandomArray(["x"]));
    }

    [Fact]
    public void RandomArrayIsAPermutationOfACopy()
    {
        string[] input = ["a", "b", "c", "d", "e", "f"];
        Seed(3);
        var shuffled = OrbaneSpecial.GetRandomArray(input)!;
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f" }, input);
        Assert.Equal(input, shuffled.Order());
        Seed(3);
        Assert.Equal(shuffled, OrbaneSpecial.GetRandomArray(input));
    }

    [Fact]
    public void SpritesAreTheCountedCopies()
    {
        var tex = new Texture2D(4, 4);
        var m = Enumerable.Range(0, 6).Select(i => Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f))).ToArray();
        // The six counts line up with the sprites by index: two of m[0] and one of m[2]. With just
        // two sprites, the third count of 1 has nothing to copy and the call throws.
        var got = OrbaneSpecial.getSprites(m, 2, 0, 1, 0, 0, 0)!;
        Assert.Equal(3, got.Length);
        Assert.Equal(2, got.Count(s => ReferenceEquals(s, m[0])));
        Assert.Equal(1, got.Count(s => ReferenceEquals(s, m[2])));
        Assert.Throws<ArgumentException>(() => OrbaneSpecial.getSprites(m[..2], 0, 0, 1, 0, 0, 0));
    }

    [Fact]
    public void HugeCountsAreRefusedRatherThanBuilt() =>
        Assert.Throws<ArgumentException>(() => OrbaneSpecial.getCardIds([1], [int.MaxValue]));

    [Fact]
    public void SavedGameTextsLiveUnderTheProductPrefix()
    {
        OrbaneSpecial.SaveGame("level", "12");
        Assert.Equal("12", OrbaneSpecial.LoadGame("level", "0"));
        Assert.Equal("12", m_Host.Runtime.Settings.GetString("Zolvanelevel"));
        // SaveGame puts the product prefix before the key, while PlayerPrefGetString uses the key
        // as given, so both can hold a level without overwriting each other.
        Assert.Equal("none", OrbaneToLuaSpecial.PlayerPrefGetString("level", "none"));
        OrbaneToLuaSpecial.PlayerPrefSetString("level", "3");
        Assert.Equal("12", OrbaneSpecial.LoadGame("level", "0"));
        Assert.Equal("d", OrbaneSpecial.LoadGame("unsaved", "d"));
    }

    [Theory]
    [InlineData(1234567, "N0", "1,234,567")]
    [InlineData(42, "D5", "00042")]
    [InlineData(42, "", "42")]
    [InlineData(42, "Q9", "42")]
    public void NumbersAreFormattedInvariantly(int value, string format, string expected)
    {
        var old = CultureInfo.CurrentCulture;
        // German formatting would give 1.234.567, so the commas show that the current culture is
        // not used. Q9 is not a valid format and falls back to the plain number.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal(expected, OrbaneToLuaSpecial.GetText(value, format)); }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void TextStylingTakesTheRegisteredFontAndOutlinesOnlyWhenAsked()
    {
        var fonts = new GameObject("ResList");
        fonts.SetActive(false);
        fonts.AddComponent<ResList>().fonts = ["Noto Sans", "Lilita One"];
        // The object is activated after the font list is filled, so the fonts are in place when
        // the component goes live.
        fonts.SetActive(true);

        var label = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
        OrbaneSpecial.SetText(label, "Lilita One", 40, "#FF000080", "Hi", 2, "#00FF00");
        Assert.Equal(("Lilita One", 40, "Hi"), (label.font, label.fontSize, label.text));
        // The last two hex digits are the alpha value: 80 is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), label.color);
        var outline = label.GetComponent<Outline>()!;
        Assert.True(outline.enabled);
        Assert.Equal(new Vector2(2, -2), outline.effectDistance);
        Assert.Equal(Color.FromBytes(0, 255, 0), outline.effectColor);

        // The first registered font replaces the unknown one, an unreadable colour leaves the
        // earlier colour, and size 0 switches the outline off but keeps the component for later
        // use.
        OrbaneSpecial.SetText(label, "Unknown", 30, "not a colour", "Bye", 0, "");
        Assert.Equal("Noto Sans", label.font);
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), label.color);
        Assert.False(outline.enabled);
        Assert.Single(label.GetComponents<Outline>());

        var plain = new GameObject("Plain", typeof(RectTransform)).AddComponent<Text>();
        OrbaneSpecial.SetText(plain, "Lilita One", 20, "white", "x", 0, "");
        Assert.Null(plain.GetComponent<Outline>());
    }

    [Fact]
    public void APanelIsStretchedOverItsParent()
    {
        var parent = new GameObject("Canvas", typeof(RectTransform)).GetComponent<RectTransform>()!;
        var rt = new GameObject("Panel", typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        rt.anchoredPosition = new Vector2(5, 6);
        rt.sizeDelta = new Vector2(10, 20);
        rt.localScale = new Vector3(2, 2, 2);

        OrbaneToLuaSpecial.SetPanelRectTransform(rt);
        // Anchors from zero to one with no size difference make the panel exactly as large as its
        // parent.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector3.One),
            (rt.anchorMin, rt.anchorMax, rt.sizeDelta, rt.anchoredPosition, rt.localScale));

        OrbaneSpecial.SetRectSize(rt, 300, 200);
        // With stretched anchors sizeDelta is measured against the parent's size, so the resulting
        // rect is what shows the size asked for.
        Assert.Equal((300f, 200f), (rt.rect.width, rt.rect.height));
    }
}
