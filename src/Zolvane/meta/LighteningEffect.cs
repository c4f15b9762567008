using System.Collections;
using Zolvane.Engine;
using Zolvane.Presentation;

namespace Zolvane.Meta;

/// <summary>One lightning flash: its children are the frames, shown one after another.</summary>
public sealed class LighteningEffect : Behaviour
{
    /// <summary>How long each frame stays.</summary>
    public const float FrameSeconds = 0.05f;

    private static readonly WaitForSeconds s_Frame = new(FrameSeconds);

    /// <summary>The flash, unstarted: it ends frame count × 0.05 s after its sound.</summary>
    public IEnumerator Anim()
    {
        int count = transform.childCount;
        for (int i = 0; i < count; i++) transform.GetChild(i).gameObject.SetActive(false);
        yield return new WaitForSeconds(0f);
        MusicManager.Instance.Play_Attack_LHJ();
        for (int i = 0; i < count; i++)
        {
            if (i > 0) transform.GetChild(i - 1).gameObject.SetActive(false);
            transform.GetChild(i).gameObject.SetActive(true);
            yield return s_Frame;
        }
        if (count > 0) transform.GetChild(count - 1).gameObject.SetActive(false);
    }
}
