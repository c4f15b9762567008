/*
 * Builds WAV files in memory with WavBytes, decodes them through AudioClip.FromWav and compares
 * the clip with what went in. Good input must give a clip and a null error; damaged input must
 * give a null clip and an error that holds both the clip name and a reason. Ramp supplies the
 * integer samples, and Damaged supplies the rows for DamagedFilesGiveNullAndAReason. The last test
 * goes through AudioClip.Load, which has to pick the format itself.
 */
using System.Buffers.Binary;

namespace Zolvane.Engine.Tests.Audio;

public sealed class WavDecodingTests
{
    // Values 8-bit PCM can hold exactly (multiples of 256).
    private static readonly short[] Ramp = [-32768, -16384, -256, 0, 256, 16384, 32512, 512];

    [Theory]
    [InlineData(1, 8, 8000)]
    [InlineData(2, 8, 11025)]
    [InlineData(1, 16, 22050)]
    [InlineData(2, 16, 44100)]
    public void IntegerPcmDecodesToTheSameSamples(int channels, int bits, int rate)
    {
        var file = WavBytes.Pcm(channels, rate, bits, Ramp);

        var clip = AudioClip.FromWav(file, "ramp", out var error);

        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal("ramp", clip.name);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        // The clip counts frames, not single values: 8 values in stereo give 4, which at 44100 Hz
        // last 4 / 44100 s. Ramp must keep an even length for this to divide.
        Assert.Equal(Ramp.Length / channels, clip.samples);
        Assert.Equal(Ramp.Length / channels / (float)rate, clip.length, 6);
        Assert.False(clip.isFloat);
        // The 8-bit cases also read back as 16-bit values; 32512 is 127 * 256, the highest step 8
        // bits can hold.
        Assert.Equal(Ramp, clip.GetPcm16().ToArray());
    }

    [Fact]
    public void FloatWavKeepsFloatsAndConvertsToPcmOnDemand()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f];
        var clip = AudioClip.FromWav(WavBytes.Float(2, 48000, samples), "f", out var error);

        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.True(clip.isFloat);
        // Six values over two channels make three frames.
        Assert.Equal(3, clip.samples);
        var read = new float[6];
        Assert.True(clip.GetData(read, 0));
        Assert.Equal([0f, 0.5f, -0.5f, 1f, -1f, 1f], read); // out-of-range values are clamped
        // The scale is 32767 on both sides, so -1 gives -32767, not -32768. 0.5 * 32767 = 16383.5
        // rounds to 16384, and 2 is held at full scale.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767 }, clip.GetPcm16().ToArray());
    }

    [Fact]
    public void ExtensibleFormatAndUnknownChunksWithPaddingAreRead()
    {
        // RIFF pads a chunk of odd size with one byte. A reader that skips just the stated size
        // lands one byte early and misses the chunks that follow.
        var file = WavBytes.Pcm(2, 32000, 16, Ramp, extensible: true, chunkBefore: WavBytes.OddListChunk());

        var clip = AudioClip.FromWav(file, "ext", out var error);

        Assert.Null(error);
        Assert.Equal(Ramp, clip!.GetPcm16().ToArray());
    }

    [Fact]
    public void StreamingDataSizeTakesTheRestOfTheFile()
    {
        var data = new byte[8];
        // Byte offset 2 is the second 16-bit sample, checked below at index 1.
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2), 1234);
        // The size field claims 4294967295 bytes but 8 follow, so the decoder must take those 8 as
        // 4 mono samples instead of reporting a truncated file.
        var file = WavBytes.Build(1, 1, 1, 8000, 16, data, null, dataSizeField: uint.MaxValue);

        var clip = AudioClip.FromWav(file, "stream", out var error);

        Assert.Null(error);
        Assert.Equal(4, clip!.samples);
        Assert.Equal(1234, clip.GetPcm16()[1]);
    }

    public static TheoryData<string, byte[], string> Damaged()
    {
        var good = WavBytes.Pcm(1, 8000, 16, Ramp);
        var noData = good[..36]; // RIFF header and fmt chunk only
        // Drops 5 of the 16 data bytes while the size field still promises 16.
        var truncated = good[..(good.Length - 5)];
        // Patched cases work on a clone, because good is still sliced and copied for other rows.
        var badMagic = (byte[])good.Clone();
        "RIFX"u8.CopyTo(badMagic);
        var shortFmt = (byte[])good.Clone();
        // Offset 16 is the format chunk's size field, after the 12-byte header and the 4-byte
        // chunk id. PCM needs 16 bytes there, so 8 is too short.
        BinaryPrimitives.WriteUInt32LittleEndian(shortFmt.AsSpan(16), 8);
        var noFmt = new byte[12 + 8 + 4];
        "RIFF"u8.CopyTo(noFmt);
        "WAVE"u8.CopyTo(noFmt.AsSpan(8));
        "data"u8.CopyTo(noFmt.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(noFmt.AsSpan(16), 4);
        // In the block align row a stereo 16-bit frame takes 4 bytes but the header says 2; in the
        // last row 3 data bytes cannot fill one such frame.
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "not a RIFF WAVE" },
            { "random bytes", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], "not a RIFF WAVE" },
            { "wrong magic", badMagic, "not a RIFF WAVE" },
            { "header only", good[..12], "no format chunk" },
            { "no format chunk", noFmt, "no format chunk" },
            { "format chunk too short", shortFmt, "format chunk is damaged" },
            { "no data chunk", noData, "no data chunk" },
            { "data cut short", truncated, "truncated" },
            { "three channels", WavBytes.Build(1, 1, 3, 8000, 16, new byte[12], null), "3 channels" },
            { "zero channels", WavBytes.Build(1, 1, 0, 8000, 16, new byte[12], null, blockAlign: 2), "0 channels" },
            { "24-bit", WavBytes.Build(1, 1, 1, 8000, 24, new byte[12], null), "unsupported encoding" },
            { "compressed", WavBytes.Build(2, 1, 1, 8000, 4, new byte[12], null), "unsupported encoding" },
            { "zero rate", WavBytes.Build(1, 1, 1, 0, 16, new byte[12], null), "sample rate 0" },
            { "block align mismatch", WavBytes.Build(1, 1, 2, 8000, 16, new byte[12], null, blockAlign: 2), "block align" },
            { "no whole frame", WavBytes.Build(1, 1, 2, 8000, 16, new byte[3], null), "no samples" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFilesGiveNullAndAReason(string what, byte[] file, string reason)
    {
        var clip = AudioClip.FromWav(file, "bad", out var error);

        Assert.Null(clip);
        Assert.NotNull(error);
        Assert.Contains("bad", error);
        Assert.Contains(reason, error);
        // The label only tells the rows apart in the test output; the discard marks it as used.
        _ = what;
    }

    [Fact]
    public void LoadTellsTheFormatsApartByTheirFirstBytes()
    {
        var wav = AudioClip.Load(WavBytes.Pcm(1, 8000, 16, Ramp), "w", out var e1);
        var junk = AudioClip.Load("ID3\u0004junk"u8.ToArray(), "j", out var e2);

        Assert.NotNull(wav);
        Assert.Null(e1);
        Assert.Null(junk);
        Assert.Contains("neither a WAV nor an Ogg", e2);
    }
}
