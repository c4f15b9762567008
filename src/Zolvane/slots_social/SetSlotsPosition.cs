using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.SlotsSocial;

/// <summary>
/// The script-driven reel's driver: the scripts give it a symbol set, start a run, name the symbol it stops on,
/// and are called back ("SceneManager"."GameComplete") once the strip has settled. The strip moves down in whole
/// pixel steps each frame: half a cell while more than three cells remain, a fifth while more than one, then 10.
/// </summary>
[LuaExpose(Members = new[] { "ResetContent RunGame StopGame mScroll loopScrollRect mSprit Size gezi" })]
public sealed class SetSlotsPosition : Behaviour
{
    public const string ScriptModule = "SceneManager";
    public const string ScriptFunction = "GameComplete";

    public Transform? mScroll;
    public RecyclingScrollList? loopScrollRect;
    public int ySpace;
    public Sprite?[] mSprit = Array.Empty<Sprite?>();
    public int Size;
    public bool isTurn;
    public bool StartTurn;
    public int gezi = 3;
    public int CurrentListNum = 8;
    public int lastPos = 3;
    public bool isRunning;
    public float initPos = -430f;
    public float endPos = -450f;

    [NonCloned] private Action? m_Settled;

    /// <summary>What a settled run calls: the scripts' "SceneManager"."GameComplete" unless replaced.</summary>
    public Action GameComplete
    {
        get => m_Settled ?? CallScripts;
        set => m_Settled = value;
    }

    private static void CallScripts() => Util.CallMethod(ScriptModule, ScriptFunction);

    private int Cells => mScroll?.childCount ?? 0;

    public void ResetContent(Sprite?[] sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        mSprit = sprites;
        CurrentListNum = sprites.Length;
        // The cells keep their set through the pool, so the ones on show take the new one before going back.
        if (mScroll != null && Cells > 1)
            for (int i = 0; i < Math.Min(5, Cells); i++) mScroll.GetChild(i).GetComponent<SlotsCard>()?.ResetSprite(sprites);
        loopScrollRect?.RefillCells(0);
        if (mScroll != null && Cells > 2 && CurrentListNum > 0) lastPos = ReferenceSymbol(SlotsCard.ItemIndex(mScroll.GetChild(2).name));
    }

    /// <summary>
    /// The symbol a run counts from when <paramref name="item"/> is at the reference cell. The strip only moves
    /// down, to lower items, and a cell shows |item| mod count, so each cell moved adds one symbol once the
    /// items are below 0: item i counts as -i. Above 0 that differs from the symbol on show, which the strip
    /// leaves behind on its way down.
    /// </summary>
    private int ReferenceSymbol(int item) => (int)((-(long)item % CurrentListNum + CurrentListNum) % CurrentListNum);

    public void RunGame()
    {
        gezi = CurrentListNum * 10000;
        if (isRunning) return;
        StartTurn = true;
        isRunning = true;
    }

    public void StopGame(string name)
    {
        int target = 0;
        var set = mSprit ?? Array.Empty<Sprite?>(); // the scripts may have cleared it
        for (int i = 0; i < set.Length; i++) if (set[i]?.name == name) target = i;
        int turn = CurrentListNum * Size;
        ySpace = (turn == 0 ? ySpace : ySpace % turn) + Size * (CurrentListNum + target - lastPos);
        lastPos = target;
    }

    protected override void Update() => Step();

    /// <summary>One frame of the reel.</summary>
    public void Step()
    {
        if (StartTurn)
        {
            StartTurn = false;
            // With fewer than two cells there is nothing to turn: the run ends at once, so later runs can start.
            if (Cells < 2)
            {
                isRunning = false;
                return;
            }
            // A settle still under way would keep putting the strip back while the new run moves it: it ends
            // now, at the rest position, with its call-back.
            Tween.KillById(this, complete: true);
            isTurn = true;
            ySpace = gezi * Size;
        }
        int move;
        if (ySpace > 3 * Size) move = Size / 2;
        else if (ySpace > Size) move = Size / 5;
        else if (ySpace > 0) move = 10;
        else
        {
            if (isTurn) Settle();
            return;
        }
        if (move <= 0) move = 1; // a cell under 5 pixels still moves
        ySpace -= move;
        if (mScroll != null) mScroll.localPosition -= new Vector3(0, move, 0);
    }

    private void Settle()
    {
        isTurn = false;
        isRunning = false;
        if (mScroll == null) return;
        Debuger.LogError(mScroll.localPosition.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        mScroll.DOLocalMoveY(endPos, 0.5f).SetEase(Ease.OutQuad).SetId(this).OnComplete(() => GameComplete());
    }
}
