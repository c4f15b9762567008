/*
 * Draws sound effects from tones, noise and struck notes, and lists them for a caller to render.
 * All and Loops are lazy iterators that pair names with delegates; a sound is drawn only when its
 * Make delegate is invoked, each time into a new Synth. One-shots carry a reverb amount, while
 * loops carry none and use a circular buffer. The drawing methods share no state: those needing
 * randomness start their own Rng from a fixed seed, so the order of draws within a method shapes
 * its sound. Times are in seconds from the start of the buffer.
 */
namespace Zolvane.SoundGen;

/// <summary>The sound effects, by the names the game loads them under.</summary>
internal static class Effects
{
    /// <summary>Name, what it is, how long the reverb tail may ring, and the drawing of the dry sound.</summary>
    public static IEnumerable<(string Name, string What, float Wet, Func<Synth> Make)> All()
    {
        yield return ("按键音", "button click", 0.08f, Click);
        yield return ("关闭按钮", "close button", 0.08f, Close);
        yield return ("Menu_Click", "menu click", 0.08f, MenuClick);
        yield return ("转盘", "daily wheel spinning down to a ding", 0.15f, Wheel);
        yield return ("老虎机按键音", "slot machine spin button", 0.1f, SlotButton);
        yield return ("老虎机中奖", "slot prize fanfare", 0.22f, SlotWin);
        yield return ("老虎机停止", "reel stop thunk", 0.1f, ReelStop);
        yield return ("彩蛋碎裂", "egg cracking open", 0.18f, EggBreak);
        // Count, spread in seconds and seed: 22 coins over 1.4 s here against 5 over 0.5 s below,
        // so the two differ in density as well as length.
        yield return ("获得金币_多", "shower of coins", 0.2f, () => Coins(22, 1.4, 7));
        yield return ("获得金币_少", "a few coins", 0.2f, () => Coins(5, 0.5, 8));
        yield return ("偷窃金币", "sneaky steal with coins", 0.18f, Sneak);
        yield return ("老虎机攻击的闪电", "lightning strike", 0.3f, Lightning);
        yield return ("购买建造升级", "building bought or upgraded", 0.25f, Upgrade);
        yield return ("Welcome", "welcome chime", 0.25f, Welcome);
        for (var i = 0; i < 4; i++)
        {
            // A for loop has one variable for all its passes, and the lambda runs only after the
            // entry is handed out. Without this copy, delegates invoked after the loop would all
            // see 4, which is outside Gift's table.
            var k = i;
            yield return ($"礼物{i}", $"gift {i} opened", 0.22f, () => Gift(k));
        }
        yield return ("xxl_success", "level won jingle", 0.25f, Success);
        yield return ("xxl_fail", "level lost", 0.22f, Fail);
        yield return ("xxl_genprop", "special piece created", 0.2f, GenProp);
        yield return ("xxl_hanglie", "rocket sweep whoosh", 0.15f, Whoosh);
        yield return ("xxl_bomb", "bomb blast", 0.2f, Bomb);
        yield return ("xxl_itemclear", "pieces cleared pop", 0.12f, ItemClear);
        yield return ("xxl_icebreak", "block shatters", 0.15f, IceBreak);
        yield return ("xxl_bubblebreak", "bubble pops", 0.12f, BubbleBreak);
        yield return ("xxl_balloonbreak", "balloon bursts", 0.12f, BalloonBreak);
        yield return ("xxl_genstar", "star lit", 0.25f, GenStar);
        yield return ("popboard", "panel pops up", 0.1f, PopBoard);
        // The number is passed to PropMix as its level, which sets pitch, noise volume and chord
        // size; the list goes from 3 to 5, so no level 4 is drawn.
        foreach (var (name, level) in new[] { ("propmix_1", 1), ("propmix_2", 2), ("propmix_3", 3), ("propmix_5", 5), ("propmix_6", 6) })
        {
            var l = level;
            yield return (name, $"special mix, power {level}", 0.25f, () => PropMix(l));
        }
    }

