using Zolvane.Board;
using Zolvane.Engine;

namespace Zolvane.Meta;

/// <summary>The tutorial; its level step opens level 1.</summary>
public sealed class GuideManager : Behaviour
{
    public static GuideManager? Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The tutorial step that opens level 1.</summary>
    public void OpenFirstLevel()
    {
        if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_CurrentLevel = 1;
    }
}
