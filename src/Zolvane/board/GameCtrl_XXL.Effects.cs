/*
 * Runs the effects of special pieces as coroutines on the board controller, so they go on after
 * the piece itself is back in the pool. A special's Clear calls ClearHang, ClearLie, ClearBomb or
 * ClearColor, and SpecialTap handles a tap on one special or a mixed group. The effects walk
 * m_MapArray and m_MapTypeArray and clear cells through ClearItem; a special met on the way can
 * fire its own effect, so they chain. Where a method takes them, isMix silences the sound and
 * isFinal lets the effect call StartFill outside the end game.
 */
using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Foundation;

namespace Zolvane.Board;

// The special pieces' effects: row and column sweeps, the bomb's blast and the colour clear's beams. Each keeps
// m_AnimCount raised while it runs, so the settle waits for all of them.
public partial class GameCtrl_XXL
{
    public const string SoundHangLie = "xxl_hanglie";
    public const string SoundBomb = "xxl_bomb";

    private static readonly WaitForSeconds BlastLinger = new(1f);
    /// <summary>
    /// Equals the length of the DOScale growth in ClearColorAnim, so the piece is pooled only when
    /// fully grown.
    /// </summary>
    private static readonly WaitForSeconds ColourGrow = new(0.5f);
    private static readonly WaitForSeconds BeamFlight = new(2f);
    private static readonly WaitForSeconds ColourShortWait = new(0.2f);

    // The tapped special of a running mix.
    private BaseItem? m_MixItem;

    // Halves still running per row or column effect object: it goes back to the pool when both have ended.
    private readonly Dictionary<Transform, int> m_LineHalvesLeft = new();

    /// <summary>
    /// Fires a tapped special. A lone one is cleared at once; a group plays its mix, gives up its
    /// cells, then runs the joint effect and scores it.
    /// </summary>
    private IEnumerator SpecialTap(BaseItem tapped, List<BaseItem> group)
    {
        // Starts the count afresh, as the score below is worked out from it.
        m_NormalCount = 0;
        if (group.Count == 1)
        {
            ClearItem(tapped.X, tapped.Y, true);
            Vibrate();
            yield break;
        }
        m_MixItem = tapped;
        m_IsPlayingMixAnim = true;
        yield return SpecialMix(group);
        Debuger.Log("开始使用道具组效果");
        foreach (var p in group)
        {
            // The mix takes time, so a piece that has gone meanwhile is passed over.
            if (!IsAlive(p)) continue;
            MyGameObjectPool.Instance.CollectObject(p.gameObject);
            p.transform.SetParent(m_TF_Other, true);
            if (p.ClearedComponet != null) p.ClearedComponet.isCleared = true;
            if (ReferenceEquals(m_MapArray[p.X, p.Y], p)) CreateNewItem(p.X, p.Y, ItemType.EMPTY);
        }
        yield return ChooseMixEffectAnim(group);
        m_MixItem = null;
        m_IsPlayingMixAnim = false;
        // With m_PropNum 2 and m_NormalCount 5 this is 2 × 1000 = 2000; the cast drops any
        // fraction.
        int gained = (int)(m_PropNum * (m_NormalCount * 200));
        m_PlayerAllScores += gained;
        Debuger.Log("使用道具获得分数为  " + gained);
        UpdateScore();
    }

    /// <summary>Takes a piece off its cell without clearing it: no animation, target or effect.</summary>
    public void RemovePiece(BaseItem piece)
    {
        int x = piece.X, y = piece.Y;
        MyGameObjectPool.Instance.CollectObject(piece.gameObject);
        if (piece.ClearedComponet != null) piece.ClearedComponet.isCleared = true;
        piece.transform.SetParent(m_TF_Other, true);
        // The reference check keeps a newer piece in that cell from being replaced by EMPTY.
        if (InBoard(x, y) && ReferenceEquals(m_MapArray[x, y], piece)) CreateNewItem(x, y, ItemType.EMPTY);
    }

    private bool InBoard(int x, int y) => x >= 0 && x < xLie && y >= 0 && y < yHang;

    /// <summary>Row clear fired by a row-clear piece: empties its cell, then sweeps its row.</summary>
    public void ClearHang(BaseItem item, bool isFinal, bool isMix)
    {
        if (item == null) return;
        int x = item.X, y = item.Y;
        if (!isMix && !m_IsEndGame) BoardSound.Play(SoundHangLie);
        RemovePiece(item);
        StartHang(x, y, isFinal);
    }

    /// <summary>Row clear through a cell, leaving that cell alone.</summary>
    public void ClearHang(int x, int y, bool isFinal, bool isMix)
    {
        if (!isMix && !m_IsEndGame) BoardSound.Play(SoundHangLie);
        StartHang(x, y, isFinal);
    }