    /// <summary>Looping effects: written with their reverb wrapped, so that a looping source has no seam.</summary>
    public static IEnumerable<(string Name, string What, Func<Synth> Make)> Loops()
    {
        yield return ("老虎机转动", "reels spinning (loops)", ReelSpin);
        yield return ("建造动画", "building animation hammering (loops)", Build);
    }

    private static Synth Click()
    {
        var s = Synth.ForSeconds(0.12);
        s.Tone(0, 0.08, 1100, 700, 0.7f, Wave.Sine, 0.001, 40, [(2.0, 0.2f)]);
        s.Noise(0, 0.015, 0.3f, new Rng(1), 6000, 3000, 0.0005, 200);
        return s;
    }

    private static Synth Close()
    {
        var s = Synth.ForSeconds(0.16);
        s.Tone(0, 0.12, 700, 330, 0.7f, Wave.Sine, 0.001, 25, [(2.0, 0.2f)]);
        s.Noise(0, 0.012, 0.25f, new Rng(2), 5000, 2000, 0.0005, 200);
        return s;
    }

    private static Synth MenuClick()
    {
        var s = Synth.ForSeconds(0.1);
        s.Tone(0, 0.06, 1500, 1200, 0.5f, Wave.Triangle, 0.001, 50);
        return s;
    }

    /// <summary>
    /// Ticks that slow down until a bell rings. The gap starts at 0.045 and grows by 4.5% a tick,
    /// so tick n falls at 1.045^n - 1 seconds: 0, 0.045, 0.092 and so on. The loop makes 31 ticks,
    /// the last near 2.75 s with gaps by then about 0.17 s, which leaves a short pause before the
    /// bell at 2.9 s. Changing the growth or the 2.8 limit moves that last tick, so check it
    /// against the bell.
    /// </summary>
    private static Synth Wheel()
    {
        var s = Synth.ForSeconds(3.4);
        var rng = new Rng(3);
        double t = 0, gap = 0.045;
        while (t < 2.8)
        {
            s.Tone(t, 0.03, 2400, 1800, 0.35f, Wave.Triangle, 0.0005, 120);
            // One generator serves all the ticks, so each takes its noise from a further point in
            // the sequence instead of repeating the same burst.
            s.Noise(t, 0.01, 0.15f, rng, 7000, 4000, 0.0003, 300);
            t += gap; gap *= 1.045;
        }
        s.Bell(2.9, Synth.Note(84), 0.5f, 0.5);
        return s;
    }

    private static Synth SlotButton()
    {
        var s = Synth.ForSeconds(0.3);
        s.Tone(0, 0.05, 180, 90, 0.8f, Wave.Sine, 0.001, 40);
        s.Noise(0, 0.02, 0.35f, new Rng(4), 4000, 1000, 0.0005, 150);
        s.Tone(0.03, 0.18, 500, 1000, 0.4f, Wave.Square, 0.005, 12);
        return s;
    }

    /// <summary>
    /// A seven-note run at 0.11 s steps, its last note starting at 0.66 s, then a held chord at 0.8
    /// s made of the run's first four notes.
    /// </summary>
    private static Synth SlotWin()
    {
        var s = Synth.ForSeconds(1.9);
        int[] notes = [72, 76, 79, 84, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            s.Pan(i * 0.11, Synth.Note(notes[i]), 0.45f, 0.4);
            s.Tone(i * 0.11, 0.2, Synth.Note(notes[i]), Synth.Note(notes[i]), 0.12f, Wave.Square, 0.005, 10);
        }
        foreach (var n in new[] { 72, 76, 79, 84 }) s.Tone(0.8, 0.9, Synth.Note(n), Synth.Note(n), 0.14f, Wave.Triangle, 0.01, 3, vibrato: 5);
        var rng = new Rng(5);
        // Ten high bells scattered over the held chord. Arguments are evaluated left to right, so
        // each bell draws its time first and its pitch second; swapping them changes the whole
        // scatter.
        for (var i = 0; i < 10; i++) s.Bell(0.8 + rng.Next() * 0.8, Synth.Note(96 + rng.Int(8)), 0.12f, 0.3);
        return s;
    }

