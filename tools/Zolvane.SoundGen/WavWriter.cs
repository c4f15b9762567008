/*
 * Writes a 44-byte header and then the samples, creating the folder and replacing any existing
 * file.
 */
using System.Text;

namespace Zolvane.SoundGen;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
internal static class WavWriter
{
    public static long Write(string path, float[] samples, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs, Encoding.ASCII);
        var dataBytes = samples.Length * 2;
        // 36 is the header size after this length field.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Without the clamp, louder samples would not fit a short.
            var v = Math.Clamp(s, -1f, 1f);
            w.Write((short)Math.Round(v * 32767f));
        }
        // Returns the file size in bytes, which the caller totals.
        return 44 + dataBytes;
    }
}
