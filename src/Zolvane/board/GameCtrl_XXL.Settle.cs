using System.Collections;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

public partial class GameCtrl_XXL
{
    private static readonly WaitForSeconds ShuffleWait = new(0.7f);

    private readonly List<BaseItem> m_ShuffleList = new();
    private readonly List<BaseItem> m_ShuffleDeal = new();
    private readonly List<BaseItem> m_RefillList = new();

    /// <summary>Pieces falling out of the board whose arrival has not been counted yet.</summary>
    [NonCloned] private int m_LeavingCount;

    /// <summary>Starts the settle unless one is running; a call meanwhile is dropped.</summary>
    public void StartFill()
    {
        if (isFilling) return;
        isFilling = true;
        StartCoroutine(AllFill());
    }

    /// <summary>The settle: waits for the effects, lets the board fall and refill, then decides the level.</summary>
    public IEnumerator AllFill()
    {
        while (m_AnimCount != 0) yield return WaitForEndOfFrame.Instance;
        float d = Fill();
        if (d > 0) yield return new WaitForSeconds(d);
        else yield return null;
        // A collectible leaving in this pass counts before the level is judged.
        for (float waited = 0; m_LeavingCount > 0 && waited < 1f; waited += Time.deltaTime) yield return null;
        m_LeavingCount = 0;

        if (m_IsMixPlaying)
        {
            isFilling = false;
            m_IsMixPlaying = false;
            yield break;
        }

        if (JudgeMissionComplete() && !m_IsEndGame && !m_IsResultReported) yield return WinSequence();
        else if (GameMap.m_LimitNum > 0 || m_IsEndGame) ResetMap();
        else if (!m_IsResultReported)
        {
            yield return WaitForFlights();
            LevelLost();
        }

        isFilling = false;
        m_IsClicking = false;
        for (int x = 0; x < xLie; x++)
            for (int y = 0; y < yHang; y++)
            {
                var p = m_MapArray[x, y];
                if (!JudgeSpecial(p)) continue;
                p!.transform.Find("Effect")?.gameObject.SetActive(CheckAroundSpecial(p));
            }
        ChangeNormalSprite();
    }