    private static Synth ReelStop()
    {
        var s = Synth.ForSeconds(0.25);
        s.Tone(0, 0.18, 160, 70, 0.8f, Wave.Sine, 0.001, 22);
        s.Noise(0, 0.04, 0.4f, new Rng(6), 3000, 600, 0.0005, 80);
        s.Tone(0, 0.03, 1800, 1400, 0.2f, Wave.Triangle, 0.0005, 100);
        return s;
    }

    /// <summary>
    /// Four cracks at uneven times, then a rising tone that starts with the last crack at 0.2 s,
    /// then eight climbing bells from 0.28 s to 0.77 s.
    /// </summary>
    private static Synth EggBreak()
    {
        var s = Synth.ForSeconds(1.3);
        var rng = new Rng(7);
        foreach (var t in new[] { 0.0, 0.07, 0.12, 0.2 }) s.Noise(t, 0.05, 0.55f, rng, 9000, 2500, 0.0003, 80, 800);
        s.Tone(0.2, 0.25, 300, 900, 0.3f, Wave.Triangle, 0.01, 8);
        // The offset table is indexed by i, so it needs at least as many entries as the loop has
        // passes, eight here.
        for (var i = 0; i < 8; i++) s.Bell(0.28 + i * 0.07, Synth.Note(84 + new[] { 0, 4, 7, 12, 16, 19, 24, 28 }[i]), 0.16f, 0.5);
        return s;
    }

    /// <summary>
    /// Spreads the coins evenly and then nudges each one later by a small random amount, so they
    /// don't ring like a metronome. The buffer is 0.7 s longer than the spread to leave room for
    /// the last coin's 0.35 s ring.
    /// </summary>
    private static Synth Coins(int count, double spread, uint seed)
    {
        var s = Synth.ForSeconds(spread + 0.7);
        var rng = new Rng(seed);
        for (var i = 0; i < count; i++)
        {
            // The product spread * i is a double, so the division by count keeps its fraction:
            // with 5 coins over 0.5 s the slots are 0, 0.1, 0.2, 0.3 and 0.4.
            var t = spread * i / count + rng.Next() * 0.04;
            var f = 2400 + rng.Next() * 1400;
            // Start and end frequency are the same, so a coin holds its pitch; the partials at
            // 1.48 and 2.6 times are not whole multiples, which makes it sound metallic.
            s.Tone(t, 0.35, f, f, 0.22f, Wave.Sine, 0.0005, 14, [(1.48, 0.5f), (2.6, 0.25f)]);
        }
        return s;
    }

    /// <summary>
    /// Six falling notes, each 0.12 s long at 0.1 s steps so that they overlap slightly. The last
    /// ends at 0.62 s, just before the coin bells begin at 0.65 s.
    /// </summary>
    private static Synth Sneak()
    {
        var s = Synth.ForSeconds(1.3);
        int[] notes = [76, 74, 72, 71, 69, 67];
        for (var i = 0; i < notes.Length; i++)
            s.Tone(i * 0.1, 0.12, Synth.Note(notes[i]), Synth.Note(notes[i]), 0.4f, Wave.Triangle, 0.002, 25);
        var rng = new Rng(9);
        for (var i = 0; i < 6; i++) s.Bell(0.65 + i * 0.07 + rng.Next() * 0.03, 2600 + rng.Next() * 900, 0.14f, 0.3);
        return s;
    }

