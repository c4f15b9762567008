/*
 * Checks the four board props and how their use is paid for. OrbaneToLuaSpecial.UsingProp puts a
 * number in m_IsChoose (1 hammer, 2 row sweep, 3 column sweep, 4 dice), the next tap fires that
 * prop at the tapped cell, and m_IsChoose goes back to 0 when it is done. The later tests follow
 * the count of owned props through a server reply, the message dispatcher and the prop bar.
 * LocalUser.m_PropDic and MessageManager.BaseAdress are static, so tests that set them reset them
 * in a finally block.
 */
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.ServerLink;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>The board props armed through the scripts' bridge and fired by the next tap, and the prop-use reply.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class BoardPropsTests
{
    /// <summary>
    /// Starts a level whose only target is code 09, so that sweeping normal pieces does not
    /// complete it, and then paints the board without groups. The caller owns the host and must
    /// dispose it.
    /// </summary>
    private static BoardHost Open()
    {
        var b = new BoardHost(XmlFile(Level(target: "09-3")));
        b.Play(1);
        b.PaintNoGroups();
        return b;
    }

    private static Transform OtherUI(BoardHost b) => b.Ctrl.transform.Find("OtherUI")!;

    [Fact]
    public void ArmingHidesTheTopBarAndDisarmingRestoresIt()
    {
        using var b = Open();
        OrbaneToLuaSpecial.UsingProp(2);
        Assert.Equal(2, b.Ctrl.m_IsChoose);
        Assert.False(OtherUI(b).Find("Top")!.gameObject.activeSelf);
        // Arming also moves the canvas from the Item sorting layer to Default, and disarming must
        // undo both changes.
        Assert.Equal("Default", OtherUI(b).GetComponent<Canvas>()!.sortingLayerName);

        OrbaneToLuaSpecial.StopUsingProp();
        Assert.Equal(0, b.Ctrl.m_IsChoose);
        Assert.True(OtherUI(b).Find("Top")!.gameObject.activeSelf);
        Assert.Equal("Item", OtherUI(b).GetComponent<Canvas>()!.sortingLayerName);
    }

    [Fact]
    public void ARowSweepClearsTheTappedRowForNoMoveThenDisarms()
    {
        using var b = Open();
        // The pieces are remembered before the sweep because the cells fill up again: only a
        // comparison by reference tells a new piece from the old one.
        var row = Enumerable.Range(0, 9).Select(x => b.Piece(x, 3)!).ToArray();
        int score = b.Ctrl.m_PlayerAllScores, moves = GameMap.m_LimitNum;
        OrbaneToLuaSpecial.UsingProp(2);

        b.Tap(4, 3);
        b.Host.RunFor(0.1f);
        Assert.True(b.Ctrl.m_IsPause, "paused");
        Assert.True(OtherUI(b).Find("Top")!.gameObject.activeSelf);
        b.Host.RunFor(0.5f); // column 0 is reached about 0.46 s after the start
        int swept = b.Ctrl.m_PlayerAllScores - score; // left to right: the first cells, not yet the last
        // At 0.6 s at least one cell and at most eight have been scored, which shows that the
        // sweep goes cell by cell and does not clear the row at once.
        Assert.InRange(swept, GameCtrl_XXL.SweepNormalScore, 8 * GameCtrl_XXL.SweepNormalScore);
        Assert.False(ReferenceEquals(b.Piece(0, 3), row[0]));
        Assert.Same(row[8], b.Piece(8, 3));
        Assert.True(b.Host.RunUntil(() => !b.Ctrl.m_IsPause, 3f));
        Assert.True(b.Settle());

        // Exactly nine cells are paid; the falls and the refill that follow must add nothing.
        Assert.Equal(score + 9 * GameCtrl_XXL.SweepNormalScore, b.Ctrl.m_PlayerAllScores);
        Assert.Equal(moves, GameMap.m_LimitNum);
        Assert.Equal(0, b.Ctrl.m_IsChoose);
        Assert.False(b.Ctrl.m_IsPause);
    }

    [Fact]
    public void AColumnSweepClearsTheTappedColumnTopToBottom()
    {
        using var b = Open();
        // The whole column is kept, though the tap is on row 5, because the sweep must start at
        // row 0 wherever the column was tapped.
        var column = Enumerable.Range(0, 9).Select(y => b.Piece(6, y)!).ToArray();
        int score = b.Ctrl.m_PlayerAllScores;
        OrbaneToLuaSpecial.UsingProp(3);

        b.Tap(6, 5);
        b.Host.RunFor(0.9f); // row 0 is reached about 0.83 s after the start
        Assert.False(ReferenceEquals(b.Piece(6, 0), column[0]));
        Assert.Same(column[8], b.Piece(6, 8));
        Assert.True(b.Host.RunUntil(() => b.Ctrl.m_IsChoose == 0, 3f));
        Assert.True(b.Settle());
        Assert.Equal(score + 9 * GameCtrl_XXL.SweepNormalScore, b.Ctrl.m_PlayerAllScores);
        Assert.False(b.Ctrl.m_IsPause);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    public void TheHammerFacesAwayOnTheRightHalfStrikesAfterItsSwingAndGoes(int column, bool turned)
    {
        // The side changes between columns 4 and 5: the middle column 4 still counts as left, and
        // 5 is the first where the hammer is turned.
        using var b = Open();
        var piece = b.Piece(column, 6)!;
        OrbaneToLuaSpecial.UsingProp(1);

        b.Tap(column, 6);
        b.Host.Step();
        var hammer = b.Ctrl.m_TF_Harmer!;
        Assert.True(hammer.gameObject.activeSelf);
        // A yaw of PI is a half turn about the vertical axis.
        var expected = turned ? Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0) : Quaternion.Identity;
        // The dot product of two equal unit quaternions is 1, and that of the identity and the
        // half turn is 0, so 0.999 allows for rounding but never takes one pose for the other.
        Assert.True(Quaternion.Dot(expected, hammer.localRotation) > 0.999f);

        // The strike must fall between 1.3 and 1.4 s of running; about a second later the hammer
        // is hidden and the prop disarmed.
        b.Host.RunFor(1.3f);
        Assert.Same(piece, b.Piece(column, 6)); // not struck yet
        b.Host.RunFor(0.1f);
        Assert.NotSame(piece, b.Piece(column, 6));
        b.Host.RunFor(1.05f);
        Assert.False(hammer.gameObject.activeSelf);
        Assert.Equal(0, b.Ctrl.m_IsChoose);
    }

    [Fact]
    public void TheDiceReshufflesTheSamePiecesAndDisarms()
    {
        using var b = Open();
        // Kept as a set, since the dice may put a piece in any cell. The comparison below fails if
        // a piece was lost or replaced, but says nothing about where each one landed.
        var before = Enumerable.Range(0, 81).Select(i => b.Piece(i % 9, i / 9)).ToHashSet();
        OrbaneToLuaSpecial.UsingProp(4);

        b.Tap(0, 0);
        Assert.True(b.Host.RunUntil(() => b.Ctrl.m_IsChoose == 0, 3f));

        Assert.True(before.SetEquals(Enumerable.Range(0, 81).Select(i => b.Piece(i % 9, i / 9))));
        Assert.True(b.Ctrl.CheckCurrentMap() > 0);
        Assert.False(b.Ctrl.m_IsPause);
    }

    [Fact]
    public void AnUnknownPropNumberDisarmsAtOnce()
    {
        using var b = Open();
        var piece = b.Piece(3, 3);
        // No prop has the number 9. Arming accepts it all the same, and the tap has to clear it,
        // or the board would stay armed.
        OrbaneToLuaSpecial.UsingProp(9);
        b.Tap(3, 3);
        b.Host.Step();
        Assert.Equal(0, b.Ctrl.m_IsChoose);
        Assert.False(b.Ctrl.m_IsPause);
        Assert.Same(piece, b.Piece(3, 3));
    }

    [Fact]
    public void TheExtraMovesReplyNeverFiresOrSpendsAnArmedBoardProp()
    {
        using var b = Open();
        // The table is passed to Apply, so this test needs no entry in LocalUser.m_PropDic. The
        // key belongs to prop 2, the row sweep.
        var props = new Dictionary<string, Prop> { ["鱼叉"] = new() { m_Num = 2 } };
        OrbaneToLuaSpecial.UsingProp(2);
        b.Ctrl.m_OnclickItem = b.Piece(0, 3);
        // This name decides what the reply pays for. With the extra-moves name it adds five moves,
        // 0 to 5 here, and leaves the armed sweep and its count alone.
        b.Ctrl.m_CurrentPropName = PropUseReply.ExtraMovesProp;
        GameMap.m_LimitNum = 0;

        PropUseReply.Apply("{}", b.Ctrl, b.Ctrl, props);
        // Long enough for a sweep to have run, had the reply fired one by mistake.
        b.Host.RunFor(2f);

        Assert.Equal(5, GameMap.m_LimitNum);
        Assert.Equal(2, props["鱼叉"].m_Num);
        Assert.Equal(2, b.Ctrl.m_IsChoose);
        Assert.False(b.Ctrl.m_TF_HangClearProp!.gameObject.activeSelf);
    }

    [Fact]
    public void ABoardPropReplySpendsThatPropAndSweepsWithoutPausing()
    {
        using var b = Open();
        var props = new Dictionary<string, Prop> { ["鱼叉"] = new() { m_Num = 2 } };
        OrbaneToLuaSpecial.UsingProp(2);
        var tapped = b.Piece(0, 3)!;
        b.Ctrl.m_OnclickItem = tapped;
        // With an empty name the reply belongs to the armed board prop instead, so number 2 leads
        // to that prop's entry in the table.
        b.Ctrl.m_CurrentPropName = "";

        PropUseReply.Apply("{}", b.Ctrl, b.Ctrl, props);

        // The count and the disarming are checked before any frame runs: Apply does both at once,
        // while the sweep itself needs the 2 s below.
        Assert.Equal(1, props["鱼叉"].m_Num);
        Assert.Equal(0, b.Ctrl.m_IsChoose);
        Assert.False(b.Ctrl.m_IsPause);
        Assert.False(OtherUI(b).Find("Top")!.gameObject.activeSelf); // the reply leaves the bar as it is
        b.Host.RunFor(2f);
        Assert.NotSame(tapped, b.Piece(0, 3));
    }

    [Theory]
    [InlineData("{\"code\":10000,\"data\":{}}", 1, 0)]   // success: the armed sweep is spent from the player's table
    [InlineData("{\"code\":\"10000\"}", 1, 0)]           // the code as a text
    [InlineData("{\"code\":10004,\"msg\":\"no\"}", 2, 2)] // an error reply runs no handler
    public void TheDispatcherRoutesAPropUseReplyByItsPath(string reply, int left, int armed)
    {
        // The reply is handed straight to the dispatcher. It takes off the base address and the
        // query, and the path prop/use then selects the handler that spends the armed prop.
        using var b = Open();
        var server = new GameObject("Server").AddComponent<MessageManager>();
        LocalUser.m_PropDic.Clear();
        LocalUser.m_PropDic["鱼叉"] = new Prop { m_Num = 2 };
        MessageManager.BaseAdress = "http://127.0.0.1:1/api/";
        try
        {
            OrbaneToLuaSpecial.UsingProp(2);
            b.Ctrl.m_OnclickItem = b.Piece(0, 3);
            b.Ctrl.m_CurrentPropName = "";

            // Nothing awaits this call and the asserts follow directly, so the handler must have
            // done its work by the time the call returns.
            server.Fun_NetMessage_DealingAsync(System.Text.Json.Nodes.JsonNode.Parse(reply)!.AsObject(),
                "http://127.0.0.1:1/api/prop/use?userId=7&propId=3");

            Assert.Equal(left, LocalUser.m_PropDic["鱼叉"].m_Num);
            Assert.Equal(armed, b.Ctrl.m_IsChoose);
            // A row that leaves the prop armed is the error case, and it must also write a log
            // line.
            if (armed != 0) Assert.Contains(b.Host.LogLines, l => l.Text.StartsWith("错误提醒  = ", StringComparison.Ordinal));
        }
        finally
        {
            LocalUser.m_PropDic.Clear();
            MessageManager.BaseAdress = "";
        }
    }

    [Theory]
    [InlineData("http://h:1/api/prop/use?userId=7", "prop/use")]
    [InlineData("http://h:1/api/prop/use", "prop/use")]
    [InlineData("http://h:1/api/?x=1", "?x=1")] // a "?" at the start is kept
    public void TheEndpointPathIsTheAddressWithoutBaseAndQuery(string url, string path)
    {
        MessageManager.BaseAdress = "http://h:1/api/";
        try { Assert.Equal(path, MessageManager.EndpointOf(url)); }
        finally { MessageManager.BaseAdress = ""; }
    }

    /// <summary>
    /// Slot i of the bar belongs to prop number i + 1: slot 0 is the hammer and slot 1 the row
    /// sweep.
    /// </summary>
    private static Transform Slot(BoardHost b, int i) => b.Ctrl.m_TF_FuncItemPar!.GetChild(i);

    [Fact]
    public void TheBarArmsAnOwnedPropAndTheTapSpendsItWithoutScripts()
    {
        LocalUser.m_PropDic.Clear();
        // Filled before Open, because the bar must show the count as soon as the level has
        // started.
        LocalUser.m_PropDic["鱼叉"] = new Prop { m_Name = "鱼叉", m_Num = 1 };
        try
        {
            using var b = Open();
            Assert.Equal("1", Slot(b, 1).Find("Text_Num")!.GetComponent<Text>()!.text);
            Assert.True(Slot(b, 0).Find("Btn_Buy")!.gameObject.activeSelf); // no hammer owned

            // The tap does reach the slot, but with no hammer owned it must arm nothing.
            Assert.True(b.Host.Tap("Prop_0"));
            Assert.Equal(0, b.Ctrl.m_IsChoose);

            Assert.True(b.Host.Tap("Prop_1"));
            Assert.Equal(2, b.Ctrl.m_IsChoose);
            Assert.True(b.Ctrl.m_TF_PropUsePanel!.gameObject.activeSelf);
            Assert.True(b.Host.Tap("Prop_1")); // a second tap puts it back
            Assert.Equal(0, b.Ctrl.m_IsChoose);
            Assert.False(b.Ctrl.m_TF_PropUsePanel.gameObject.activeSelf);

            Assert.True(b.Host.Tap("Prop_1"));
            int moves = GameMap.m_LimitNum;
            b.Tap(4, 3);
            // The prop is disarmed only when the sweep has ended, so this waits for the whole
            // sweep.
            Assert.True(b.Host.RunUntil(() => b.Ctrl.m_IsChoose == 0, 5f));
            Assert.True(b.Settle());

            Assert.Equal(0, LocalUser.m_PropDic["鱼叉"].m_Num);
            // At zero the slot shows an empty text, not "0", and offers the buy button again.
            Assert.Equal("", Slot(b, 1).Find("Text_Num")!.GetComponent<Text>()!.text);
            Assert.True(Slot(b, 1).Find("Btn_Buy")!.gameObject.activeSelf);
            Assert.False(b.Ctrl.m_TF_PropUsePanel.gameObject.activeSelf);
            Assert.Equal(moves, GameMap.m_LimitNum);
            Assert.True(b.Host.Tap("Prop_1"));
            Assert.Equal(0, b.Ctrl.m_IsChoose); // none left
        }
        finally
        {
            LocalUser.m_PropDic.Clear();
        }
    }
}