    private void StartHang(int x, int y, bool isFinal)
    {
        var fx = TakeLineEffect("HangClearPrefab", BoardEffectTemplates.HangClear(this), x, y);
        // One count per half, both added before either starts; EndLineHalf takes each back.
        m_AnimCount += 2;
        StartCoroutine(ClearHangAnim1(x, y, fx, isFinal));
        StartCoroutine(ClearHangAnim2(x, y, fx, isFinal));
    }

    /// <summary>Column clear fired from a cell: empties that cell, then sweeps its column.</summary>
    public void ClearLie(BaseItem? item, int itemX, int itemY, bool isFinal, bool isMix)
    {
        if (!isMix && !m_IsEndGame) BoardSound.Play(SoundHangLie);
        // Works from the coordinates, so ReachHangCell can pass a null item. A cell without a live
        // piece is still reset to EMPTY, except a wall.
        if (InBoard(itemX, itemY) && m_MapArray[itemX, itemY] is { } p && IsAlive(p)) RemovePiece(p);
        else if (InBoard(itemX, itemY) && m_MapTypeArray[itemX, itemY] != ItemType.WALL) CreateNewItem(itemX, itemY, ItemType.EMPTY);
        StartLie(itemX, itemY, isFinal);
    }

    /// <summary>Column clear through a cell, leaving that cell alone.</summary>
    public void ClearLie(int itemX, int itemY, bool isFinal, bool isMix)
    {
        if (!isMix && !m_IsEndGame) BoardSound.Play(SoundHangLie);
        StartLie(itemX, itemY, isFinal);
    }

    private void StartLie(int x, int y, bool isFinal)
    {
        var fx = TakeLineEffect("LieClearPrefab", BoardEffectTemplates.LieClear(this), x, y);
        m_AnimCount += 2;
        StartCoroutine(ClearLieAnim1(x, y, fx, isFinal));
        StartCoroutine(ClearLieAnim2(x, y, fx, isFinal));
    }

    private Transform TakeLineEffect(string key, GameObject template, int x, int y)
    {
        var go = MyGameObjectPool.Instance.CreateObject(key, template, m_TF_Other);
        go.transform.localPosition = CorrectPosition(x, y);
        go.transform.localScale = Vector3.One;
        m_LineHalvesLeft[go.transform] = 2;
        return go.transform;
    }

    // A half ends once its head is past its limit and every cell of its line is reached, so a slow frame
    // rate cannot leave the far cells of a line uncleared.
    private static Transform Head(Transform fx, int index) => fx.GetChild(0).GetChild(index);

    /// <summary>Left half of the row clear.</summary>
    public IEnumerator ClearHangAnim1(int itemX, int itemY, Transform prefab, bool isFinal)
    {
        var head = Head(prefab, 0);
        head.localPosition = Vector3.Zero;
        int next = itemX - 1;
        while (true)
        {
            head.localPosition = new Vector3(head.localPosition.X - m_ClearSpeed * Time.deltaTime, 0, 0);
            // One cell per frame, whatever the head's position: from column 5 the cells 4, 3, 2,
            // 1, 0 go in five frames, while the head may still be flying to its limit.
            if (next >= 0) ReachHangCell(next--, itemY);
            yield return WaitForEndOfFrame.Instance;
            if (head.position.X < -xMax_HangClear && next < 0) break;
        }
        // The left half finishes for start columns from 4, the right half for columns up to 3, so
        // exactly one of them asks for the fill.
        EndLineHalf(prefab, isFinal, itemX >= 4);
    }

    /// <summary>Right half of the row clear.</summary>
    public IEnumerator ClearHangAnim2(int itemX, int itemY, Transform prefab, bool isFinal)
    {
        var head = Head(prefab, 1);
        head.localPosition = Vector3.Zero;
        int next = itemX + 1;
        while (true)
        {
            head.localPosition = new Vector3(head.localPosition.X + m_ClearSpeed * Time.deltaTime, 0, 0);
            if (next < xLie) ReachHangCell(next++, itemY);
            yield return WaitForEndOfFrame.Instance;
            if (head.position.X > xMax_HangClear && next >= xLie) break;
        }
        EndLineHalf(prefab, isFinal, itemX <= 3);
    }