    /// <summary>
    /// A short bright crack, with a long low rumble and a deep falling tone starting almost at once
    /// beneath it. Both noises draw on the same generator, so reordering them changes each.
    /// </summary>
    private static Synth Lightning()
    {
        var s = Synth.ForSeconds(1.8);
        var rng = new Rng(10);
        s.Noise(0, 0.25, 0.9f, rng, 12000, 2000, 0.0005, 14, 1500);
        s.Noise(0.05, 1.6, 0.8f, rng, 900, 120, 0.02, 2.2);
        s.Tone(0.02, 1.2, 70, 38, 0.5f, Wave.Sine, 0.02, 2.5);
        return s;
    }

    /// <summary>
    /// Five rising bells at 0.09 s steps; the chord enters at 0.45 s, exactly where a sixth bell
    /// would fall, so it lands on the beat.
    /// </summary>
    private static Synth Upgrade()
    {
        var s = Synth.ForSeconds(1.5);
        int[] notes = [67, 72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++) s.Bell(i * 0.09, Synth.Note(notes[i]), 0.35f, 0.9);
        foreach (var n in new[] { 72, 76, 79 }) s.Tone(0.45, 0.9, Synth.Note(n), Synth.Note(n), 0.1f, Wave.Triangle, 0.02, 3);
        return s;
    }

    private static Synth Welcome()
    {
        var s = Synth.ForSeconds(1.6);
        int[] notes = [72, 79, 76, 84];
        for (var i = 0; i < notes.Length; i++) s.Mallet(i * 0.16, Synth.Note(notes[i]), 0.45f, 0.9);
        return s;
    }

    /// <summary>
    /// The index k must be 0 to 3, or the root table throws. It raises the root to note 72, 74, 76
    /// or 79 and picks seed 20 to 23, so the four gifts share one shape but differ in pitch and
    /// noise.
    /// </summary>
    private static Synth Gift(int k)
    {
        var s = Synth.ForSeconds(1.2);
        var root = 72 + new[] { 0, 2, 4, 7 }[k];
        s.Noise(0, 0.15, 0.25f, new Rng(20 + (uint)k), 6000, 2000, 0.005, 20, 600);
        foreach (var (d, i) in new[] { (0, 0), (4, 1), (7, 2), (12, 3) }) s.Bell(0.08 + i * 0.08, Synth.Note(root + d), 0.3f, 0.8);
        return s;
    }

    private static Synth Success()
    {
        // Each entry is note, start and length in seconds. The last note starts at 1.05 s, and the
        // chord below uses that same time, so move both together.
        var s = Synth.ForSeconds(2.4);
        (int n, double t, double d)[] mel = [(72, 0, 0.15), (76, 0.15, 0.15), (79, 0.3, 0.15), (84, 0.45, 0.4), (83, 0.9, 0.15), (84, 1.05, 1.0)];
        foreach (var (n, t, d) in mel)
        {
            s.Pan(t, Synth.Note(n), 0.45f, d + 0.3);
            s.Tone(t, d + 0.1, Synth.Note(n), Synth.Note(n), 0.1f, Wave.Square, 0.005, 4);
        }
        foreach (var n in new[] { 48, 55, 60, 64 }) s.Tone(1.05, 1.2, Synth.Note(n), Synth.Note(n), 0.12f, Wave.Triangle, 0.01, 2.5);
        var rng = new Rng(11);
        for (var i = 0; i < 8; i++) s.Bell(1.1 + rng.Next() * 0.9, Synth.Note(96 + rng.Int(6)), 0.1f, 0.3);
        return s;
    }

    /// <summary>
    /// Four notes stepping down by one note number each, 0.3 s long at 0.32 s steps to leave a
    /// small gap between them.
    /// </summary>
    private static Synth Fail()
    {
        var s = Synth.ForSeconds(1.9);
        (int n, double t, double d)[] mel = [(67, 0, 0.3), (66, 0.32, 0.3), (65, 0.64, 0.3), (64, 0.96, 0.8)];
        foreach (var (n, t, d) in mel)
            s.Tone(t, d, Synth.Note(n), Synth.Note(n) * (d > 0.5 ? 0.94 : 1), 0.35f, Wave.Saw, 0.02, 2, [(1.0, 0.4f)], vibrato: 6);
        return s;
    }

