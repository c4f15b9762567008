namespace Zolvane.Engine;

/// <summary>
/// Shows a sequence of sprites at a fixed rate on a sprite holder (its own object's unless set), once or
/// looping. Starts when enabled unless told otherwise.
/// </summary>
public sealed class FrameAnimation : Behaviour
{
    public Sprite?[] frames = [];

    /// <summary>Frames a second.</summary>
    public float fps = 10f;
    public bool loop = true;
    public bool playOnEnable = true;

    /// <summary>Where the frames go; the first sprite holder on this object when null.</summary>
    public ISpriteHolder? target;

    [NonCloned] private bool m_Playing;
    [NonCloned] private float m_Time;
    [NonCloned] private int m_Frame = -1;

    /// <summary>Raised when a sequence that does not loop has shown its last frame for its full time.</summary>
    public event Action<FrameAnimation>? OnFinished;

    public bool isPlaying => m_Playing;

    /// <summary>The frame shown, or -1 before the first.</summary>
    public int frameIndex => m_Frame;

    /// <summary>Starts from the first frame (shown at once).</summary>
    public void Play()
    {
        m_Playing = true;
        m_Time = 0f;
        m_Frame = -1;
        Show(0);
    }

    /// <summary>Stops on the frame shown.</summary>
    public void Stop() => m_Playing = false;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable() => m_Playing = false;

    protected override void Update() => Step(gameObject.Runtime.TimeState.deltaTime);

    internal void Step(float dt)
    {
        if (!m_Playing || frames.Length == 0 || fps <= 0f) return;
        m_Time += dt;
        int index = (int)MathF.Floor(m_Time * fps + 1e-4f);
        if (index >= frames.Length)
        {
            if (loop)
            {
                m_Time = Mathf.Repeat(m_Time, frames.Length / fps);
                index %= frames.Length;
            }
            else
            {
                Show(frames.Length - 1);
                m_Playing = false;
                try { OnFinished?.Invoke(this); }
                catch (Exception e) { gameObject.Runtime.Log.Exception($"FrameAnimation.OnFinished on '{name}'", e); }
                return;
            }
        }
        Show(index);
    }

    private void Show(int index)
    {
        if (frames.Length == 0 || index == m_Frame) return;
        m_Frame = index;
        var holder = target is EngineObject { IsDestroyed: true } ? null : target;
        holder ??= gameObject.GetComponent<ISpriteHolder>();
        if (holder != null) holder.sprite = frames[index];
    }
}
