using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Board;

public partial class GameCtrl_XXL
{
    private static readonly WaitForSeconds GatherWait = new(0.4f);
    private static readonly WaitForSeconds ClearWait = new(0.1f);

    protected override void Update()
    {
        if (m_IsPause) return;
        ReadTouch();
        StarBarStep(Time.deltaTime);
    }

    /// <summary>At most one new touch a frame: the piece under it starts a tap.</summary>
    private void ReadTouch()
    {
        if (!Input.GetMouseButtonDown(0) || m_IsEndGame || m_IsClicking) return;
        // A press on a panel or button above the board is theirs.
        if (EventSystem.current?.IsPointerOverGameObject() == true) return;
        var camera = Camera.main;
        if (camera == null) return;
        var world = camera.ScreenToWorldPoint(Input.mousePosition);
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit == null) return;
        var piece = hit.GetComponent<BaseItem>();
        if (piece == null || ReferenceEquals(piece, m_OnclickItem)) return;
        m_OnclickItem = piece;
        OnclickItemClickEvent();
    }

    /// <summary>Taps the piece on a cell, as a touch on it would.</summary>
    private readonly List<BaseItem> m_TapGroup = new(81);

    public bool TapCell(int x, int y)
    {
        if (m_IsPause || m_IsEndGame || m_IsClicking) return false;
        var piece = m_MapArray[x, y];
        if (!IsAlive(piece) || ReferenceEquals(piece, m_OnclickItem)) return false;
        m_OnclickItem = piece;
        OnclickItemClickEvent();
        return true;
    }

    /// <summary>Screen point of a cell's centre through the main camera.</summary>
    public Vector2 ScreenPointOfCell(int x, int y)
    {
        var world = m_TF_Map != null ? m_TF_Map.TransformPoint(CorrectPosition(x, y)) : CorrectPosition(x, y);
        var screen = Camera.main?.WorldToScreenPoint(world) ?? world;
        return new Vector2(screen.X, screen.Y);
    }

    public void OnclickItemClickEvent()
    {
        var piece = m_OnclickItem;
        // A lost level takes no tap until the player continues it.
        if (m_IsEndGame || m_IsLost || piece == null || piece.ClearedComponet is { IsClearing: true })
        {
            m_OnclickItem = null;
            return;
        }
        StartCoroutine(ClickAnim());
    }

    /// <summary>The tap routine: dispatches the tapped piece to its group clear, its special effect or a mix.</summary>
    public IEnumerator ClickAnim()
    {
        var tapped = m_OnclickItem;
        if (tapped == null) yield break;
        if (m_IsChoose != 0)
        {
            // An armed board prop takes the tap instead of a move.
            yield return PropTap(tapped);
            yield break;
        }
        var found = MatchItems(tapped);
        if (found == null || found.Count == 0)
        {
            tapped.m_Anim?.SetInteger(NormalAnimCallBack.Parameter, 1);
            m_OnclickItem = null;
            yield break;
        }
        if (GameMap.m_LimitNum < 1 || m_IsClicking)
        {
            m_OnclickItem = null;
            yield break;
        }
        m_IsClicking = true;
        // The search's list is refilled by every later search (the settle's hints): the tap keeps its own copy.
        var group = m_TapGroup;
        group.Clear();
        group.AddRange(found);
        if (GameMap.m_LimitType == 1)
        {
            GameMap.m_LimitNum--;
            ShowLimit();
        }
        if (JudgeSpecial(tapped))
        {
            m_OnclickItem = null;
            yield return SpecialTap(tapped, group);
            // The effects start the settle; when none could start, the board must not stay locked.
            if (m_AnimCount == 0 && !isFilling) StartFill();
            yield break;
        }

        int weight = 0, normalCount = 0;
        foreach (var p in group)
        {
            int w = p.SelfType == ItemType.WANGZHONGPIQIU ? 3
                : p.SelfType == ItemType.PIQIU ? 2
                : m_MapBarrierArray[p.X, p.Y] != null ? 1 : 0;
            weight = Math.Max(weight, w);
            if (p.SelfType == ItemType.NORMAL) normalCount++;
        }

        if (normalCount >= 5)
        {
            var centre = tapped.transform.localPosition;
            foreach (var p in group)
            {
                if (p.SelfType != ItemType.NORMAL) continue;
                Gather(p, tapped, centre);
            }
            yield return GatherWait;
        }

        BoardSound.Play(weight switch
        {
            3 => BoardSound.BubbleBreak,
            2 => BoardSound.BalloonBreak,
            1 => BoardSound.IceBreak,
            _ => BoardSound.ItemClear,
        });

        int tx = tapped.X, ty = tapped.Y;
        if (normalCount >= 9) ClearItem(tx, ty, 2);
        else if (normalCount >= 7) ClearItem(tx, ty, 1);
        else if (normalCount >= 5) ClearItem(tx, ty, 0);

        foreach (var p in group)
        {
            if (normalCount >= 5 && ReferenceEquals(p, tapped)) continue;
            ClearItem(p.X, p.Y, true);
        }

        m_PlayerAllScores += (180 + 10 * normalCount) * normalCount;
        UpdateScore();
        yield return ClearWait;
        StartFill();
        m_OnclickItem = null;
    }

    /// <summary>A gathering normal piece moves a step away from the tapped one, then onto it.</summary>
    private void Gather(BaseItem p, BaseItem tapped, Vector3 centre)
    {
        var bg = p.m_TF_NormalBG;
        bg?.gameObject.SetActive(true);
        if (p.MyImage != null) p.MyImage.sortingOrder = 11;
        if (bg?.GetComponent<SpriteRenderer>() is { } bgr) bgr.sortingOrder = 10;
        var local = p.transform.localPosition;
        float dx = p.X > tapped.X ? 0.3f : p.X < tapped.X ? -0.3f : 0f;
        float dy = p.Y < tapped.Y ? 0.3f : p.Y > tapped.Y ? -0.3f : 0f;
        p.StopMotion();
        var seq = Tween.Sequence();
        seq.Append(p.transform.DOLocalMove(new Vector3(local.X + dx, local.Y + dy, 0), 0.25f));
        seq.Append(p.transform.DOLocalMove(centre, 0.15f));
        seq.OnComplete(() => bg?.gameObject.SetActive(false));
        seq.SetTarget(p.transform);
    }

    /// <summary>Vibrates the device once; the desktop has no motor, so nothing happens there.</summary>
    public void Vibrate()
    {
    }
}
