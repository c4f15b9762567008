/*
 * Turns a whole Ogg Vorbis file held in memory into an AudioClip of 16-bit samples. Decode checks
 * the signature and the stream's channels and rate, then pulls float blocks from the reader,
 * converts them into a growing array and trims it to what was filled. Failures come back as null
 * with an error text, built by Fail, and not as exceptions.
 */
using NVorbis;

namespace Zolvane.Engine;

/// <summary>Decodes Ogg Vorbis through NVorbis into interleaved 16-bit samples.</summary>
internal static class OggDecoder
{
    public static AudioClip? Decode(byte[] data, string name, out string? error)
    {
        error = null;
        if (data == null || data.Length < 4 || data[0] != 'O' || data[1] != 'g' || data[2] != 'g' || data[3] != 'S')
            return Fail(name, "not an Ogg file", out error);
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels < 1 || channels > AudioClip.MaxChannels) return Fail(name, $"{channels} channels (mono and stereo only)", out error);
            if (rate <= 0) return Fail(name, $"sample rate {rate}", out error);

            long expected = reader.TotalSamples * channels;
            // Sized from the stream's own length when that is positive and fits an int, otherwise
            // for one second of sound; either way the loop below grows it when needed.
            var pcm = new short[expected > 0 && expected < int.MaxValue ? (int)expected : rate * channels];
            var buffer = new float[4096 * channels];
            int filled = 0;
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (filled + read > pcm.Length) Array.Resize(ref pcm, Math.Max(pcm.Length * 2, filled + read));
                for (int i = 0; i < read; i++) pcm[filled + i] = AudioClip.FloatToPcm16(buffer[i]);
                filled += read;
            }
            // Keeps whole frames only, so the channels stay aligned: 7 stereo samples become 6.
            filled -= filled % channels;
            if (filled == 0) return Fail(name, "no samples", out error);
            if (filled != pcm.Length) Array.Resize(ref pcm, filled);
            return AudioClip.Create(name, pcm, channels, rate);
        }
        catch (Exception e)
        {
            // Exceptions thrown while reading a damaged stream end here and become the error text.
            return Fail(name, e.Message, out error);
        }
    }

    private static AudioClip? Fail(string name, string why, out string? error)
    {
        error = $"Ogg '{name}': {why}";
        return null;
    }
}
