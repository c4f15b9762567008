namespace Zolvane.Engine;

/// <summary>
/// Decoded sound: interleaved samples (16-bit or float), a channel count and a sample rate. Loaders return
/// null with a message for data they cannot read; they never throw.
/// </summary>
public sealed class AudioClip
{
    private readonly short[]? m_Pcm16;
    private readonly float[]? m_Float;
    private short[]? m_Pcm16FromFloat;

    private AudioClip(string name, short[]? pcm16, float[]? floats, int channels, int frequency)
    {
        this.name = name ?? "";
        m_Pcm16 = pcm16;
        m_Float = floats;
        this.channels = channels;
        this.frequency = frequency;
        int total = pcm16?.Length ?? floats!.Length;
        samples = total / channels;
    }

    public string name { get; set; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; }
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)((double)samples / frequency);

    /// <summary>True when the samples are stored as floats (float WAV), false for 16-bit.</summary>
    public bool isFloat => m_Float != null;

    /// <summary>The samples as interleaved 16-bit PCM (float samples are converted once and kept).</summary>
    public ReadOnlySpan<short> GetPcm16()
    {
        if (m_Pcm16 != null) return m_Pcm16;
        if (m_Pcm16FromFloat == null)
        {
            var src = m_Float!;
            var dst = new short[src.Length];
            for (int i = 0; i < src.Length; i++) dst[i] = FloatToPcm16(src[i]);
            m_Pcm16FromFloat = dst;
        }
        return m_Pcm16FromFloat;
    }

    /// <summary>
    /// Copies interleaved samples as floats in [-1, 1] into <paramref name="data"/>, starting at sample frame
    /// <paramref name="offsetSamples"/>; false when the offset is outside the clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples >= samples) return false;
        int start = offsetSamples * channels;
        int total = samples * channels;
        int n = Math.Min(data.Length, total - start);
        if (m_Float != null) Array.Copy(m_Float, start, data, 0, n);
        else
            for (int i = 0; i < n; i++) data[i] = m_Pcm16![start + i] / 32768f;
        return true;
    }

    internal static short FloatToPcm16(float v)
    {
        if (float.IsNaN(v)) return 0;
        int s = (int)MathF.Round(v * 32767f);
        return (short)Math.Clamp(s, short.MinValue, short.MaxValue);
    }

    // ---- construction ----

    /// <summary>A clip over interleaved 16-bit samples (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, short[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        Validate(interleaved.Length, channels, frequency);
        return new AudioClip(name, interleaved, null, channels, frequency);
    }

    /// <summary>A clip over interleaved float samples in [-1, 1] (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        Validate(interleaved.Length, channels, frequency);
        return new AudioClip(name, null, interleaved, channels, frequency);
    }

    private static void Validate(int length, int channels, int frequency)
    {
        if (channels < 1 || channels > MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels), $"{channels} channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"{frequency} Hz");
        if (length % channels != 0) throw new ArgumentException($"{length} samples do not divide into {channels} channels");
    }

    /// <summary>Mono and stereo only: what the playback backends take.</summary>
    public const int MaxChannels = 2;

    /// <summary>Decodes a RIFF WAVE file (PCM 8 or 16 bit, or 32-bit float); null and the reason when it cannot.</summary>
    public static AudioClip? FromWav(ReadOnlySpan<byte> data, string name, out string? error) =>
        WavDecoder.Decode(data, name, out error);

    public static AudioClip? FromWav(ReadOnlySpan<byte> data, string name) => FromWav(data, name, out _);

    /// <summary>Decodes an Ogg Vorbis file into 16-bit samples; null and the reason when it cannot.</summary>
    public static AudioClip? FromOgg(byte[] data, string name, out string? error) =>
        OggDecoder.Decode(data, name, out error);

    public static AudioClip? FromOgg(byte[] data, string name) => FromOgg(data, name, out _);

    /// <summary>Decodes WAV or Ogg Vorbis, told apart by their first bytes.</summary>
    public static AudioClip? Load(byte[] data, string name, out string? error)
    {
        if (data == null || data.Length < 4) { error = "too short to be a sound file"; return null; }
        var head = data.AsSpan(0, 4);
        if (head.SequenceEqual("RIFF"u8)) return FromWav(data, name, out error);
        if (head.SequenceEqual("OggS"u8)) return FromOgg(data, name, out error);
        error = "neither a WAV nor an Ogg file";
        return null;
    }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"AudioClip '{name}' ({channels} ch, {frequency} Hz, {length:0.###} s)");
}
