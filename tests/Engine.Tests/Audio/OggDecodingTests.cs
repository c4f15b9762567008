/*
 * Decodes a short embedded Vorbis tone and checks the format, length, loudness and pitch of the
 * result, then feeds in damaged versions of the same bytes. Tone supplies the intact data to all
 * the tests, and Damaged derives most of its cases from it. Good input must give a clip and a null
 * error; bad input must give a null clip and an error that names it, with no exception.
 */
namespace Zolvane.Engine.Tests.Audio;

public sealed class OggDecodingTests
{
    // 0.25 s of a 440 Hz sine, mono, 8 kHz, amplitude 12000/32768, encoded with oggenc -q -1 (2520 bytes).
    private const string ToneOgg =
        "T2dnUwACAAAAAAAAAACuRPcEAAAAAM8o0poBHgF2b3JiaXMAAAAAAUAfAAAAAAAAQB8AAAAAAACZAU9nZ1MAAAAAAAAAAAAA" +
        "rkT3BAEAAADW2INoCkT//////////5ADdm9yYmlzNAAAAFhpcGguT3JnIGxpYlZvcmJpcyBJIDIwMjAwNzA0IChSZWR1Y2lu" +
        "ZyBFbnZpcm9ubWVudCkAAAAAAQV2b3JiaXMPQkNWAQAAAQAMUhQhJRlTSmMIlVJSKQUdY1BbRx1j1DlGIWQQU4hJGaV7TyqV" +
        "WErIEVJYKUUdU0xTSZVSlilFHWMUU0ghU9YxZaFzFEuGSQklbE2udBZL6JljljFGHWPOWkqdY9YxRR1jUlJJoXMYOmYlZBQ6" +
        "RsXoYnwwOpWiQii+x95S6S2FiluKvdcaU+sthBhLacEIYXPttdXcSmrFGGOMMcbF4lMogtCQVQAAAQAAQAQBQkNWAQAKAADC" +
        "UAxFUYDQkFUAQAYAgAAURXEUx3EcR5IkywJCQ1YBAEAAAAIAACiO4SiSI0mSZFmWZVmWpnmWqLmqL/uuLuuu7eq6DoSGrAQA" +
        "gAAAGEahdUwqgxBDykOEFGPQM6MQQwxMxhxjTjSkDDKIM8WQMohbLC6oEAShISsCgCgAAMAYxBhiDDnnpGRSIueYlE5KA52j" +
        "1FHKKJUUS4wZpRJbiTGCzlHqKGWUQoylxYxSibHEVAAAQIADAECAhVBoyIoAIAoAgDAGKYWUQowp5hRziDHlHIMMMcYgZM4p" +
        "6BiTTkrlnJPOSYkYY84xB5VzTkrnpHLQScmkEwAAEOAAABBgIRQasiIAiBMAMEiSplmaJoqWpomiZ4qq6omiqlqeZ5qeaaqq" +
        "Z5qqaqqq65qq6sqW55mmZ5qq6pmmqoqm6rqmqrqup6q2bLqqLpuuatuu7Pq2a7u+7qmqbJuqK+um6sq66sq27rq27Uuep6qi" +
        "qrquZ6quq7qubquua9uaasquqbqybbquLbuybOuuLOu6ZqqubLqqLZuuLOuu7Nq2Ksu6L7qubquyrPuqLPu+bOu67tq68Iuu" +
        "a+uqLOu+Ksu+Mdu28Mu6LhyTJ6qqp6qu65mq66qua9uq69q6ppqubLquLZuqK9uqLOu2K8u2rpmqLJuuK9um68qyKsu+78qy" +
        "bouu6+umLOu6KsvC7uq6Mcy2rfui6+q6Ksu6r8qyrru67vuybgu7pqq6bsqyr5uyrPu2rgvLrNu6Mbqu76uyLfyqLAu/rvvC" +
        "Mus+Y3RdX1dtWRhW2fZ93feVY9Z1YVltW/ldW2e8vm4Mu278yq0Ly7LatrHMuq0sr68bwy7sfFv4lZqq2rbpurpuyrKvy7ou" +
        "tHXdV0bX9X3Vtn1flWXft4VfaRvDsIyuq/uqLOvCa8vKL+u6sOzCLyyrbSu/q+vKMNu6sNy+sCy/7gvLqtu+7+q60rV1Zbl9" +
        "n7Ert/ELAAAYcAAACDChDBQasiIAiBMAQBByDikGoWIKQgihpBBCKhVjUjLmpGTOSSmllBRKSa1iTErmnJTMMSmhlJZKKamE" +
        "UloqpcQUSmktpdZiSqnFUEprpaTWSkmtpZRiTK3FGDEmJXNOSuaclJJSayWV1jLnKGUOSuogpJRKKq2k1GLmnKQOOisdhNRK" +
        "KjGVlGILqcRWSmqtpBRjKzHV1FqOIaUYS0qxlZRabTHV1lqrNWJMSuaclMw5KiWl1koqrWXOSeogtNQ5KKmk1GIqKcXKOUkd" +
        "hJQyyKiUlForqcQSUomttBRjKanF1GKuKcUWQ0ktlpRaLKnE1mKMtbVUUyelxZJSjCWVGFusubbWagylxFZKi7GklFtrMdcW" +
        "Y46hpBZLK7GVlFpsteXYWss1tVRjSq3WFmONMeWUa609p9ZiTTHV2lqsudWWW8y1505Ka6WUFktKMbbWYo0x5hxKaa2kFFsp" +
        "KcbWWq2txVxDKbGV0losqcTYYqy1xVZjaq3GFlutpbVaa629xlZbLq3V3GKsPbWUa6y15lhTbQUAAAw4AAAEmFAGCg1ZCQBE" +
        "AQAAxjDGGIRGKceck9Io5ZxzUirnIISQUuYchBBSypyDUEpLmXMQSkkplJJSaq2FUlJqrbUCAAAKHAAAAmzQlFgcoNCQlQBA" +
        "KgCAwXE0TRRV1XV9X7EsUVRV15Vt41csTRRVVXZtW/g1UVRV17Vt2xZ+TRRVVXZl2baFoqq6sm3bsm4Lw6iqrmvbsm3rqK6r" +
        "27qt27ovVF1Zlm1bt3Ud17Z13fZ1XfgZs23rtm7rvvAjDEff+CHk4/t0QggAAE9wAAAqsGF1hJOiscBCQ1YCABkAAIAxShmF" +
        "GDNIMaYYY0wxxpgAAIABBwCAABPKQKEhKwKAKAAAwDnnnHPOOeecc84555xzzjnnnHOOMcYYY4wxxhhjjDHGGGOMMcYYY4wx" +
        "xhhjjDHGGGNMAMBOhAPAToSFUGjISgAgHAAAQAghKSmllFJKEVPOQUkppZRSqhSDjEpKKaWUUqQUdZRSSimllCKloKSSUkop" +
        "pZRJSSmllFJKKaWMOkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWU" +
        "UkoppZRSSimlVEoppZRSSimllFJKKaUUAGDy4AAAlWDjDCtJZ4WjwYWGrAQAcgMAAIUYgxBCaa2kVFJKJVXOQSgllJRKSimV" +
        "lFKqmIMQSiqppZJSSim10kEooZRQSikllFJKKCWEEEoJoZRUQiuphFJKB6GEEkIpoYRUSikllM5BKCGFDkJJpZTUQkgddFRS" +
        "KSGVUkopJaWUOgihlJJSSy2VUlpKqXQSUimpldRSaqm1klIJoaRWSkklpdJaSSW1EkpJJaWUUksphVRSSSWEklIqJbWWWkqp" +
        "tdZSSKmVlFJKqaXUUkolpZBKSqmUklJqJZWUUmohlZRKSSmk1EoppaRUQkmppVJaSi21lEpJqbRUUkmllJRKSSmlUkpLKaUS" +
        "SkqppZRaSSmFklJKKZWSUksltVRKCiWllFJJqbSUUksplZJSAQBABw4AAAFGVFqInWZceQSOKGSYgAIAAEAAQIAJIDBAUDAK" +
        "QYAwAgEAAAAAwAAAHwAARwEQEdGcwQFCgsICQ4PDAwAAAAAAAAAAAAAAgE9nZ1MABNAHAAAAAAAArkT3BAIAAACadQLdCREP" +
        "Dg8PDg8PEa6cmeNFCQD0WWkAgIyMjMcAtp2Z3akEALqlAAAAs+sBsp2Z9VQCAEoBAACiMwC2nZndqQQAOiUAAEDVpwC2nZnd" +
        "qQQA+lEAAADX+wa2nZndqQQA68cBAMDbF7admd2pBAD6UQQAANd+ALadmd2pBAA6JQEAwP36J6rTUFipBAA6ZQUAGMfsnDIB";