    /// <summary>One gravity-and-refill pass; the seconds until its longest fall ends.</summary>
    public float Fill()
    {
        int longest = 0;
        m_wyjTime = 2;
        for (int y = yHang - 2; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
            {
                var type = m_MapTypeArray[x, y];
                if (type is ItemType.EMPTY or ItemType.WALL) continue;
                int last = FindLieLastIndex(x);
                var p = m_MapArray[x, y];
                if (!IsAlive(p) || !p.CanMove()) continue;
                if (p.SelfType != ItemType.WANGYUANJING) FallOne(p, x, y, last, ref longest);
                else if (p.SelfDetailType == ItemType.WANGYUANJING2) FallTelescope(p, x, y, last, ref longest);
            }

        for (int x = 0; x < xLie; x++) Refill(x, ref longest);

        ResetMapSiblingIndex();
        for (int x = 0; x < xLie; x++)
            for (int y = 0; y < yHang; y++)
                if (m_MapTypeArray[x, y] is not (ItemType.EMPTY or ItemType.WALL) && m_MapArray[x, y] is { } p && p.CanMove())
                    p.MovedComponet!.SelfMove();
        return fillTime * longest;
    }

    private void FallOne(BaseItem p, int x, int y, int last, ref int longest)
    {
        int count = 0, t = 0;
        FindBelow(x, y, out count, out t);
        if (t == last && p.m_ClearType == ItemClearType.DROP && CheckIsMissionTarget(p.SelfType)) t = last + 1;
        if (t <= y) return;
        p.Y = t;
        longest = Math.Max(longest, t - y);
        p.MovedComponet!.m_MoveTIme = fillTime * (t - y);
        if (t == last + 1)
        {
            p.transform.SetParent(m_TF_Other, true);
            p.MovedComponet.onMoveEnd = MoveEnd;
            m_LeavingCount++;
            p.MovedComponet.SelfMove();
        }
        else
        {
            m_MapArray[x, t] = p;
            m_MapTypeArray[x, t] = p.SelfType;
        }
        CreateNewItem(x, y, ItemType.EMPTY);
    }

    private void FallTelescope(BaseItem p, int x, int y, int last, ref int longest)
    {
        if (x + 1 >= xLie || m_MapArray[x + 1, y] is not { } q || !q.CanMove()) return;
        int t = 0;
        FindBelow2(x, y, out t);
        if (t == last && CheckIsMissionTarget(ItemType.WANGYUANJING)) t = last + 1;
        if (t <= y) return;
        longest = Math.Max(longest, t - y);
        p.MovedComponet!.m_MoveTIme = fillTime * (t - y);
        q.MovedComponet!.m_MoveTIme = fillTime * (t - y);
        p.Y = t;
        q.Y = t;
        if (t == last + 1)
        {
            p.transform.SetParent(m_TF_Other, true);
            q.transform.SetParent(m_TF_Other, true);
            p.MovedComponet.onMoveEnd = MoveEnd;
            m_LeavingCount++;
        }
        else
        {
            m_MapArray[x, t] = p;
            m_MapArray[x + 1, t] = q;
            m_MapTypeArray[x, t] = ItemType.WANGYUANJING;
            m_MapTypeArray[x + 1, t] = ItemType.WANGYUANJING;
        }
        p.MovedComponet.SelfMove();
        q.MovedComponet.SelfMove();
        CreateNewItem(x, y, ItemType.EMPTY);
        CreateNewItem(x + 1, y, ItemType.EMPTY);
    }

    /// <summary>New pieces for the open top of a column, stacked above it so that they fall in.</summary>
    private void Refill(int x, ref int longest)
    {
        int s = FindLieTop(x);
        m_RefillList.Clear();
        for (int y = 0; y < yHang; y++)
        {
            var type = m_MapTypeArray[x, y];
            if (type == ItemType.WALL) continue;
            if (type != ItemType.EMPTY) break;
            var piece = CreateNewItem(x, y, ItemType.NORMAL);
            if (piece == null) break;
            m_MapArray[x, y] = piece;
            if (piece.ColorComponet is { } c) c.SetColor((ColorType)GameRandom.Range(0, c.NumColors));
            m_RefillList.Add(piece);
        }
        int start = s;
        for (int i = m_RefillList.Count - 1; i >= 0; i--, start--)
        {
            var piece = m_RefillList[i];
            piece.transform.localPosition = CorrectPosition(x, start);
            int distance = piece.Y - start;
            if (piece.MovedComponet != null) piece.MovedComponet.m_MoveTIme = fillTime * distance;
            longest = Math.Max(longest, distance);
        }
        m_RefillList.Clear();
    }

    /// <summary>The lowest row of the column that is not WALL; the last row when the column is all WALL.</summary>
    public int FindLieLastIndex(int x)
    {
        for (int y = yHang - 1; y >= 0; y--)
            if (m_MapTypeArray[x, y] != ItemType.WALL) return y;
        return yHang - 1;
    }

    /// <summary>The row above the column's first open row (rows 0 to 7); −1 when they are all WALL.</summary>
    public int FindLieTop(int x)
    {
        for (int y = 0; y < yHang - 1; y++)
            if (m_MapTypeArray[x, y] != ItemType.WALL) return y - 1;
        return -1;
    }

    /// <summary>Landing scan of a one-cell piece: the lowest EMPTY cell reached through EMPTY and WALL cells.</summary>
    public void FindBelow(int x, int y, out int count, out int belowY)
    {
        count = 0;
        belowY = 0;
        for (int row = y + 1; row < yHang; row++)
        {
            var type = m_MapTypeArray[x, row];
            if (type == ItemType.EMPTY)
            {
                count++;
                belowY = row;
            }
            else if (type != ItemType.WALL)
            {
                break;
            }
        }
    }

    /// <summary>Landing scan of a telescope over columns x and x + 1.</summary>
    public void FindBelow2(int x, int y, out int belowY)
    {
        belowY = 0;
        for (int row = y + 1; row < yHang; row++)
        {
            var a = m_MapTypeArray[x, row];
            var b = m_MapTypeArray[x + 1, row];
            if (a == ItemType.EMPTY && b == ItemType.EMPTY) belowY = row;
            else if (!(a == ItemType.WALL && b == ItemType.WALL)) break;
        }
    }

    /// <summary>A piece that fell out of the board reaches its target, or is hidden when the target is done.</summary>
    public void MoveEnd(BaseItem item)
    {
        m_LeavingCount = Math.Max(m_LeavingCount - 1, 0);
        if (m_CurrentTargetDic.TryGetValue(item.SelfType, out var count))
        {
            if (item.SelfType == ItemType.WANGYUANJING)
            {
                m_wyjTime = m_wyjTime == 2 ? 1 : 2;
                if (count > 0 && item.transform.childCount > 0 && item.transform.GetChild(0).gameObject.activeSelf)
                    ClearOneMissionTarget(item.transform, ItemType.WANGYUANJING, false);
            }
            else if (count <= 0)
            {
                MyGameObjectPool.Instance.CollectObject(item.gameObject);
            }
            else
            {
                ClearOneMissionTarget(item.transform, item.SelfType, false);
            }
        }
        if (item.MovedComponet != null) item.MovedComponet.onMoveEnd = null;
    }

    /// <summary>Shuffles the board when it has no move.</summary>
    public void ResetMap()
    {
        if (CheckCurrentMap() <= 0) StartCoroutine(ResetAnim());
    }

    public Routine UseDice() => StartCoroutine(ResetAnim());

    /// <summary>
    /// Deals the normal pieces onto the normal cells until a move exists; after <see cref="MaxRefreshRounds"/>
    /// deals a neighbouring pair is given one colour, and a board where no pair exists ends the level as lost.
    /// </summary>
    public IEnumerator ResetAnim()
    {
        m_ShuffleList.Clear();
        for (int y = 0; y < yHang; y++)
            for (int x = 0; x < xLie; x++)
                if (m_MapTypeArray[x, y] == ItemType.NORMAL && m_MapArray[x, y] is { } p) m_ShuffleList.Add(p);

        int deals = 0, moves = 0;
        while (true)
        {
            deals++;
            m_ShuffleDeal.Clear();
            foreach (var p in m_ShuffleList)
                m_ShuffleDeal.Insert(m_ShuffleDeal.Count == 0 ? 0 : GameRandom.Range(0, m_ShuffleDeal.Count), p);
            int i = 0;
            for (int y = 0; y < yHang; y++)
                for (int x = 0; x < xLie; x++)
                {
                    if (m_MapTypeArray[x, y] != ItemType.NORMAL || i >= m_ShuffleDeal.Count) continue;
                    var piece = m_ShuffleDeal[i++];
                    m_MapArray[x, y] = piece;
                    piece.X = x;
                    piece.Y = y;
                }
            moves = CheckCurrentMap();
            if (moves > 0) break;
            if (deals >= MaxRefreshRounds)
            {
                if (ForcePair()) moves = CheckCurrentMap();
                break;
            }
        }
        ResetMapSiblingIndex();
        Debuger.LogError("地图刷新次数" + deals + "        可消除的方块组   " + moves);
        foreach (var p in m_ShuffleList)
            p.MovedComponet?.ChangeMove(CorrectPosition(p.X, p.Y));
        if (moves <= 0)
        {
            Debuger.LogError("no move can be made on this board; the level is lost");
            LevelLost();
            m_IsEndGame = true;
        }
        yield return null;
        ChangeNormalSprite();
        yield return ShuffleWait;
    }
}