    /// <summary>Upper half of the column clear.</summary>
    public IEnumerator ClearLieAnim1(int itemX, int itemY, Transform prefab, bool isFinal)
    {
        var head = Head(prefab, 0);
        head.gameObject.SetActive(true);
        head.localPosition = Vector3.Zero;
        // The head moves relative to the effect, so the start cell's Y is added to compare it with
        // a cell's board position.
        float startY = CorrectPosition(itemX, itemY).Y;
        int next = itemY - 1;
        while (true)
        {
            head.localPosition = new Vector3(0, head.localPosition.Y + m_ClearSpeed * Time.deltaTime, 0);
            // Row numbers fall going up. A cell is reached when the head gets to its height, one
            // per frame at most; past world Y 5 the rest follow without that test.
            if (next >= 0 && (head.localPosition.Y + startY >= CorrectPosition(itemX, next).Y || head.position.Y > 5f)) ReachLieCell(itemX, next--);
            yield return WaitForEndOfFrame.Instance;
            if (head.position.Y > 5f && next < 0) break;
        }
        // Same split as for rows: the upper half finishes from row 5, the lower half up to row 4.
        EndLineHalf(prefab, isFinal, itemY >= 5);
    }

    /// <summary>Lower half of the column clear.</summary>
    public IEnumerator ClearLieAnim2(int itemX, int itemY, Transform prefab, bool isFinal)
    {
        var head = Head(prefab, 1);
        head.gameObject.SetActive(true);
        head.localPosition = Vector3.Zero;
        float startY = CorrectPosition(itemX, itemY).Y;
        int next = itemY + 1;
        while (true)
        {
            head.localPosition = new Vector3(0, head.localPosition.Y - m_ClearSpeed * Time.deltaTime, 0);
            // Mirror of the upper half: rows rise as the head goes down, and past world Y -5 the
            // remaining cells are taken one a frame.
            if (next < yHang && (head.localPosition.Y + startY <= CorrectPosition(itemX, next).Y || head.position.Y < -5f)) ReachLieCell(itemX, next++);
            yield return WaitForEndOfFrame.Instance;
            if (head.position.Y < -5f && next >= yHang) break;
        }
        EndLineHalf(prefab, isFinal, itemY <= 4);
    }

    private void EndLineHalf(Transform prefab, bool isFinal, bool finishing)
    {
        m_AnimCount--;
        // Given back only once neither half moves its head any more, whichever of them ends last.
        if (!m_LineHalvesLeft.TryGetValue(prefab, out var left) || left <= 1)
        {
            // The first half to end finds 2 and stores 1; the second finds 1 and lands here.
            m_LineHalvesLeft.Remove(prefab);
            MyGameObjectPool.Instance.CollectObject(prefab.gameObject);
        }
        else m_LineHalvesLeft[prefab] = left - 1;
        // The finishing half hides the effect and starts the fill even while the other half still
        // runs; the other's share of m_AnimCount stays raised until it ends.
        if (!finishing) return;
        prefab.gameObject.SetActive(false);
        if (isFinal && !m_IsEndGame) StartFill();
    }

    // A piece a sweep can act on: one with a clear component not yet cleared.
    private BaseItem? SweepTarget(int x, int y)
    {
        var p = m_MapArray[x, y];
        if (!IsAlive(p) || p.ClearedComponet == null || p.ClearedComponet.isCleared) return null;
        if (m_MapTypeArray[x, y] == ItemType.NORMAL)
        {
            // Scoring happens inside this lookup, so call it once per reached cell: two normal
            // pieces in a line add 400.
            m_PlayerAllScores += 200;
            UpdateScore();
        }
        return p;
    }

    private void ReachHangCell(int x, int y)
    {
        var p = SweepTarget(x, y);
        if (p == null) return;
        // A row special in a row sweep is only removed, since its row is already being swept; a
        // column special fires its column, silently and with its own fill.
        switch (m_MapTypeArray[x, y])
        {
            case ItemType.HANG_CLEAR: RemovePiece(p); break;
            case ItemType.LIE_CLEAR: ClearLie(null, x, y, true, true); break;
            default: ClearByEffect(x, y); break;
        }
    }

    private void ReachLieCell(int x, int y)
    {
        var p = SweepTarget(x, y);
        if (p == null) return;
        // The same with the roles swapped: a column special is removed, a row special fires.
        // ClearHang removes p itself.
        switch (m_MapTypeArray[x, y])
        {
            case ItemType.LIE_CLEAR: RemovePiece(p); break;
            case ItemType.HANG_CLEAR: ClearHang(p, true, true); break;
            default: ClearByEffect(x, y); break;
        }
    }

    private bool ClearByEffect(int x, int y) => ClearItem(x, y, true);

    /// <summary>The blast of the 3 × 3 square around the bomb.</summary>
    public void ClearBomb(BaseItem? item, bool isFinal, bool isMix)
    {
        if (item == null) return;
        if (!isMix) BoardSound.Play(SoundBomb);
        var go = MyGameObjectPool.Instance.CreateObject("BombClearPrefab", BoardEffectTemplates.Bomb(this), m_TF_Other);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = CorrectPosition(item.X, item.Y);
        StartCoroutine(BombAnim(item, go.transform, isFinal));
    }

