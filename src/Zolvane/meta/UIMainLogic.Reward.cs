using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;

namespace Zolvane.Meta;

/// <summary>The event reward banner: the seasonal item a level start or a spin just earned.</summary>
public sealed partial class UIMainLogic
{
    /// <summary>The event item just earned ("stars", "baubles"), from the "activeFlag" of the start and spin replies.</summary>
    public string m_Reward = "";

    /// <summary>Shows the banner for <see cref="m_Reward"/>: child 1 the stars, child 2 the baubles; other values show nothing.</summary>
    public void ShowActivityReward()
    {
        var banner = m_TF_Reward;
        if (banner == null || banner.childCount < 3) return;
        Transform shown;
        switch (m_Reward)
        {
            case "stars":
                banner.GetChild(2).localScale = Vector3.Zero;
                shown = banner.GetChild(1);
                break;
            case "baubles":
                banner.GetChild(1).localScale = Vector3.Zero;
                shown = banner.GetChild(2);
                break;
            default:
                return;
        }
        shown.localScale = Vector3.One;
        banner.gameObject.SetActive(true);
        shown.DOScale(3f, 0.5f);
    }
}
