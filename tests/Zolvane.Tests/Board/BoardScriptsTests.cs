/*
 * Runs the shipped Lua scripts against a real board scene, to check that they open the result
 * panel, move on to the next level and book a used prop. The constructor registers the managers,
 * builds the scene, starts the scripts and opens level 1; Dispose undoes the static changes.
 */
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Scenes;
using Zolvane.ServerLink;
using Zolvane.Tests.Foundation;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>The shipped scripts take over an ended level and account for a used board prop.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class BoardScriptsTests : IDisposable
{
    private readonly LuaFixture m_F = new();
    /// <summary>
    /// The server address is static, so it is saved before the constructor blanks it and put back
    /// in Dispose.
    /// </summary>
    private readonly (string, int) m_Server = (AppConst.ServerAddress, AppConst.ServerPort);
    private readonly GameCtrl_XXL m_Ctrl;

    public BoardScriptsTests()
    {
        AppFacade.Instance.AddManager<PanelManager>(ManagerName.Panel);
        AppFacade.Instance.AddManager<SoundManager>(ManagerName.Sound);
        AppFacade.Instance.AddManager<NetManager>(ManagerName.Net);
        (AppConst.ServerAddress, AppConst.ServerPort) = ("", 0);
        SortingLayers.Setup();
        m_Ctrl = BoardScene.Build(m_F.Host.Runtime.Scenes.Active);
        string level = XmlFile(Level(target: "09-3"));
        m_Ctrl.m_LevelFileReader = () => level;
        // The scene gets a frame before the scripts start, and the scripts run before the level
        // opens.
        m_F.Host.Step();
        m_F.StartShippedScripts();
        UIChooseLevel.Instance!.OpenLevel(1);
        m_F.Host.RunFor(1.6f);
    }

    public void Dispose()
    {
        LocalUser.m_PropDic.Clear();
        m_F.Dispose();
        (AppConst.ServerAddress, AppConst.ServerPort) = m_Server;
    }

    [Theory]
    [InlineData("win", 1)]
    [InlineData("fail", 0)]
    public void TheResultOpensThePanelWhoseButtonsReplayOrGoOn(string result, int shown)
    {
        m_Ctrl.m_PlayerAllScores = 4200;
        Util.CallMethod("GamexxlCtrl", "ShowSettlementPanel", result, 1, 4200, 2);

        var panel = UISettlement.Instance!;
        Assert.True(panel.m_GO_Panel!.activeSelf);
        Assert.Equal(shown, panel.m_Result);
        Assert.Equal("4200", panel.m_Text_Result!.text);

        Util.CallMethod("GamexxlCtrl", "Next");
        Assert.False(panel.m_GO_Panel.activeSelf);
        // The file holds a single level, yet the current level number still moves on to 2.
        Assert.Equal(2, m_Ctrl.m_CurrentLevel);
        Assert.Equal(0, m_F.ErrorLines("result panel"));
    }

    [Fact]
    public void AUsedBoardPropIsSpentFromThePlayersProps()
    {
        LocalUser.m_PropDic["流星锤"] = new Prop { m_Name = "流星锤", m_Num = 2 };
        OrbaneToLuaSpecial.UsingProp(3);

        Assert.True(m_Ctrl.TapCell(4, 4));
        Assert.True(m_F.Host.RunUntil(() => m_Ctrl.m_IsChoose == 0, 5f));

        Assert.Equal(1, LocalUser.m_PropDic["流星锤"].m_Num);
        // The use is counted in the script's own table as well as in LocalUser.m_PropDic. Lua
        // hands its integer back as a long, hence 1L.
        Assert.Equal(1L, m_F.Eval("return GamexxlCtrl.usedProps['流星锤']"));
        Assert.Equal("1", m_Ctrl.m_TF_FuncItemPar!.GetChild(2).Find("Text_Num")!.GetComponent<Engine.UI.Text>()!.text);
    }
}
