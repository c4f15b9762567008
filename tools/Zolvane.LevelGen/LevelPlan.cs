namespace Zolvane.LevelGen;

/// <summary>What one level is made of and what it is there to show.</summary>
internal sealed record LevelPlan(int Number, string Shape, Step[] Steps, string Note, bool Intro = false, bool Boss = false)
{
    /// <summary>Every seventh level runs against the clock.</summary>
    public bool Timed => Number % 7 == 0;

    /// <summary>Moves (or seconds) given on top of what the simulated player needed, as a factor.</summary>
    public double Margin
    {
        get
        {
            if (Number <= 9) return 1.7;
            var m = 1.5 - 0.35 * (Number - 10) / 200.0;
            if (Intro) m += 0.15;
            if (Boss) m -= 0.05;
            return Math.Max(1.12, m);
        }
    }
}
