namespace Zolvane.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Each tween sits at a start time; the sequence's time decides each one's
/// time, so the whole can be jumped, looped and played backward like a single tween. Fill it in the frame it is
/// made: once it has started it takes no more items. Tweens put in a sequence belong to it and are controlled
/// through it. A sequence plays linearly unless given an ease.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Item> m_Items = new();
    private float m_LastStart;
    private int m_PrevLoop;
    private float m_PrevTime = BeforeStart;

    private const float BeforeStart = -1f;

    internal Sequence(TweenManager manager) : base(manager) { }

    private protected override Func<float, float> DefaultEase => Eases.Linear;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        float at = m_Duration;
        if (Add(at, tween, null, "Append")) m_LastStart = at;
        return this;
    }

    /// <summary>Adds a tween at the start time of the last one appended or inserted.</summary>
    public Sequence Join(Tween tween)
    {
        Add(m_LastStart, tween, null, "Join");
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        float at = Math.Max(0f, atTime);
        if (Add(at, tween, null, "Insert")) m_LastStart = at;
        return this;
    }

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanAdd("AppendInterval")) m_Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a call after everything so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(m_Duration, null, callback, "AppendCallback");
        return this;
    }

    /// <summary>Adds a call at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(Math.Max(0f, atTime), null, callback, "InsertCallback");
        return this;
    }

    private bool CanAdd(string what)
    {
        if (!m_InUse || m_Killed) return false;
        if (!m_Started && m_Parent == null) return true;
        m_Manager.Runtime.Log.Warning($"{what} on {Describe()} ignored: a sequence takes items only before it starts and before it is put in another sequence");
        return false;
    }

    private bool Add(float at, Tween? tween, Action? callback, string what)
    {
        if (!CanAdd(what)) return false;
        if (tween != null)
        {
            string? why = null;
            if (!tween.m_InUse || tween.m_Killed) why = "it was killed";
            else if (tween.m_Parent != null) why = "it is already in a sequence";
            else if (tween.m_Started) why = "it has already started";
            else if (ReferenceEquals(tween, this)) why = "a sequence cannot hold itself";
            if (why != null)
            {
                m_Manager.Runtime.Log.Warning($"{what} of {tween.Describe()} to {Describe()} ignored: {why}");
                return false;
            }
            if (tween.m_Loops < 0)
            {
                m_Manager.Runtime.Log.Warning($"{tween.Describe()} loops forever; inside {Describe()} it plays once");
                tween.m_Loops = 1;
            }
            tween.m_Parent = this;
            tween.m_Playing = false;
            m_Manager.m_Dirty = true; // leaves the manager's list; the sequence drives it now
            m_Duration = Math.Max(m_Duration, at + (float)(tween.m_Delay + tween.FullDuration));
        }
        else m_Duration = Math.Max(m_Duration, at);

        // Sorted by start; items with the same start keep the order they were added in.
        int i = m_Items.Count;
        while (i > 0 && m_Items[i - 1].Start > at) i--;
        m_Items.Insert(i, new Item { Start = at, Tween = tween, Callback = callback });
        return true;
    }

    internal override bool TargetGone
    {
        get
        {
            if (base.TargetGone) return true;
            foreach (var it in m_Items)
                if (it.Tween != null && it.Tween.TargetGone) return true;
            return false;
        }
    }

    private protected override void Startup() { }

    private protected override void ApplyTime(int loop, float local)
    {
        float d = m_Duration;
        bool backward = IsBackward(loop);
        float time = d > 0 ? EasedFraction(loop, local) * d : 0f;

        if (loop == m_PrevLoop)
        {
            Move(m_PrevTime, time, backward ? time < m_PrevTime : time > m_PrevTime);
        }
        else if (loop > m_PrevLoop)
        {
            // Finish the loop it was in, then enter the new one from its beginning.
            bool wasBackward = IsBackward(m_PrevLoop);
            Move(m_PrevTime, wasBackward ? 0f : d, true);
            if (Halted) return;
            float from;
            if (m_LoopType == LoopType.Restart)
            {
                Move(d, 0f, false);
                if (Halted) return;
                from = BeforeStart;
            }
            else from = backward ? d : 0f;
            Move(from, time, true);
        }
        else
        {
            Move(m_PrevTime, time, false); // a jump back (Goto, Restart)
        }
        if (Halted) return;
        m_PrevLoop = loop;
        m_PrevTime = time;
    }

    private bool IsBackward(int loop) => m_LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>
    /// Brings every item to <paramref name="to"/>: forward in start order, backward in reverse order, so where
    /// tweens follow one another on the same property the one nearest the time wins. Callbacks passed on the way
    /// run when <paramref name="fire"/> (the sequence is playing in its loop's direction).
    /// </summary>
    private void Move(float from, float to, bool fire)
    {
        int n = m_Items.Count;
        if (to >= from)
        {
            for (int i = 0; i < n; i++)
            {
                var it = m_Items[i];
                if (it.Tween != null) Sync(it, to);
                else if (fire && it.Start > from && it.Start <= to) Call(it);
                if (Halted) return;
            }
        }
        else
        {
            for (int i = n - 1; i >= 0; i--)
            {
                var it = m_Items[i];
                if (it.Tween != null) Sync(it, to);
                else if (fire && it.Start >= to && it.Start < from) Call(it);
                if (Halted) return;
            }
        }
    }

    private static void Sync(Item it, float time)
    {
        var t = it.Tween!;
        double local = time - it.Start;
        if (local < 0)
        {
            if (!t.m_Started) return; // not reached yet
            local = 0;
        }
        t.SetTime(local, false);
    }

    private void Call(Item it)
    {
        m_Manager.Stage(this, "callback");
        it.Callback!();
    }

    private protected override void Rewound()
    {
        m_PrevLoop = 0;
        m_PrevTime = BeforeStart;
    }

    /// <summary>The items' tweens, blanked with the sequence.</summary>
    internal void ReleaseItems(TweenManager manager)
    {
        foreach (var it in m_Items)
        {
            var t = it.Tween;
            if (t == null) continue;
            t.m_Killed = true;
            if (t.m_AutoKill) manager.Recycle(t);
            else t.m_Parent = null;
        }
        m_Items.Clear();
    }

    internal override void Clear()
    {
        base.Clear();
        m_Items.Clear();
        m_LastStart = 0;
        m_PrevLoop = 0;
        m_PrevTime = BeforeStart;
    }
}
