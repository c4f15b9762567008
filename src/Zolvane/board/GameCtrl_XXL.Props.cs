using System.Collections;
using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

// The four board props: armed by the scripts, fired by the next tap on a piece.
public partial class GameCtrl_XXL
{
    public const float HammerStrikeDelay = 1.3666667f;
    public const int SweepNormalScore = 200;
    private static readonly WaitForSeconds HammerStrike = new(HammerStrikeDelay);
    private static readonly WaitForSeconds HammerHitFrame = new(0.1f);
    private static readonly WaitForSeconds HammerAfterStrike = new(0.7f);
    private static readonly Quaternion HammerFacingLeft = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);

    /// <summary>The tap's prop branch: tells the scripts, pauses the board, runs the armed prop and disarms.</summary>
    private IEnumerator PropTap(BaseItem tapped)
    {
        // The scripts account for the used prop; a board played without them (the developer scene) does it here.
        if (LuaManager.Current != null) Util.CallMethod("GamexxlCtrl", "FinishedUseProps");
        else if (m_IsChoose is >= 1 and <= 4) OrbaneToLuaSpecial.SpendProp(FunctionPropNames[m_IsChoose - 1]);
        m_IsPause = true;
        OrbaneToLuaSpecial.SetPropMode(this, false);
        IEnumerator? effect = m_IsChoose switch
        {
            1 => HarmerAnim(),
            2 => HangClearPropAnim(tapped),
            3 => LieClearPropAnim(tapped),
            4 => ResetAnim(),
            _ => null,
        };
        if (effect == null)
        {
            m_IsChoose = 0;
            m_IsPause = false;
            yield break;
        }
        if (m_IsChoose is 2 or 3) BoardSound.Play(HangLieSound);
        var running = StartCoroutine(effect);
        while (!running.IsDone) yield return null;
        m_IsChoose = 0;
        m_IsPause = false;
    }

    /// <summary>The hammer on the last tapped piece: swing, strike and settle, then it goes.</summary>
    public IEnumerator HarmerAnim()
    {
        var hammer = m_TF_Harmer;
        var piece = m_OnclickItem;
        if (hammer != null)
        {
            EnsurePropArt();
            hammer.gameObject.SetActive(true);
            SetHammerFrame(hammer, "props/hammer");
            if (piece != null)
            {
                hammer.position = piece.transform.position;
                hammer.localRotation = piece.X <= 4 ? Quaternion.Identity : HammerFacingLeft;
            }
        }
        yield return HammerStrike;

        piece = m_OnclickItem;
        if (IsAlive(piece) && InCell(piece)) ClearItem(piece.X, piece.Y, true);
        StartFill();
        if (hammer != null)
            for (int i = 0; i < 3; i++)
            {
                SetHammerFrame(hammer, "props/hammer_hit_" + i.ToString(CultureInfo.InvariantCulture));
                yield return HammerHitFrame;
            }
        yield return HammerAfterStrike;
        hammer?.gameObject.SetActive(false);
    }

    /// <summary>The row sweep: crosses the tapped piece's row from the left, reaching one cell at most per step.</summary>
    public IEnumerator HangClearPropAnim(BaseItem? item)
    {
        var sweep = m_TF_HangClearProp;
        if (sweep == null || item == null)
        {
            m_IsPause = false;
            StartFill();
            yield break;
        }
        EnsurePropArt();
        int row = item.Y, next = 0;
        float speed = m_ClearSpeed * 0.5f;
        sweep.gameObject.SetActive(true);
        sweep.localPosition = new Vector3(-10, item.transform.localPosition.Y, 0);
        while (true)
        {
            var at = sweep.localPosition;
            at.X += speed * Time.deltaTime;
            sweep.localPosition = at;
            if (next < xLie && at.X >= CorrectPosition(next, row).X - 0.5f)
            {
                Debuger.LogError("currentPos.x   =  " + at.X.ToString(CultureInfo.InvariantCulture)
                    + "     x   = " + (CorrectPosition(next, row).X - 50).ToString(CultureInfo.InvariantCulture));
                SweepReach(next, row, ItemType.HANG_CLEAR);
                next++;
            }
            yield return WaitForEndOfFrame.Instance;
            if (sweep.localPosition.X >= 10)
            {
                yield return WaitForEndOfFrame.Instance;
                m_IsPause = false;
                sweep.gameObject.SetActive(false);
                StartFill();
                yield break;
            }
        }
    }

    /// <summary>The column sweep: falls through the tapped piece's column from the top.</summary>
    public IEnumerator LieClearPropAnim(BaseItem? item)
    {
        var sweep = m_TF_LieClearProp;
        if (sweep == null || item == null)
        {
            StartFill();
            yield break;
        }
        EnsurePropArt();
        int column = item.X, next = 0;
        float speed = m_ClearSpeed * 0.5f;
        sweep.gameObject.SetActive(true);
        sweep.localPosition = new Vector3(item.transform.localPosition.X, 15, 0);
        while (true)
        {
            var at = sweep.localPosition;
            at.Y -= speed * Time.deltaTime;
            sweep.localPosition = at;
            if (next < yHang && at.Y <= CorrectPosition(column, next).Y)
            {
                SweepReach(column, next, ItemType.LIE_CLEAR);
                next++;
            }
            yield return WaitForEndOfFrame.Instance;
            if (sweep.localPosition.Y < -10)
            {
                yield return WaitForEndOfFrame.Instance;
                sweep.gameObject.SetActive(false);
                StartFill();
                yield break;
            }
        }
    }

    /// <summary>A sweep reaches a cell: a piece of its own line kind is taken off, any other clearable piece is cleared.</summary>
    private void SweepReach(int x, int y, ItemType ownLine)
    {
        var p = m_MapArray[x, y];
        if (!IsAlive(p) || p.ClearedComponet == null || p.ClearedComponet.IsClearing) return;
        if (p.SelfType == ItemType.NORMAL)
        {
            m_PlayerAllScores += SweepNormalScore;
            UpdateScore();
        }
        if (p.SelfType == ownLine) TakeOffCell(p, x, y);
        else ClearItem(x, y, true);
    }

    /// <summary>Takes a piece off its cell without clearing it: no animation, target or effect.</summary>
    private void TakeOffCell(BaseItem piece, int x, int y)
    {
        MyGameObjectPool.Instance.CollectObject(piece.gameObject);
        if (piece.ClearedComponet != null) piece.ClearedComponet.isCleared = true;
        piece.transform.SetParent(m_TF_Other, true);
        if (ReferenceEquals(m_MapArray[x, y], piece)) CreateNewItem(x, y, ItemType.EMPTY);
    }

    private bool InCell(BaseItem piece) =>
        piece.X >= 0 && piece.X < xLie && piece.Y >= 0 && piece.Y < yHang && ReferenceEquals(m_MapArray[piece.X, piece.Y], piece);

    /// <summary>Gives the prop objects their pictures the first time a prop is used.</summary>
    private void EnsurePropArt()
    {
        AddPropArt(m_TF_Harmer, "props/hammer");
        AddPropArt(m_TF_HangClearProp, "props/shark");
        AddPropArt(m_TF_LieClearProp, "props/weight");
    }

    private static void AddPropArt(Transform? prop, string sprite)
    {
        if (prop == null || prop.GetComponent<SpriteRenderer>() != null) return;
        var r = prop.gameObject.AddComponent<SpriteRenderer>();
        r.sprite = BoardArt.Get(sprite);
        r.sortingOrder = 30;
    }

    private static void SetHammerFrame(Transform hammer, string sprite)
    {
        if (hammer.GetComponent<SpriteRenderer>() is { } r) r.sprite = BoardArt.Get(sprite);
    }
}
