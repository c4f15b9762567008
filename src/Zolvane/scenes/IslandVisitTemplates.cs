using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.SlotsSocial;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// What the island view shows on a slot target's island, over the target overlay: the strike with its lightning,
/// the shield of a blocked attack, the coin groups of the sneak's digs, the award tip with its OK button and the
/// "WIN x" tip of the multiple.
/// </summary>
public static class IslandVisitTemplates
{
    /// <summary>Coins in each row of a sneak's coin group.</summary>
    public const int CoinsPerRow = 4;

    public static void Build(Transform root, UIMainIsland view)
    {
        view.m_GO_Attack = Strike(root);
        view.m_GO_AttackDefend = Shield(root);
        view.m_Sneak = Sneak(root, view);
        AwardTip(root, view);
        WinTip(root, view);
    }

    /// <summary>The lightning frames of a flash, under <paramref name="parent"/>, their bottom at its point.</summary>
    private static void Lightning(Transform parent, Vector2 bottom, Vector2 size)
    {
        var holder = Place("Lightning", parent, new Vector2(0.5f, 0.5f), bottom, new Vector2(10, 10));
        for (int i = 0; i < 4; i++)
        {
            var frame = Place("Frame" + i.ToString(CultureInfo.InvariantCulture), holder, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            frame.pivot = new Vector2(0.5f, 0f);
            frame.anchoredPosition = Vector2.Zero;
            Picture(frame, "slots/lightning_" + i.ToString(CultureInfo.InvariantCulture), new Color(1f, 1f, 0.6f, 1f)).raycastTarget = false;
            frame.gameObject.SetActive(false);
        }
        holder.gameObject.AddComponent<LighteningEffect>();
    }

    /// <summary>The strike: its first child goes onto the tapped target; the bolt comes down on the building.</summary>
    private static GameObject Strike(Transform root)
    {
        var strike = Fill("GO_Attack", root);
        var bolt = Place("Bolt", strike, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var glow = Place("Impact", bolt, new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(520, 520));
        Picture(glow, "slots/win_glow", new Color(1f, 0.95f, 0.6f, 0.8f)).raycastTarget = false;
        glow.gameObject.AddComponent<SpinLight>().m_Speed = 200f;
        Lightning(bolt, new Vector2(0, 120), new Vector2(300, 1200));
        strike.gameObject.SetActive(false);
        return strike.gameObject;
    }

    /// <summary>The blocked attack: the shield's dome over the island, the big shield, the lightning that breaks on it.</summary>
    private static GameObject Shield(Transform root)
    {
        var shield = Fill("GO_AttackDefend", root);
        Dim(shield, 0.25f);
        var bubble = Place("Bubble", shield, new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(1000, 1000));
        Picture(bubble, "slots/shield_bubble", new Color(0.5f, 0.8f, 1f, 0.5f)).raycastTarget = false;
        bubble.gameObject.AddComponent<ZoomAnim>().m_Ratio = 1.04f;
        var big = Place("Shield", shield, new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(420, 420));
        Picture(big, "slots/shield_big", new Color(0.4f, 0.6f, 1f, 1f)).raycastTarget = false;
        Lightning(shield, new Vector2(0, 240), new Vector2(300, 1200));
        shield.gameObject.SetActive(false);
        return shield.gameObject;
    }

    /// <summary>The sneak's four coin groups (three rows of coins each) and the counter they fly to.</summary>
    private static SneakEffect Sneak(Transform root, UIMainIsland view)
    {
        var sneak = Fill("Sneak", root);
        var effect = sneak.gameObject.AddComponent<SneakEffect>();
        for (int g = 0; g < 4; g++)
        {
            var group = Place("Group" + g.ToString(CultureInfo.InvariantCulture), sneak, new Vector2(0.5f, 0.5f), IslandTemplate.PlotPositions[g], new Vector2(10, 10));
            for (int r = 0; r < 3; r++)
            {
                // The rows stand one above the other on the building; their coins start a little apart.
                var row = Place("Row" + r.ToString(CultureInfo.InvariantCulture), group, new Vector2(0.5f, 0.5f), new Vector2(0, 80 + 70 * r), new Vector2(10, 10));
                for (int c = 0; c < CoinsPerRow; c++)
                {
                    var coin = Place("Coin" + c.ToString(CultureInfo.InvariantCulture), row, new Vector2(0.5f, 0.5f),
                        new Vector2((c - (CoinsPerRow - 1) / 2f) * 70f, 0), new Vector2(96, 96));
                    Picture(coin, "hud/icon_coin", new Color(1f, 0.8f, 0.2f, 1f)).raycastTarget = false;
                    coin.localScale = Vector3.Zero;
                }
            }
            effect.m_TF_Array[g] = group;
        }
        effect.m_TF_Target = view.m_GO_Other2?.transform.Find("Gold/Icon");
        sneak.gameObject.SetActive(false);
        return effect;
    }

    /// <summary>The award tip: the amount first (the result writes into the first text), then its title and the OK button.</summary>
    private static void AwardTip(Transform root, UIMainIsland view)
    {
        var tip = Place("TF_AwardTip", root, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(900, 620));
        Picture(tip, "ui/panel", Cream, sliced: true);
        Label(Place("Text_Amount", tip, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(820, 220)), "", 64, Brown, TextAnchor.MiddleCenter);
        var rays = Place("Rays", tip, new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(560, 560));
        Picture(rays, "slots/win_rays", new Color(1f, 0.85f, 0.3f, 0.5f)).raycastTarget = false;
        rays.gameObject.AddComponent<SpinLight>().m_Speed = 60f;
        var coins = Place("Coins", tip, new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(220, 220));
        Picture(coins, "hud/icon_coin", new Color(1f, 0.8f, 0.2f, 1f)).raycastTarget = false;
        view.m_Btn_Ok = Button("Btn_Ok", tip, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(360, 130), "ui/button_green", "OK", "common_ok", 54);
        tip.gameObject.SetActive(false);
        view.m_TF_AwardTip = tip;
    }

    /// <summary>The multiple tip: "WIN x" and the multiple in big gold letters over the island.</summary>
    private static void WinTip(Transform root, UIMainIsland view)
    {
        var tip = Place("TF_WinNumTip", root, new Vector2(0.5f, 0.5f), UIMainIsland.WinTipPosition, new Vector2(700, 200));
        Label(Fill("Text_Win", tip), "WIN x1", 120, new Color(1f, 0.85f, 0.2f, 1f), TextAnchor.MiddleCenter, null, 6f);
        var glow = Place("Glow", tip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 400));
        Picture(glow, "slots/win_glow", new Color(1f, 0.9f, 0.5f, 0.6f)).raycastTarget = false;
        glow.SetAsFirstSibling();
        tip.gameObject.SetActive(false);
        view.m_TF_WinNumTip = tip;
    }
}
