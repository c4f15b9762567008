/*
 * Takes hits on an obstacle from neighbouring clears: a JIUTONG piece stays on the board and sends
 * a pooled wine object to the mission target, while any other type loses one hit from m_ClearTimes
 * and pops through PlainClear on its last.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

/// <summary>Obstacles hit by clears next to them: counts hits; the barrel is never cleared and pours wine.</summary>
public sealed class ClearByside : ClearedSweet
{
    public int m_DefaultTimes = 1;
    public int m_ClearTimes = 1;
    public Sprite? m_SecondSprite;

    public override void Clear(bool isDrop)
    {
        var piece = Item;
        var ctrl = GameCtrl_XXL.Instance;
        if (piece.SelfType == ItemType.JIUTONG)
        {
            if (ctrl == null || ctrl.m_GO_MeijiuPrefab == null || !ctrl.CheckIsMissionTarget(ItemType.MEIJIU)) return;
            var wine = MyGameObjectPool.Instance.CreateObject("meijiu", ctrl.m_GO_MeijiuPrefab, ctrl.m_TF_Other);
            wine.transform.localScale = Vector3.One;
            wine.transform.localPosition = piece.transform.localPosition;
            ctrl.ClearOneMissionTarget(wine.transform, ItemType.MEIJIU, true);
            return;
        }

        // The test uses the count before this hit: from 2, the first hit leaves 1 and only changes
        // the look, the second clears the piece.
        int before = m_ClearTimes;
        m_ClearTimes--;
        if (before >= 2)
        {
            if (ctrl != null && ctrl.m_ParticlePrefabDic.TryGetValue(piece.SelfType, out var particle))
                ShowParticle(piece, "Particle2" + piece.SelfType, particle);
            if (m_SecondSprite != null && transform.childCount > 0)
            {
                var r = transform.GetChild(0).GetComponent<SpriteRenderer>();
                if (r != null) r.sprite = m_SecondSprite;
            }
            return;
        }
        PlainClear(true);
        // The object goes back to the pool, so the hits are refilled for its next use.
        m_ClearTimes = m_DefaultTimes;
    }
}
