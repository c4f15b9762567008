/*
 * Plays the mixes of touching special pieces, from gathering the group to the clears and the
 * refill. SpecialMix pulls the pieces onto the centre piece. ChooseMixEffectAnim takes the two
 * heaviest out of the list, shows the banner through PropMixAnim and runs the clear that
 * MixOfWeight picks for their weight sum. Four mixes clear cells directly; ClearMix4Anim and
 * ClearMix5Anim first turn normal pieces into specials, gather the board's specials in m_MixFire
 * and fire them after a fill. Some steps wait on the shared m_AnimCount or m_IsMixPlaying before
 * they go on.
 */
using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Foundation;

namespace Zolvane.Board;

// Two or more touching specials merge into one of six mixes, chosen by the two heaviest pieces.
public partial class GameCtrl_XXL
{
    /// <summary>
    /// Covers the two 0.15 s moves of SpecialMix; change them together.
    /// </summary>
    private static readonly WaitForSeconds MixGather = new(0.3f);
    private static readonly WaitForSeconds MixBanner = new(1.5f);
    private static readonly WaitForSeconds MixShort = new(0.3f);
    private static readonly WaitForSeconds MixHalf = new(0.5f);
    private static readonly WaitForSeconds MixSecond = new(1f);

    /// <summary>
    /// SetMaterialTex picks entries by fixed index, so the order matters.
    /// </summary>
    private static readonly string[] s_MixArt =
    {
        "effects/mix_0_row", "effects/mix_1_column", "effects/mix_2_bomb", "effects/mix_3_color_green",
        "effects/mix_4_color_purple", "effects/mix_5_color_red", "effects/mix_6_color_yellow",
    };

    /// <summary>Banner pictures last shown: index into the banner art, -1 before the first mix.</summary>
    public int m_PropMixPic1 = -1, m_PropMixPic2 = -1;

    /// <summary>
    /// Shared by ClearMix4Anim and ClearMix5Anim, so the two must not run at the same time.
    /// </summary>
    private readonly List<BaseItem> m_MixFire = new();

    /// <summary>Multiplier and effect of a pair of weights; false for a sum that makes no mix.</summary>
    public static bool MixOfWeight(int sum, out float multiplier, out int effect)
    {
        (multiplier, effect) = sum switch
        {
            2 => (2f, 1),
            12 => (2.5f, 2),
            22 => (3f, 3),
            23 => (3f, 4),
            33 => (3.5f, 5),
            44 => (4f, 6),
            _ => (0f, 0),
        };
        // The sums are pairs of the weights 1, 11 and 22: 1 + 11 = 12 gives 2.5 and effect 2, 11 +
        // 22 = 33 gives 3.5 and effect 5.
        return effect != 0;
    }

    /// <summary>
    /// Uses the sums of MixOfWeight; a new pair belongs in both switches.
    /// </summary>
    private static string BannerSound(int sum) => sum switch
    {
        2 or 12 => "propmix_2",
        22 => "propmix_3",
        23 or 33 => "propmix_5",
        44 => "propmix_6",
        _ => "",
    };

    /// <summary>
    /// One of the two must be set, as callers use the result without a null check.
    /// </summary>
    private BaseItem MixCentre => m_MixItem ?? m_OnclickItem!;

    /// <summary>The group's pieces step away from the tapped piece, then gather onto it.</summary>
    public IEnumerator SpecialMix(List<BaseItem> list)
    {
        var centre = MixCentre;
        var at = centre.transform.localPosition;
        foreach (var p in list)
        {
            if (p.ClearedComponet != null) p.ClearedComponet.IsClearing = true;
            // Only the direction counts, so near and far pieces step back equally, 0.3 units per
            // axis. Row numbers grow downwards and local y upwards, hence the turned sign: a piece
            // in a lower row gets dy -1. The centre gets 0 and stays.
            float dx = p.X > centre.X ? 1 : p.X < centre.X ? -1 : 0;
            float dy = p.Y > centre.Y ? -1 : p.Y < centre.Y ? 1 : 0;
            var local = p.transform.localPosition;
            p.StopMotion();
            var seq = Tween.Sequence();
            seq.Append(p.transform.DOLocalMove(new Vector3(local.X + 0.3f * dx, local.Y + 0.3f * dy, local.Z), 0.15f));
            seq.Append(p.transform.DOLocalMove(at, 0.15f));
            seq.SetTarget(p.transform);
        }
        yield return MixGather;
        Debuger.Log("融合完成");
    }

