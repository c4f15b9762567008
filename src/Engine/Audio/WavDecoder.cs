/*
 * Turns a RIFF WAVE file in memory into an AudioClip. Decode wraps DecodeCore so that exceptions
 * also end as null with an error text. DecodeCore walks the chunks, noting the format and slicing
 * out the sample data, then checks that the two agree before it converts anything. Float input is
 * handed on as floats, 8-bit and 16-bit input as 16-bit samples.
 */
using System.Buffers.Binary;

namespace Zolvane.Engine;

/// <summary>Reads RIFF WAVE: PCM 8/16-bit and IEEE float 32-bit, mono or stereo, plain or extensible format.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip? Decode(ReadOnlySpan<byte> data, string name, out string? error)
    {
        try { return DecodeCore(data, name, out error); }
        catch (Exception e) { error = $"WAV '{name}': {e.Message}"; return null; }
    }

    private static AudioClip? DecodeCore(ReadOnlySpan<byte> data, string name, out string? error)
    {
        error = null;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return Fail(name, "not a RIFF WAVE file", out error);

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;

        int pos = 12;
        // Each chunk starts with a 4-byte id and a 4-byte size, so fewer than 8 remaining bytes
        // cannot hold another one and are ignored.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Held as a long so that comparing it with the unsigned 32-bit size is exact.
            long available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available) return Fail(name, "format chunk is damaged", out error);
                var f = data.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // cbSize(2) validBits(2) channelMask(4) then the sub-format GUID, whose first two bytes are the format tag.
                    if (size < 40) return Fail(name, "extensible format chunk is too short", out error);
                    // Offset 24 is the 16 basic bytes plus the 8 bytes of cbSize, validBits and
                    // channelMask. The real tag replaces the extensible marker, so the encoding
                    // check below needs no case of its own for it.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Streaming writers leave the size at 0 or all ones; take what is there.
                long len = size == 0 || size == uint.MaxValue ? available : size;
                // Checked before the cast and the slice: a length that passes is no longer than
                // the span, so it fits an int.
                if (len > available) return Fail(name, $"data chunk is truncated ({available} of {len} bytes)", out error);
                samples = data.Slice(body, (int)len);
                haveData = true;
                // The walk ends at the first data chunk, so the format chunk has to come before
                // it; a later one is not seen and the file fails with "no format chunk".
                break;
            }
            // Chunks are padded to an even length: a body of 5 bytes moves the position by 6. The
            // sum is made in long because a size near 4 GB would overflow an int.
            long next = (long)body + size + (size & 1);
            if (next > data.Length) break;
            pos = (int)next;
        }

        if (!haveFormat) return Fail(name, "no format chunk", out error);
        if (!haveData) return Fail(name, "no data chunk", out error);
        if (channels < 1 || channels > AudioClip.MaxChannels) return Fail(name, $"{channels} channels (mono and stereo only)", out error);
        if (rate <= 0) return Fail(name, $"sample rate {rate}", out error);

        // Only these three encodings pass, and each gives at least one byte per sample, so the
        // frame size used as a divisor below is never zero.
        int bytesPerSample;
        if (format == FormatPcm && (bits == 8 || bits == 16)) bytesPerSample = bits / 8;
        else if (format == FormatFloat && bits == 32) bytesPerSample = 4;
        else return Fail(name, $"unsupported encoding (format {format}, {bits} bits)", out error);

        int frameBytes = bytesPerSample * channels;
        // A block align of 0 counts as not given. Otherwise it must equal the computed frame:
        // 16-bit stereo needs 2 × 2 = 4.
        if (blockAlign != 0 && blockAlign != frameBytes) return Fail(name, $"block align {blockAlign} does not match {channels} × {bits} bits", out error);
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo give 2 frames,
        // and the last 2 bytes are left out.
        int frames = samples.Length / frameBytes;
        if (frames == 0) return Fail(name, "no samples", out error);
        int count = frames * channels;

        if (format == FormatFloat)
        {
            var f = new float[count];
            for (int i = 0; i < count; i++)
            {
                float v = BinaryPrimitives.ReadSingleLittleEndian(samples.Slice(i * 4, 4));
                // NaN and infinities become silence, and the rest is held to -1..1. The finite
                // test is needed because Math.Clamp passes NaN through.
                f[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            }
            return AudioClip.Create(name, f, channels, rate);
        }

        var pcm = new short[count];
        if (bits == 8)
            for (int i = 0; i < count; i++) pcm[i] = (short)((samples[i] - 128) << 8);
        else
            for (int i = 0; i < count; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 2, 2));
        return AudioClip.Create(name, pcm, channels, rate);
    }

    private static AudioClip? Fail(string name, string why, out string? error)
    {
        error = $"WAV '{name}': {why}";
        return null;
    }
}
