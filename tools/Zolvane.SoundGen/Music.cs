/*
 * Builds three music loops as sample arrays, composed by code from a small style record and a
 * seed. The list hands out delayed builders, so no audio is made until a caller invokes one. A
 * build draws a four-bar phrase, adds bass, chords, drums and melody bar by bar into one circular
 * buffer, then applies looped reverb and scales the result. One random generator serves phrase and
 * drums, so the order of draws is part of the result.
 */
namespace Zolvane.SoundGen;

/// <summary>
/// The three music loops. Each is a whole number of bars long, every note that rings past the end wraps
/// onto the start, and the reverb is run around the loop, so the file loops without a seam.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Key is a MIDI note and chord roots are semitones above it; Swing is a fraction of a beat.
    /// </summary>
    private sealed record Style(int Bpm, int Bars, int Key, (int Root, bool Minor)[] Chords, uint Seed,
        bool Drive, float Swing, int MelodyOctave);

    public static IEnumerable<(string Name, string What, Func<float[]> Make)> All()
    {
        yield return ("main_bgm", "island music, calm, 16 bars at 100 bpm (38.4 s loop)",
            () => Make(new Style(100, 16, 60, [(0, false), (9, true), (5, false), (7, false)], 101, false, 0.08f, 72)));
        yield return ("xxl1_bgm", "board music 1, bright, 16 bars at 120 bpm (32 s loop)",
            () => Make(new Style(120, 16, 65, [(0, false), (5, false), (7, false), (0, false)], 202, true, 0f, 77)));
        yield return ("xxl2_bgm", "board music 2, bouncy, 16 bars at 105 bpm (36.6 s loop)",
            () => Make(new Style(105, 16, 62, [(9, true), (5, false), (0, false), (7, false)], 303, true, 0.12f, 74)));
    }

    private static float[] Make(Style st)
    {
        var beat = 60.0 / st.Bpm;
        var beatSamples = (int)Math.Round(beat * Synth.Rate);
        var total = st.Bars * 4 * beatSamples;
        var s = new Synth(total) { Circular = true };
        // Takes the beat back from the rounded sample count, so every bar starts on a whole sample
        // and the bars exactly fill the buffer. At 100 bpm a beat is 13230 samples and 16 bars are
        // 846720.
        beat = (double)beatSamples / Synth.Rate;
        // The phrase takes its draws before any drum, so drum changes leave the melody alone,
        // while an extra draw in the phrase alters both.
        var rng = new Rng(st.Seed);
        int[] pent = [0, 2, 4, 7, 9];
        var phrase = MakePhrase(rng, pent);

        for (var bar = 0; bar < st.Bars; bar++)
        {
            var t0 = bar * 4 * beat;
            var (cr, minor) = st.Chords[bar % st.Chords.Length];
            var third = minor ? 3 : 4;
            var root = st.Key + cr;
            int[] chord = [root, root + third, root + 7];

            // bass
            var bassNote = Synth.Note(root - 24);
            s.Tone(t0, beat * 1.4, bassNote, bassNote, 0.34f, Wave.Triangle, 0.005, 2.2);
            s.Tone(t0 + beat * 1.5, beat * 0.5, bassNote, bassNote, 0.22f, Wave.Triangle, 0.005, 5);
            s.Tone(t0 + beat * 2, beat * 1.4, Synth.Note(root - 24 + 7), Synth.Note(root - 24 + 7), 0.3f, Wave.Triangle, 0.005, 2.2);

            // arpeggio / chords
            for (var e = 0; e < 8; e++)
            {
                // Off-beat eighths come late by the swing: 0.08 of a 0.6 s beat is 48 ms. The hats
                // use the same shift and must stay in step.
                var t = t0 + e * beat / 2 + (e % 2 == 1 ? st.Swing * beat : 0);
                if (st.Drive)
                {
                    if (e % 2 == 1)
                        foreach (var n in chord) s.Pan(t, Synth.Note(n), 0.075f, beat * 0.7);
                }
                else
                {
                    // The second half of the bar plays an octave up: with chord 60, 64, 67, step 5
                    // picks 67 and sounds 79.
                    var n = chord[new[] { 0, 1, 2, 1, 0, 2, 1, 2 }[e]] + (e >= 4 ? 12 : 0);
                    s.Mallet(t, Synth.Note(n), 0.11f, beat * 1.2);
                }
            }
            // soft pad
            foreach (var n in chord)
                s.Tone(t0, beat * 4, Synth.Note(n), Synth.Note(n), 0.035f, Wave.Triangle, beat * 0.8, 0.3, vibrato: 4);

            // drums
            for (var b = 0; b < 4; b++)
            {
                if (st.Drive || b % 2 == 0) s.Kick(t0 + b * beat, st.Drive ? 0.45f : 0.32f);
                for (var h = 0; h < 2; h++)
                    s.Hat(t0 + b * beat + h * beat / 2 + (h == 1 ? st.Swing * beat : 0), h == 1 ? 0.12f : 0.07f, rng);
                if (b % 2 == 1) s.Noise(t0 + b * beat, 0.12, st.Drive ? 0.22f : 0.12f, rng, 4500, 2500, 0.001, 25, 700);
            }

            // melody: a 4-bar phrase, varied on its repeat; silent in the first two bars of each 8 for breath
            if (bar % 8 < 2 && bar > 0) continue;
            // Bars 1, 8 and 9 never get here, but bar 0 does. Anything added below is skipped in
            // those bars too.
            var bars4 = phrase[bar % 4];
            foreach (var (pos, deg, len) in bars4)
            {
                var octaveShift = bar >= 8 && deg < 3 ? 12 : 0;
                // Degrees past 4 move up an octave: degree 7 gives pent[2] + 12, or 16 semitones.
                var pitch = st.MelodyOctave + (st.Key - 60) % 12 + pent[deg % 5] + 12 * (deg / 5) + octaveShift - 12;
                var t = t0 + pos * beat / 2;
                s.Pan(t, Synth.Note(pitch), 0.2f, len * beat / 2 + 0.25);
                s.Tone(t, len * beat / 2, Synth.Note(pitch), Synth.Note(pitch), 0.05f, Wave.Square, 0.01, 3, vibrato: 5);
            }
        }
        var wet = Reverb.ApplyLooped(s.Buffer, 0.28f, Synth.Rate);
        var max = wet.Max(v => Math.Abs(v));
        var mean = wet.Average();
        // The caller saves this array as it is, so levelling must happen here, after the reverb
        // has added its energy.
        return wet.Select(v => (v - mean) / max * 0.8f).ToArray();
    }

    /// <summary>Four bars of melody: (eighth position, pentatonic degree, length in eighths).</summary>
    private static List<(int Pos, int Deg, int Len)>[] MakePhrase(Rng rng, int[] pent)
    {
        _ = pent;
        var bars = new List<(int, int, int)>[4];
        // The degree carries across bars and rests, so the tune moves on from its last sounded
        // note.
        var deg = 5;
        for (var b = 0; b < 4; b++)
        {
            bars[b] = [];
            var pos = 0;
            while (pos < 8)
            {
                // Lengths of 2, 1 and 3 eighths come up about 50, 25 and 25 percent of the time.
                var len = rng.Next() < 0.5 ? 2 : rng.Next() < 0.5 ? 1 : 3;
                // Cuts a note at the bar line, so a length of 3 at position 7 becomes 1.
                if (pos + len > 8) len = 8 - pos;
                if (rng.Next() < 0.82)
                {
                    // Steps by -2 to 2 degrees, held within 2 to 9.
                    deg = Math.Clamp(deg + rng.Int(5) - 2, 2, 9);
                    bars[b].Add((pos, deg, len));
                }
                pos += len;
            }
        }
        return bars;
    }
}
