using System.Buffers.Binary;

namespace Zolvane.Engine.Tests.Audio;

/// <summary>Writes small RIFF WAVE files for the decoder tests.</summary>
internal static class WavBytes
{
    /// <summary>A WAV of integer PCM (8 or 16 bit) from interleaved sample values in the 16-bit range.</summary>
    public static byte[] Pcm(int channels, int rate, int bits, short[] interleaved, bool extensible = false, byte[]? chunkBefore = null)
    {
        int bytesPer = bits / 8;
        var data = new byte[interleaved.Length * bytesPer];
        for (int i = 0; i < interleaved.Length; i++)
        {
            if (bits == 8) data[i] = (byte)((interleaved[i] >> 8) + 128);
            else BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), interleaved[i]);
        }
        return Build(extensible ? (ushort)0xFFFE : (ushort)1, 1, channels, rate, bits, data, chunkBefore);
    }

    public static byte[] Float(int channels, int rate, float[] interleaved)
    {
        var data = new byte[interleaved.Length * 4];
        for (int i = 0; i < interleaved.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), interleaved[i]);
        return Build(3, 3, channels, rate, 32, data, null);
    }

    /// <summary>The file with an explicit format tag (and, for the extensible tag, the sub-format).</summary>
    public static byte[] Build(ushort formatTag, ushort subFormat, int channels, int rate, int bits, byte[] data, byte[]? chunkBefore,
        int? blockAlign = null, uint? dataSizeField = null)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0u); // patched below
        w.Write("WAVE"u8);
        if (chunkBefore != null) w.Write(chunkBefore);
        bool ext = formatTag == 0xFFFE;
        w.Write("fmt "u8);
        w.Write(ext ? 40u : 16u);
        w.Write(formatTag);
        w.Write((ushort)channels);
        w.Write(rate);
        int align = blockAlign ?? channels * bits / 8;
        w.Write(rate * align);
        w.Write((ushort)align);
        w.Write((ushort)bits);
        if (ext)
        {
            w.Write((ushort)22);      // cbSize
            w.Write((ushort)bits);    // valid bits
            w.Write(channels == 1 ? 4u : 3u);
            w.Write(subFormat);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(dataSizeField ?? (uint)data.Length);
        w.Write(data);
        if ((data.Length & 1) == 1) w.Write((byte)0);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>A chunk the decoder must skip, with an odd size so its pad byte matters.</summary>
    public static byte[] OddListChunk()
    {
        var c = new byte[8 + 3 + 1];
        "LIST"u8.CopyTo(c);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), 3);
        c[8] = (byte)'a'; c[9] = (byte)'b'; c[10] = (byte)'c';
        return c;
    }
}
