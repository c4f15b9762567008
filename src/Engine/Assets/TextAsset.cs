using System.Text;

namespace Zolvane.Engine;

/// <summary>A stored text or binary file (scripts, configuration): its bytes, and its text as UTF-8.</summary>
public sealed class TextAsset
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly byte[] m_Bytes;
    private string? m_Text;

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.name = name ?? "";
        m_Bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Utf8.GetBytes(text ?? "")) => m_Text = text ?? "";

    public string name { get; set; }

    /// <summary>The stored bytes (shared; do not change them).</summary>
    public byte[] bytes => m_Bytes;

    /// <summary>The bytes decoded as UTF-8, a leading byte-order mark dropped.</summary>
    public string text => m_Text ??= Decode(m_Bytes);

    private static string Decode(byte[] b)
    {
        ReadOnlySpan<byte> span = b;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Utf8.GetString(span);
    }

    public override string ToString() => text;
}
