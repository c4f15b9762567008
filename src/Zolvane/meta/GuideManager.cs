using System.Globalization;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Meta;

/// <summary>
/// The tutorial's state: the current step, whether it is guiding, and the steps done (stored as "Guide" plus the
/// step number = 1). The steps' own overlays come with the tutorial itself.
/// </summary>
public sealed class GuideManager : Behaviour
{
    public const string StepKey = "Guide";

    public static GuideManager? Instance;

    /// <summary>The step on screen.</summary>
    public static int m_GuideIndex;

    /// <summary>A step is on screen and waits for the player.</summary>
    public static bool m_IsGuiding;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public static bool IsDone(int step) => Prefs.GetInt(StepKey + step.ToString(CultureInfo.InvariantCulture), 0) == 1;

    /// <summary>Shows step <paramref name="step"/>; nothing for a step already done.</summary>
    public static void ShowGuide(int step)
    {
        if (IsDone(step)) return;
        m_GuideIndex = step;
        m_IsGuiding = true;
        Debuger.Log("tutorial step " + step.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Marks the current step done.</summary>
    public static void CompleteGuide()
    {
        Prefs.SetInt(StepKey + m_GuideIndex.ToString(CultureInfo.InvariantCulture), 1);
        m_IsGuiding = false;
    }

    /// <summary>Completes step <paramref name="step"/> and shows <paramref name="next"/> when <paramref name="step"/> is the one guiding.</summary>
    public static void Advance(int step, int next)
    {
        if (!m_IsGuiding || m_GuideIndex != step) return;
        CompleteGuide();
        ShowGuide(next);
    }

    /// <summary>The tutorial step that opens level 1.</summary>
    public void OpenFirstLevel()
    {
        if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_CurrentLevel = 1;
    }
}