    private static BaseItem TakeHeaviest(List<BaseItem> list)
    {
        // On equal weights the earliest piece wins. It leaves the list, so a second call finds the
        // next heaviest; an empty list would throw.
        int best = 0;
        for (int i = 1; i < list.Count; i++)
            if (list[i].weight > list[best].weight) best = i;
        var p = list[best];
        list.RemoveAt(best);
        return p;
    }

    public IEnumerator ChooseMixEffectAnim(List<BaseItem> list)
    {
        // The caller's list must hold at least two pieces and loses them here. Weights 1, 22 and
        // 11 give 22, then 11, so the sum is 33.
        var item1 = TakeHeaviest(list);
        var item2 = TakeHeaviest(list);
        yield return PropMixAnim(item1, item2, 0);
        int sum = item1.weight + item2.weight;
        if (!MixOfWeight(sum, out var multiplier, out var effect)) yield break;
        m_PropNum = multiplier;
        // Only effects 4 and 5 use the colour; ANY, when no colour is found, makes them convert
        // normal pieces of each colour.
        var colour = (item1.SelfType == ItemType.COLORCLEAR ? item1 : item2).ColorComponet?.Color ?? ColorType.ANY;
        var tapped = MixCentre;
        yield return effect switch
        {
            1 => ClearMix1Anim(tapped),
            2 => ClearMix2Anim(tapped),
            3 => ClearMix3Anim(tapped, true),
            4 => ClearMix4Anim(tapped, colour),
            5 => ClearMix5Anim(tapped, colour),
            _ => ClearMix6Anim(tapped.X, tapped.Y),
        };
    }

    /// <summary>The banner: sound, the two pictures, shown at the tapped piece and hidden 2.8 s later.</summary>
    public IEnumerator PropMixAnim(BaseItem item1, BaseItem item2, int count)
    {
        var sound = BannerSound(item1.weight + item2.weight);
        if (sound.Length > 0) BoardSound.Play(sound);
        var banner = m_GO_PropMix;
        SetMaterialTex(banner?.transform.Find("Pic1")?.GetComponent<SpriteRenderer>() ?? BannerPicture(banner, "Pic1", -0.55f), item1, ref m_PropMixPic1);
        SetMaterialTex(banner?.transform.Find("Pic2")?.GetComponent<SpriteRenderer>() ?? BannerPicture(banner, "Pic2", 0.55f), item2, ref m_PropMixPic2);
        if (banner != null)
        {
            banner.SetActive(true);
            banner.transform.position = MixCentre.transform.position;
            // Hidden after 2.8 s, while the coroutine waits only 1.5 s: the mix starts under the
            // visible banner.
            MyGameObjectPool.Instance.CollectObject(banner, 2.8f);
        }
        yield return MixBanner;
    }

    private static SpriteRenderer? BannerPicture(GameObject? banner, string name, float x)
    {
        if (banner == null) return null;
        var go = new GameObject(name);
        go.transform.SetParent(banner.transform, false);
        go.transform.localPosition = new Vector3(x, 0, 0);
        go.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sortingOrder = BoardEffectTemplates.EffectOrder + 5;
        return r;
    }

    /// <summary>The banner picture of a piece's kind; other kinds leave the picture as it is.</summary>
    public void SetMaterialTex(SpriteRenderer? mat, BaseItem item, ref int shown)
    {
        int index = item.SelfType switch
        {
            ItemType.HANG_CLEAR => 0,
            ItemType.LIE_CLEAR => 1,
            ItemType.BOMB => 2,
            ItemType.COLORCLEAR => item.ColorComponet?.Color switch
            {
                ColorType.GREEN => 3,
                ColorType.PURPLE => 4,
                ColorType.RED => 5,
                ColorType.YELLOW => 6,
                _ => -1,
            },
            _ => -1,
        };
        if (index < 0) return;
        shown = index;
        if (mat != null) mat.sprite = BoardArt.Get(s_MixArt[index]);
    }

