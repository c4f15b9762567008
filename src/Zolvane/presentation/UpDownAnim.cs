using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;

namespace Zolvane.Presentation;

/// <summary>Bobs its object 20 units up and down, 0.5 s each way, for as long as it exists.</summary>
public sealed class UpDownAnim : Behaviour
{
    private const float Height = 20f;
    private const float LegTime = 0.5f;

    /// <summary>False: the next leg goes up.</summary>
    public bool flag;

    /// <summary>The running leg.</summary>
    [NonCloned] public Tween? tween;

    [NonCloned] private Action? m_OnLegDone;

    protected override void Start()
    {
        // A StopAnim before the first frame has already started the chain; a second one would double the bob.
        if (tween == null) StartAnim();
    }

    /// <summary>Starts one leg; the next follows when it completes.</summary>
    public void StartAnim()
    {
        m_OnLegDone ??= OnLegDone;
        float to = transform.localPosition.Y + (flag ? -Height : Height);
        tween = transform.DOLocalMoveY(to, LegTime).OnComplete(m_OnLegDone);
    }

    /// <summary>Kills the running leg, moves to the world point <paramref name="pos"/> and restarts upward from there.</summary>
    public void StopAnim(Vector3 pos)
    {
        if (tween != null)
        {
            tween.Kill();
            EngineRuntime.Require().Log.Error(tween.IsPlaying ? "True" : "False");
        }
        transform.position = pos;
        flag = false;
        StartAnim();
    }

    private void OnLegDone()
    {
        flag = !flag;
        StartAnim();
    }
}