    public IEnumerator BombAnim(BaseItem item, Transform prefab, bool isFinal)
    {
        m_AnimCount++;
        int count = 0, bx = item.X, by = item.Y;
        // No yield inside the loops, so the whole square is hit in one step. A bomb at (0, 0)
        // reaches only columns 0 to 1 and rows 0 to 1; InBoard drops the rest.
        for (int x = bx - 1; x <= bx + 1; x++)
            for (int y = by + 1; y >= by - 1; y--)
            {
                if (!InBoard(x, y) || m_MapTypeArray[x, y] is ItemType.EMPTY or ItemType.WALL) continue;
                var p = m_MapArray[x, y];
                if (x == bx && y == by)
                {
                    if (IsAlive(p)) RemovePiece(p);
                    continue;
                }
                if (!IsAlive(p) || p.ClearedComponet == null) continue;
                if (m_MapTypeArray[x, y] == ItemType.NORMAL) count++;
                if (m_MapTypeArray[x, y] == ItemType.BOMB && !p.ClearedComponet.isCleared)
                {
                    // Removal marks the bomb cleared and empties its cell before its own blast
                    // starts, so the two blasts cannot keep setting each other off.
                    RemovePiece(p);
                    ClearBomb(p, true, true);
                }
                else ClearByEffect(x, y);
            }
        if (isFinal && !m_IsEndGame) StartFill();
        m_AnimCount--;
        if (m_IsEndGame)
        {
            // Outside the end game no points are added here; in it, three normal neighbours give
            // 600.
            m_PlayerAllScores += 200 * count;
            UpdateScore();
        }
        // The count is already released, so the board does not wait for this second; only the
        // picture lingers.
        yield return BlastLinger;
        MyGameObjectPool.Instance.CollectObject(prefab.gameObject);
    }

    /// <summary>Colour clear: a beam to every normal piece of the colour (every colour for ANY), then clears them.</summary>
    public void ClearColor(BaseItem item, ColorType color) => StartCoroutine(ClearColorAnim(item, color));

    public IEnumerator ClearColorAnim(BaseItem item, ColorType color)
    {
        m_AnimCount++;
        int beams = 0;
        var lines = new List<LineController>();
        var targets = new List<BaseItem>();
        item.transform.SetAsLastSibling();
        item.transform.DOScale(item.transform.localScale * 1.2f, 0.5f);
        yield return ColourGrow;

        // Read before pooling, because the spin and the beams start from the piece's place.
        var from = item.transform.position;
        MyGameObjectPool.Instance.CollectObject(item.gameObject);
        int spinIndex = color switch { ColorType.GREEN => 1, ColorType.YELLOW => 2, ColorType.PURPLE => 3, _ => 0 };
        var spin = MyGameObjectPool.Instance.CreateObject("ColorClearSpin", BoardEffectTemplates.Spin(this, spinIndex), false);
        spin.transform.SetParent(m_TF_Other, true);
        spin.transform.localScale = Vector3.One;
        spin.transform.position = from;
        spin.SetActive(true);

        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
            {
                // Checked cell by cell as the scan goes, since the yield below lets the board
                // change between beams.
                if (m_MapTypeArray[x, y] != ItemType.NORMAL || m_MapArray[x, y] is not { } p || !IsAlive(p)) continue;
                if (p.ColorComponet == null || (color != ColorType.ANY && p.ColorComponet.Color != color)) continue;
                var beam = MyGameObjectPool.Instance.CreateObject("LongTrail", BoardEffectTemplates.Line(this), false);
                beam.transform.SetParent(m_TF_Other, true);
                beam.transform.localScale = Vector3.One;
                beam.transform.position = from;
                beam.SetActive(true);
                var line = beam.GetComponent<LineController>()!;
                lines.Add(line);
                targets.Add(p);
                line.StartMove(p);
                beams++;
                // One beam a frame, bottom row first and left to right.
                yield return WaitForEndOfFrame.Instance;
            }

        if (beams > 0)
        {
            // Counted from the last beam launched, so the first ones have had longer.
            yield return BeamFlight;
            BoardSound.Play(SoundBomb);
            for (int i = 0; i < lines.Count; i++)
            {
                lines[i].Close();
                MyGameObjectPool.Instance.CollectObject(lines[i].gameObject);
                var t = targets[i];
                // A target may have moved or gone during the flight, so its present cell must
                // still hold it; its beam is pooled either way.
                if (IsAlive(t) && InBoard(t.X, t.Y) && ReferenceEquals(m_MapArray[t.X, t.Y], t)) ClearByEffect(t.X, t.Y);
            }
        }
        yield return ColourShortWait;
        m_AnimCount--;
        StartFill();
        if (m_IsEndGame)
        {
            // Paid per beam launched, not per piece cleared: 6 beams add 1200.
            m_PlayerAllScores += 200 * beams;
            UpdateScore();
        }
    }
}