    /// <summary>A row and a column clear through the tapped cell.</summary>
    public IEnumerator ClearMix1Anim(BaseItem item)
    {
        Debuger.Log("混合效果1");
        BoardSound.Play("propmix_1");
        ClearHang(item.X, item.Y, true, true);
        ClearLie(item.X, item.Y, true, true);
        Vibrate();
        yield return MixShort;
    }

    /// <summary>Three column and three row clears around the tapped cell.</summary>
    public IEnumerator ClearMix2Anim(BaseItem item)
    {
        Debuger.Log("混合效果2");
        Vibrate();
        BoardSound.Play(SoundHangLie);
        int x = item.X, y = item.Y;
        // Lines off the board are skipped: a tap in column 0 clears columns 0 and 1 only.
        for (int c = x - 1; c <= x + 1; c++)
            if (c >= 0 && c < xLie) ClearLie(c, y, false, true);
        for (int r = y + 1; r >= y - 1; r--)
            if (r >= 0 && r < yHang) ClearHang(x, r, false, true);
        while (m_AnimCount != 0) yield return WaitForEndOfFrame.Instance;
        // Reached once m_AnimCount is zero, so the fill does not start during counted animations.
        yield return MixShort;
        StartFill();
    }

    /// <summary>The 5 × 5 blast of two bombs.</summary>
    public IEnumerator ClearMix3Anim(BaseItem item, bool isFinal)
    {
        BoardSound.Play(SoundBomb);
        Debuger.Log("混合效果3");
        var go = MyGameObjectPool.Instance.CreateObject("BigBombClearPrefab", BoardEffectTemplates.BigBomb(this), m_TF_Other);
        // A reused object may hang under another parent, and the position set below is relative to
        // m_TF_Other.
        if (!ReferenceEquals(go.transform.parent, m_TF_Other)) go.transform.SetParent(m_TF_Other, false);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = CorrectPosition(item.X, item.Y);
        Vibrate();
        yield return BigBombAnim(item, go.transform, isFinal);
    }

    public IEnumerator BigBombAnim(BaseItem item, Transform prefab, bool isFinal)
    {
        m_AnimCount++;
        // Copied first, as the loop clears this piece's own cell too. InBoard trims the square: at
        // corner 0, 0 only 9 of 25 cells remain.
        int x = item.X, y = item.Y;
        for (int r = y + 2; r >= y - 2; r--)
            for (int c = x - 2; c <= x + 2; c++)
                if (InBoard(c, r)) ClearItem(c, r, true);
        if (isFinal)
        {
            if (item.ClearedComponet != null) item.ClearedComponet.IsClearing = false;
            // Lowered before StartFill, so this blast no longer counts as running when the fill
            // begins.
            m_AnimCount--;
            if (!m_IsEndGame) StartFill();
        }
        yield return MixSecond;
        MyGameObjectPool.Instance.CollectObject(prefab.gameObject);
    }

    /// <summary>The colour's normal pieces turn into row or column clears, then every line clear on the board fires.</summary>
    public IEnumerator ClearMix4Anim(BaseItem item, ColorType color)
    {
        Debuger.Log("混合效果4");
        StartConversions(item, color, bomb: false);
        // The trails need 0.5 s, so the new specials are in place before ListSpecials looks for
        // them.
        yield return MixSecond;
        // Listed before the fill, so pieces created by it do not fire; specials that were there
        // before the mix do.
        ListSpecials(ItemType.HANG_CLEAR, ItemType.LIE_CLEAR);
        StartFill();
        m_IsMixPlaying = true;
        while (m_IsMixPlaying) yield return WaitForEndOfFrame.Instance;
        yield return MixHalf;
        Vibrate();
        BoardSound.Play(SoundHangLie);
        foreach (var p in m_MixFire)
        {
            // Asked anew for each piece, since a line fired earlier in this loop may have cleared
            // it.
            if (!StillOnBoard(p)) continue;
            if (p.SelfType == ItemType.HANG_CLEAR) ClearHang(p, true, true);
            else ClearLie(p, p.X, p.Y, true, true);
        }
        m_MixFire.Clear();
        StartFill();
    }

