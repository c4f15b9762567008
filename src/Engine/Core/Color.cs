/*
 * Holds a colour as four floats, with arithmetic, exact comparison and conversion to and from
 * text. TryParse reads hex through TryHex and FromBytes, or looks up a fixed table of names. Some
 * of those names give other values than the static properties of the same name.
 */
using System.Globalization;

namespace Zolvane.Engine;

/// <summary>An RGBA colour with float channels, 0..1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// The 0..1 range is a convention and is not enforced: neither the constructor nor the
    /// operators clamp.
    /// </summary>
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);

    /// <summary>
    /// Dividing by 255 makes 255 exactly 1 and 0 exactly 0.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Holds t to 0..1, so the result stays between the two colours. Red to blue at 0.25 gives
        // (0.75, 0, 0.25, 1).
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Multiplies channel by channel, as for a tint: white leaves the other colour unchanged and
    /// black keeps only its alpha.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha too: white times 0.5 is a half-transparent grey. Use WithAlpha afterwards to
    /// keep the opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Compares exactly with no tolerance, so colours that reached nearly the same value by
    /// different sums are unequal.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>Parses "#rgb", "#rrggbb", "#rrggbbaa" or a colour name; false for anything else.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Set first so that a false result leaves the caller with white; below, it is replaced
        // only just before returning true.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        text = text.Trim();
        if (text[0] == '#')
        {
            var hex = text.AsSpan(1);
            if (hex.Length == 3)
            {
                if (!TryHex(hex[0..1], out int r) || !TryHex(hex[1..2], out int g) || !TryHex(hex[2..3], out int b)) return false;
                // Multiplying by 17 repeats the digit, as 15 × 17 = 255 and 8 × 17 = 136: "#f80"
                // gives the bytes 255, 136, 0, the same as "#ff8800".
                color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
                return true;
            }
            if (hex.Length == 6 || hex.Length == 8)
            {
                if (!TryHex(hex[0..2], out int r) || !TryHex(hex[2..4], out int g) || !TryHex(hex[4..6], out int b)) return false;
                // Six digits mean opaque. With eight, the last pair replaces this: "80" is 128, an
                // alpha of about 0.502.
                int a = 255;
                if (hex.Length == 8 && !TryHex(hex[6..8], out a)) return false;
                color = FromBytes((byte)r, (byte)g, (byte)b, (byte)a);
                return true;
            }
            return false;
        }
        // Names match in any letter case, and the invariant lowering keeps that the same under
        // every system language.
        switch (text.ToLowerInvariant())
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "red": color = red; return true;
            // The name "green" is the half-bright one, unlike the green property; "lime" gives the
            // property's full green.
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "lime": color = green; return true;
            case "blue": color = blue; return true;
            // Pure yellow here, while the yellow property is slightly warmer at (1, 0.92, 0.016).
            case "yellow": color = new Color(1, 1, 0); return true;
            case "orange": color = new Color(1, 0.65f, 0); return true;
            case "purple": color = new Color(0.5f, 0, 0.5f); return true;
            case "cyan": case "aqua": color = cyan; return true;
            case "magenta": case "fuchsia": color = magenta; return true;
            case "grey": case "gray": color = gray; return true;
            case "brown": color = new Color(0.65f, 0.16f, 0.16f); return true;
            case "silver": color = new Color(0.75f, 0.75f, 0.75f); return true;
            case "navy": color = new Color(0, 0, 0.5f); return true;
            case "teal": color = new Color(0, 0.5f, 0.5f); return true;
            case "olive": color = new Color(0.5f, 0.5f, 0); return true;
            case "maroon": color = new Color(0.5f, 0, 0); return true;
            default: return false;
        }
    }

    private static bool TryHex(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Shows at most three decimals, with a point in every culture: a third prints as 0.333.
    /// TryParse does not read this form back.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