    /// <summary>
    /// A rising sweep of 0.45 s; the first bell enters at 0.38 s, before the sweep ends, and the
    /// second exactly as it ends, so no silence falls between.
    /// </summary>
    private static Synth GenProp()
    {
        var s = Synth.ForSeconds(0.9);
        s.Tone(0, 0.45, 300, 1400, 0.35f, Wave.Triangle, 0.02, 3);
        s.Noise(0, 0.4, 0.12f, new Rng(12), 2000, 9000, 0.05, 4, 1500);
        s.Bell(0.38, Synth.Note(88), 0.3f, 0.5);
        s.Bell(0.45, Synth.Note(95), 0.2f, 0.4);
        return s;
    }

    private static Synth Whoosh()
    {
        var s = Synth.ForSeconds(0.8);
        s.Noise(0, 0.7, 0.8f, new Rng(13), 500, 6000, 0.06, 4, 300);
        s.Tone(0, 0.5, 200, 900, 0.15f, Wave.Saw, 0.03, 5);
        return s;
    }

    /// <summary>
    /// Three layers starting together: a short bright burst, a long low rumble and a tone falling
    /// from 110 to 35 for the thump.
    /// </summary>
    private static Synth Bomb()
    {
        var s = Synth.ForSeconds(1.3);
        var rng = new Rng(14);
        s.Noise(0, 0.12, 0.8f, rng, 7000, 1500, 0.0005, 20);
        s.Noise(0, 1.2, 0.9f, rng, 1200, 100, 0.005, 3.5);
        s.Tone(0, 0.8, 110, 35, 0.9f, Wave.Sine, 0.001, 4);
        return s;
    }

    private static Synth ItemClear()
    {
        var s = Synth.ForSeconds(0.3);
        s.Tone(0, 0.2, 600, 1100, 0.5f, Wave.Sine, 0.001, 18, [(2.0, 0.25f)]);
        s.Noise(0, 0.03, 0.2f, new Rng(15), 8000, 3000, 0.0005, 100);
        return s;
    }

    private static Synth IceBreak()
    {
        var s = Synth.ForSeconds(0.7);
        var rng = new Rng(16);
        s.Noise(0, 0.3, 0.7f, rng, 10000, 3000, 0.0005, 14, 1200);
        // Six shards 0.04 s apart, each starting at a random pitch from 2000 up and falling to
        // 1800.
        for (var i = 0; i < 6; i++) s.Tone(0.02 + i * 0.04, 0.2, 2000 + rng.Next() * 2500, 1800, 0.15f, Wave.Sine, 0.0005, 25);
        s.Tone(0, 0.15, 220, 120, 0.4f, Wave.Sine, 0.001, 25);
        return s;
    }

    private static Synth BubbleBreak()
    {
        var s = Synth.ForSeconds(0.25);
        s.Tone(0, 0.12, 400, 1600, 0.6f, Wave.Sine, 0.001, 28);
        s.Tone(0.05, 0.08, 900, 2000, 0.25f, Wave.Sine, 0.001, 40);
        return s;
    }

    private static Synth BalloonBreak()
    {
        var s = Synth.ForSeconds(0.3);
        s.Noise(0, 0.2, 0.9f, new Rng(17), 6000, 1500, 0.0003, 30);
        s.Tone(0, 0.08, 300, 150, 0.4f, Wave.Sine, 0.001, 40);
        return s;
    }