    /// <summary>
    /// Decodes the text anew on each access, so every caller gets its own array.
    /// </summary>
    private static byte[] Tone => Convert.FromBase64String(ToneOgg);

    [Fact]
    public void VorbisDecodesToSixteenBitSamplesOfTheTone()
    {
        var clip = AudioClip.FromOgg(Tone, "tone", out var error);

        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal(1, clip.channels);
        Assert.Equal(8000, clip.frequency);
        Assert.False(clip.isFloat);
        // The tone lasts 0.25 s, and the range allows 10 ms either way.
        Assert.InRange(clip.length, 0.24f, 0.26f);

        // Lossy, so compare shape rather than samples: level near the source's, and 440 crossings upwards a second.
        var pcm = clip.GetPcm16();
        // A sine crosses zero upwards once per cycle, so the number of rises divided by the length
        // in seconds estimates its frequency.
        int peak = 0, rises = 0;
        // Starts at 1 because each step compares a sample with the one before it.
        for (int i = 1; i < pcm.Length; i++)
        {
            // The cast to int matters: Math.Abs on a short throws for -32768, which a decoder may
            // produce when it clips.
            peak = Math.Max(peak, Math.Abs((int)pcm[i]));
            if (pcm[i - 1] < 0 && pcm[i] >= 0) rises++;
        }
        // The source amplitude is 12000, and the range leaves room for what lossy coding does to a
        // peak.
        Assert.InRange(peak, 9000, 16000);
        // 440 Hz over 0.25 s gives about 110 rises, and 110 / 0.25 = 440. The margin of 40 covers
        // a few crossings gained or lost at the ends.
        Assert.InRange(rises / clip.length, 400f, 480f);
    }