    /// <summary>The colour's normal pieces turn into bombs, then every bomb on the board goes off.</summary>
    public IEnumerator ClearMix5Anim(BaseItem item, ColorType color)
    {
        Debuger.Log("混合效果5");
        StartConversions(item, color, bomb: true);
        ResetMapSiblingIndex();
        yield return MixSecond;
        ListSpecials(ItemType.BOMB, ItemType.BOMB);
        StartFill();
        m_IsMixPlaying = true;
        while (m_IsMixPlaying) yield return WaitForEndOfFrame.Instance;
        yield return MixHalf;
        BoardSound.Play(SoundBomb);
        Vibrate();
        foreach (var p in m_MixFire)
        {
            if (!StillOnBoard(p)) continue;
            // Set before the blast, so a check of isCleared during it already finds this bomb
            // spent.
            p.ClearedComponet!.isCleared = true;
            ClearBomb(p, false, true);
        }
        m_MixFire.Clear();
        yield return null;
        StartFill();
    }

    /// <summary>
    /// Removed pieces are moved under m_TF_Other, so that parent means gone; a piece without a
    /// clear component counts as gone too.
    /// </summary>
    private bool StillOnBoard(BaseItem p) =>
        IsAlive(p) && !ReferenceEquals(p.transform.parent, m_TF_Other) && p.ClearedComponet is { isCleared: false };

    /// <summary>
    /// Goes from the last row up to row 0, and the specials later fire in that order; pass one type
    /// twice to list a single kind.
    /// </summary>
    private void ListSpecials(ItemType a, ItemType b)
    {
        m_MixFire.Clear();
        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
                if (m_MapArray[x, y] is { } p && IsAlive(p) && (p.SelfType == a || p.SelfType == b)) m_MixFire.Add(p);
    }

    // A trail flies from the tapped piece to every normal piece of the colour and turns it into a special.
    private void StartConversions(BaseItem item, ColorType color, bool bomb)
    {
        var from = item.transform.position;
        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
            {
                if (m_MapTypeArray[x, y] != ItemType.NORMAL || m_MapArray[x, y] is not { } p || !IsAlive(p)) continue;
                if (p.ColorComponet == null || (color != ColorType.ANY && p.ColorComponet.Color != color)) continue;
                var trail = MyGameObjectPool.Instance.CreateObject("Trail", BoardEffectTemplates.Trail(this), m_TF_Other);
                trail.transform.position = from;
                trail.transform.localScale = Vector3.One;
                // The callback runs after the loops have moved on, so it needs its own copy of the
                // cell.
                int cx = x, cy = y;
                trail.transform.DOMove(p.transform.position, 0.5f).OnComplete(() =>
                {
                    MyGameObjectPool.Instance.CollectObject(trail);
                    // If the piece was cleared or replaced during the flight, the cell stays as it
                    // is.
                    if (!IsAlive(p) || !ReferenceEquals(m_MapArray[cx, cy], p)) return;
                    MyGameObjectPool.Instance.CollectObject(p.gameObject);
                    p.transform.SetParent(m_TF_Other, true);
                    var kind = bomb ? ItemType.BOMB : GameRandom.Range(0, 2) == 1 ? ItemType.HANG_CLEAR : ItemType.LIE_CLEAR;
                    CreateNewItem(cx, cy, kind);
                });
            }
    }

    /// <summary>Every piece on the board that can be cleared is cleared, firing every special.</summary>
    public IEnumerator ClearMix6Anim(int itemX, int itemY)
    {
        Debuger.Log("混合效果6");
        BoardSound.Play(SoundBomb);
        Vibrate();
        // Each cell is read when its turn comes, so one changed by an earlier clear is judged by
        // what it holds now.
        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
                if (m_MapArray[x, y] is { ClearedComponet: not null }) ClearItem(x, y, true);
        yield return MixHalf;
        StartFill();
    }
}