    private static Synth GenStar()
    {
        var s = Synth.ForSeconds(1.0);
        foreach (var (n, i) in new[] { (88, 0), (91, 1), (96, 2) }) s.Bell(i * 0.06, Synth.Note(n), 0.3f, 0.7);
        return s;
    }

    private static Synth PopBoard()
    {
        var s = Synth.ForSeconds(0.35);
        s.Tone(0, 0.25, 160, 420, 0.6f, Wave.Sine, 0.005, 12);
        s.Noise(0, 0.15, 0.2f, new Rng(18), 800, 3000, 0.01, 20);
        return s;
    }

    /// <summary>
    /// A higher level gives a higher root, louder noise and a fuller chord. Level 1 has root 61,
    /// noise volume 0.28 and 3 chord notes; level 3 has root 63, 0.34 and 5 notes. The sweep climbs
    /// from 12 notes below the root to 12 above it and ends at 0.6 s, just after the chord enters
    /// at 0.55 s.
    /// </summary>
    private static Synth PropMix(int level)
    {
        var s = Synth.ForSeconds(1.6);
        var root = 60 + level;
        s.Noise(0, 0.6, 0.25f + level * 0.03f, new Rng(30 + (uint)level), 400, 8000, 0.1, 3, 400);
        s.Tone(0, 0.6, Synth.Note(root - 12), Synth.Note(root + 12), 0.3f, Wave.Saw, 0.05, 2);
        var chord = new[] { 0, 4, 7, 12, 16, 19 };
        // The cap keeps the index inside the six-entry chord: level 5 would ask for 7 notes and
        // level 6 for 8, and both get 6.
        for (var i = 0; i < Math.Min(chord.Length, 2 + level); i++)
            s.Pan(0.55 + i * 0.05, Synth.Note(root + chord[i]), 0.3f, 0.9);
        s.Tone(0.55, 0.7, Synth.Note(root - 24), Synth.Note(root - 24), 0.45f, Wave.Sine, 0.002, 4);
        return s;
    }

    /// <summary>
    /// Twenty ticks 0.05 s apart fill the one-second buffer exactly, so the step from the last tick
    /// back to the first equals the others. The count is even, so the alternation between 1500 and
    /// 1800 also carries on across the join; change count, spacing and length together.
    /// </summary>
    private static Synth ReelSpin()
    {
        var s = new Synth(Synth.Rate) { Circular = true };
        var rng = new Rng(40);
        for (var i = 0; i < 20; i++)
        {
            var t = i * 0.05;
            s.Tone(t, 0.03, 1500 + (i % 2) * 300, 1200, 0.3f, Wave.Triangle, 0.0005, 110);
            s.Noise(t, 0.02, 0.2f, rng, 5000, 2000, 0.0003, 150);
        }
        // A faint hiss over the full second, with equal start and end frequency, so that it
        // doesn't jump in tone where the loop repeats.
        s.Noise(0, 1.0, 0.05f, rng, 2500, 2500, 0.0, 0);
        return s;
    }

    /// <summary>
    /// Eight hammer strokes 0.25 s apart fill the two-second buffer, alternating between 420 and
    /// 340 as starting pitch; the even count keeps that alternation going when the loop repeats.
    /// </summary>
    private static Synth Build()
    {
        var s = new Synth(2 * Synth.Rate) { Circular = true };
        var rng = new Rng(41);
        for (var i = 0; i < 8; i++)
        {
            var t = i * 0.25;
            s.Tone(t, 0.12, 420 - (i % 2) * 80, 200, 0.6f, Wave.Sine, 0.001, 35);
            s.Noise(t, 0.05, 0.45f, rng, 3500, 900, 0.0005, 60);
        }
        // Two sweeps of noise, at 0.6 s and 1.6 s: one second apart in a two-second loop, so they
        // too recur evenly.
        for (var i = 0; i < 2; i++) s.Noise(0.6 + i, 0.35, 0.18f, rng, 2500, 5000, 0.05, 6, 800);
        return s;
    }
}
