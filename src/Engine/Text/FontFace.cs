using HarfBuzzSharp;
using SkiaSharp;

namespace Zolvane.Engine.TextEngine;

/// <summary>
/// One loaded font file: the HarfBuzz font that shapes with it and the Skia typeface that draws it. Metrics are in
/// em units (font units divided by units per em), so they scale with any size.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob m_Blob;
    private readonly Face m_Face;

    private FontFace(string family, bool bold, string source, Blob blob, Face face, HarfBuzzSharp.Font font, SKTypeface typeface)
    {
        Family = family;
        Bold = bold;
        Source = source;
        m_Blob = blob;
        m_Face = face;
        HbFont = font;
        Typeface = typeface;
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        font.SetScale(UnitsPerEm, UnitsPerEm);
        font.SetFunctionsOpenType();
        if (font.TryGetHorizontalFontExtents(out var ext))
        {
            Ascent = ext.Ascender / (float)UnitsPerEm;
            Descent = -ext.Descender / (float)UnitsPerEm;
            LineGap = ext.LineGap / (float)UnitsPerEm;
        }
        if (Ascent <= 0 && Descent <= 0) { Ascent = 0.8f; Descent = 0.2f; }
    }

    public string Family { get; }

    public bool Bold { get; }

    /// <summary>Where the face was loaded from (a file path or the name given with the bytes).</summary>
    public string Source { get; }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in em.</summary>
    public float Ascent { get; }

    /// <summary>Below the baseline (positive), in em.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    internal HarfBuzzSharp.Font HbFont { get; }

    internal SKTypeface Typeface { get; }

    /// <summary>Whether the font maps this code point to a glyph of its own.</summary>
    public bool HasGlyph(int codepoint) => HbFont.TryGetNominalGlyph((uint)codepoint, out uint glyph) && glyph != 0;

    /// <summary>Loads a TrueType/OpenType font; null (and the reason) when the bytes are not a usable font.</summary>
    public static FontFace? Load(byte[] data, string source, out string? error)
    {
        error = null;
        Blob? blob = null;
        Face? face = null;
        HarfBuzzSharp.Font? font = null;
        SKTypeface? typeface = null;
        SKData? skData = null;
        try
        {
            skData = SKData.CreateCopy(data);
            typeface = SKTypeface.FromData(skData);
            if (typeface == null) { error = "not a font file"; return Fail(); }
            // HarfBuzz reads the native copy the typeface draws from (a pointer into the managed array would move
            // under the collector); the blob keeps that copy alive until HarfBuzz lets go of it.
            var shared = skData;
            blob = new Blob(shared.Data, (int)shared.Size, MemoryMode.ReadOnly, () => shared.Dispose());
            skData = null;
            blob.MakeImmutable();
            face = new Face(blob, 0);
            if (face.GlyphCount <= 0) { error = "the font has no glyphs"; return Fail(); }
            face.MakeImmutable();
            font = new HarfBuzzSharp.Font(face);
            bool bold = typeface.FontStyle.Weight >= (int)SKFontStyleWeight.SemiBold;
            string family = string.IsNullOrWhiteSpace(typeface.FamilyName) ? Path.GetFileNameWithoutExtension(source) : typeface.FamilyName;
            return new FontFace(family, bold, source, blob, face, font, typeface);
        }
        catch (Exception e)
        {
            error = e.Message;
            return Fail();
        }

        FontFace? Fail()
        {
            font?.Dispose();
            face?.Dispose();
            blob?.Dispose();
            typeface?.Dispose();
            skData?.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        HbFont.Dispose();
        m_Face.Dispose();
        m_Blob.Dispose();
        Typeface.Dispose();
    }

    public override string ToString() => Bold ? Family + " Bold" : Family;
}