    /// <summary>
    /// Load is not told the format and has to find it from the bytes; the 8000 Hz rate shows that
    /// the Ogg data was really read.
    /// </summary>
    [Fact]
    public void LoadRecognisesOgg()
    {
        var clip = AudioClip.Load(Tone, "tone", out var error);

        Assert.Null(error);
        Assert.Equal(8000, clip!.frequency);
    }

    /// <summary>
    /// Each case breaks the input at a different depth, from no bytes at all to a file that starts
    /// correctly and goes wrong later, so that several stages of decoding have to report failure.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged()
    {
        var tone = Tone;
        // Keeps 64 of the 2520 bytes, so the stream breaks off long before its end.
        var headerOnly = tone[..64];
        var garbled = (byte[])tone.Clone();
        // Flips bits in every third byte from offset 40 onwards. The opening bytes stay intact, so
        // the file still looks like Ogg and the damage has to be noticed further in.
        for (int i = 40; i < garbled.Length; i += 3) garbled[i] ^= 0x5A;
        var notOgg = (byte[])tone.Clone();
        // A single wrong byte in the leading OggS marker, with everything after it unchanged.
        notOgg[0] = (byte)'X';
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not ogg", notOgg },
            { "first page only", headerOnly },
            { "garbled pages", garbled },
            { "ogg magic then junk", [.. "OggS"u8, .. new byte[200]] },
        };
    }

    /// <summary>
    /// Runs once per row of Damaged. An exception escaping from FromOgg fails the row, and the
    /// error must begin with the name passed in, so a log line shows which clip was bad.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFilesGiveNullAndAReasonWithoutThrowing(string what, byte[] file)
    {
        var clip = AudioClip.FromOgg(file, "bad", out var error);

        Assert.Null(clip);
        Assert.NotNull(error);
        Assert.StartsWith("Ogg 'bad':", error);
        // The label only identifies the row in the test results; the discard counts as a use, so
        // the parameter is not reported as unused.
        _ = what;
    }
}
