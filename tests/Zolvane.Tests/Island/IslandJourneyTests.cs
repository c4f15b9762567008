/*
 * Plays the island screens through IslandHost and checks what the client shows against what the
 * game server holds. A test starts a host, taps buttons by object name, then lets game time pass
 * with RunFor or polls with Until until the replies have changed the view, a panel or the static
 * LocalUser. The host has to be started before the view or the panel singletons are read, and the
 * using declaration tears it down at the end of the test. fx.Sent lists the client's requests in
 * order, which is how the tests show that a tap sent nothing or sent a request once.
 */
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Meta;
using Zolvane.ServerLink;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Island;

/// <summary>The island view, its building panels and the island map, played against the game server in-process.</summary>
[Collection(MetaCollection.Name)]
public sealed class IslandJourneyTests
{
    /// <summary>
    /// Object names of the buttons on the four unbuilt plots. Both a new player's first island and
    /// the freshly opened second island must show all four.
    /// </summary>
    private static readonly string[] EmptyPlots = ["Btn_SoloHouse", "Btn_SoloField", "Btn_SoloVault", "Btn_SoloWorkshop"];

    [Fact]
    public void ANewPlayersIslandHasFourEmptyPlotsAndAListOfFourBuildingsToBuild()
    {
        using var fx = IslandHost.Start();
        var view = fx.View;
        Assert.Equal(1, view.m_CurrentIsland!.m_Level);
        Assert.Equal(1, LocalUser.m_MaxIslandLevel);
        Assert.Equal(IslandViewMode.Own, view.m_CurrentType);
        Assert.True(view.m_GO_Self!.activeSelf);
        Assert.Equal("小岛1", view.m_TF_CurrentIslandPrefab!.name);
        Assert.Equal(1, view.m_TF_CurrentIslandPrefab.GetSiblingIndex());
        foreach (var plot in EmptyPlots) Assert.True(fx.Find(plot).activeInHierarchy);
        // A plot shows either its empty-plot button or its building button, so with nothing built
        // the whole second group is hidden.
        Assert.All(view.BuildingButtons, b => Assert.False(b!.gameObject.activeSelf));
        Assert.Equal("5,000", view.m_Text_Gold[0].text);
        Assert.Equal("Island Ann", view.m_Text_Name!.text);
        // The shields and the props can still be on their way when Start returns, so they are
        // polled here instead of asserted.
        fx.Until(() => view.m_Text_Defend!.text == "0/3" && LocalUser.m_PropDic.Count > 0, "the shields did not come");

        fx.Tap("Btn_SolutionList");
        var list = UISolutionList.Instance!;
        // An active panel and a sent request don't prove that the reply was handled. The Init
        // object on the fourth and last row does, and without that wait the loop below could read
        // unfilled rows.
        fx.Until(() => list.gameObject.activeSelf && fx.Sent.Contains(MessageCode.checkAllSolutionList)
            && list.m_TF_AllSoluParent!.GetChild(3).Find("NotMax/Init")!.gameObject.activeSelf, "the building list did not fill");
        fx.RunFor(0.4f);
        for (int i = 0; i < 4; i++)
        {
            var row = list.m_TF_AllSoluParent!.GetChild(i);
            Assert.False(row.Find("Max")!.gameObject.activeSelf);
            Assert.True(row.Find("NotMax/Init")!.gameObject.activeSelf);
            Assert.False(row.Find("NotMax/箭头")!.gameObject.activeSelf);
            Assert.Equal("1000", row.Find("NotMax/Text_Gold")!.GetComponent<Text>()!.text);
            // Level 0 in numbers: the slider is at 0 and none of the eight stars, one for each
            // level up to the top, has its lit child active.
            Assert.Equal(0, row.Find("Slider")!.GetComponent<Slider>()!.value);
            Assert.All(Enumerable.Range(0, 8), s => Assert.False(row.Find("AllStar")!.GetChild(s).GetChild(0).gameObject.activeSelf));
        }
    }

    [Fact]
    public void AnUpgradeTakesTheCostDrawsTheBuildingAndADoublePressPaysOnce()
    {
        using var fx = IslandHost.Start();
        var view = fx.View;
        fx.Tap("Btn_SoloHouse");
        var panel = UISolutionPanel.Instance!;
        // The price of 1000 is part of the condition because the panel's texts and the solution's
        // id are only worth reading once the building's data is in.
        fx.Until(() => panel.gameObject.activeSelf && panel.m_CurrentSolution!.m_Gold == 1000, "the upgrade panel did not open");
        fx.RunFor(0.4f);
        Assert.Equal("1", panel.m_Text_Content!.text);
        Assert.Equal("1000", panel.m_Text_Coin!.text);
        Assert.NotEqual("", panel.m_CurrentSolution!.m_Id);

        fx.Tap("Btn_Build");
        // The second press comes before the test has waited for any reply, so only a guard on the
        // client can hold it back. One buildUpdate in the list and 4000 coins left of 5000 show
        // that the cost of 1000 was taken once.
        fx.Tap("Btn_Build");
        Assert.Single(fx.Sent, p => p == MessageCode.buildUpdate);
        fx.Until(() => view.m_IsSoluing, "the build did not start");
        Assert.Equal(4000, LocalUser.m_GoldNum);
        Assert.Equal("4,000", view.m_Text_Gold[0].text);
        Assert.True(view.m_GO_SolAnim!.activeSelf);
        fx.Tap("Btn_SoloField");
        // While a building is going up, a tap on another plot must not ask for that plot's data.
        // Skipping to the last buildUpdate leaves out any getBuild that belonged to opening the
        // house panel.
        Assert.DoesNotContain(MessageCode.getBuild, fx.Sent.Skip(fx.Sent.LastIndexOf(MessageCode.buildUpdate)));

        // The extra 0.1 seconds carries the run past the end of the build. The building button,
        // its picture and the hidden plot are checked only after that.
        fx.RunFor(UIMainIsland.BuildSeconds + 0.1f);
        Assert.False(view.m_IsSoluing);
        Assert.Equal(1, view.m_CurrentIsland!.m_House!.m_Level);
        Assert.True(view.m_Btn_ZhuCheng!.gameObject.activeSelf);
        // The second folder follows the building's level: lv1 here, and lv8 for the finished house
        // in the top-level test, while the first folder is Lv1 in both.
        Assert.Equal("Sprite/Island/Lv1/lv1/house", AssetNames.Of(view.m_Btn_ZhuCheng.GetComponent<Image>()!.sprite!));
        Assert.False(view.m_Btn_SoloZhuCheng!.gameObject.activeSelf);
        // Reads the balance from the server itself, so a client that only lowered its own count
        // would not pass.
        Assert.Equal(4000, IslandHost.Wait(fx.ServerGoldAsync));
    }

    [Fact]
    public void TheReplyAppliesToTheBuildingItWasSentFor()
    {
        using var fx = IslandHost.Start();
        var view = fx.View;
        var panel = UISolutionPanel.Instance!;
        fx.Tap("Btn_SoloVault");
        fx.Until(() => panel.gameObject.activeSelf && panel.m_CurrentSolution!.m_Gold == 1000, "the upgrade panel did not open");
        fx.RunFor(0.4f);
        fx.Tap("Btn_Build");
        // Something else is selected before the reply comes.
        panel.m_CurrentSolution = new Solution(IslandPlot.Workshop, "", view.m_CurrentIsland!.m_Id, 0, 0) { m_Gold = 99 };
        panel.m_CurrentSolName = IslandPlot.Workshop;
        fx.Until(() => view.m_IsSoluing, "the build did not start");
        fx.RunFor(UIMainIsland.BuildSeconds + 0.1f);
        Assert.Equal(1, view.m_CurrentIsland.m_JinKu!.m_Level);
        // Accepts a workshop with no record as well as one at level 0. The pattern hands back the
        // object, and so fails the assertion, only from level 1 up.
        Assert.Null(view.m_CurrentIsland.m_Workshop is { m_Level: > 0 } ? view.m_CurrentIsland.m_Workshop : null);
        // 5000 less the vault's 1000. A reply that took its price from the workshop now selected
        // would have left 4901.
        Assert.Equal(4000, LocalUser.m_GoldNum);
    }

    [Fact]
    public void AnUpgradeRefusedForGoldChangesNothingAndTheNextOneCanGo()
    {
        using var fx = IslandHost.Start();
        var view = fx.View;
        var panel = UISolutionPanel.Instance!;
        // The server knows the gold is spent; the client's count is older.
        IslandHost.Wait(() => fx.GrantGoldAsync(-4500));
        fx.Tap("Btn_SoloHouse");
        fx.Until(() => panel.gameObject.activeSelf && panel.m_CurrentSolution!.m_Gold == 1000, "the upgrade panel did not open");
        fx.RunFor(0.4f);
        // The client still counts 5000 coins, enough for the price of 1000, so the request goes
        // out. The server holds only 500 after the grant of -4500 and refuses.
        fx.Tap("Btn_Build");
        fx.Until(() => UIToast_Text() == "You don't have enough gold coins", "no message for the refusal");
        // A refusal has to clear the pending upgrade and leave the gold and the level alone. The
        // client's count stays at its older 5000.
        Assert.Null(panel.m_Pending);
        Assert.False(view.m_IsSoluing);
        Assert.Equal(5000, LocalUser.m_GoldNum);
        Assert.Equal(0, view.m_CurrentIsland!.m_House!.m_Level);

        // With too few coins on the client the request is not even sent.
        int sent = fx.Sent.Count(p => p == MessageCode.buildUpdate);
        LocalUser.m_GoldNum = 999;
        // Invoking onClick runs the handler without the button having to be reachable on the
        // screen. 999 is one coin short of the price, the closest failing amount.
        fx.Find("UISolutionPanel").GetComponent<UISolutionPanel>()!.m_Btn_Build!.onClick.Invoke();
        Assert.Equal(sent, fx.Sent.Count(p => p == MessageCode.buildUpdate));
        // ...and the tip dialog opens on its not-enough-coins page instead.
        var tip = UITipPanel.Instance!;
        Assert.True(tip.gameObject.activeSelf);
        Assert.True(tip.transform.GetChild(0).GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// Gives an empty string while there is no toast or no text on it, so a polling condition keeps
    /// waiting instead of throwing.
    /// </summary>
    private static string UIToast_Text() => Zolvane.Presentation.UIToast.Instance?.text?.text ?? "";

    [Fact]
    public void ABuildingAtTheTopLevelShowsMaxAndNoBuildButton()
    {
        // The callback stores the house at level 8 while the host is starting, so the player's
        // island is already there with it when Start returns.
        using var fx = IslandHost.Start(fx => fx.SetBuildingsAsync(8, IslandPlot.House));
        var view = fx.View;
        Assert.Equal(8, view.m_CurrentIsland!.m_House!.m_Level);
        Assert.True(view.m_Btn_ZhuCheng!.gameObject.activeSelf);
        // The parent's name in the path picks the finished house on the island prefab, which is a
        // different button from the empty plot's Btn_SoloHouse.
        fx.Tap("小岛1/Btn_House");
        var panel = UISolutionPanel.Instance!;
        fx.Until(() => panel.gameObject.activeSelf && panel.m_IsMAX, "the top-level panel did not open");
        Assert.Equal("MAX", panel.m_Text_Coin!.text);
        Assert.Equal("MAX", panel.m_Text_Content!.text);
        Assert.False(panel.m_Btn_Build!.gameObject.activeSelf);
        Assert.Equal("Sprite/Island/Lv1/lv8/house", AssetNames.Of(panel.m_Image_Content!.sprite!));
    }

    [Fact]
    public void FinishingTheFourthBuildingMovesOnToTheNextIslandAndItsMapPage()
    {
        using var fx = IslandHost.Start(async fx =>
        {
            // Three buildings at 8 and the workshop at 7 make 31 levels, so a single upgrade
            // reaches 4 x 8 = 32 and finishes the island. The added gold covers that last step's
            // price of 18000, which the starting 5000 would not.
            await fx.SetBuildingsAsync(8, IslandPlot.House, IslandPlot.Field, IslandPlot.Vault);
            await fx.SetBuildingsAsync(7, IslandPlot.Workshop);
            await fx.GrantGoldAsync(100_000);
        });
        var view = fx.View;
        fx.Tap("小岛1/Btn_Workshop");
        var panel = UISolutionPanel.Instance!;
        fx.Until(() => panel.gameObject.activeSelf && panel.m_CurrentSolution!.m_Gold == 18000, "the upgrade panel did not open");
        fx.RunFor(0.4f);
        fx.Tap("Btn_Build");
        fx.Until(() => view.m_IsSoluing, "the build did not start");
        // The sum already counts the new level while the build is still running; the share board
        // is looked for only after the build has ended.
        Assert.Equal(32, panel.m_AllMaxLevelSum);
        fx.RunFor(UIMainIsland.BuildSeconds + 0.5f);
        // The share board of an upgrade: its next button moves on, it cannot be closed otherwise.
        var share = UIShare.Instance!;
        Assert.True(share.gameObject.activeSelf);
        Assert.Equal("upgrade", share.m_ShareSource);
        Assert.True(share.m_Btn_Next!.gameObject.activeSelf);
        Assert.False(share.m_Btn_CloseShareBoard!.gameObject.activeSelf);
        Assert.False(view.m_TF_FinishedBoard!.gameObject.activeSelf);

        fx.Tap("UIShare/Board/Btn_Next");
        // The island's data and its background are separate values, so both must have reached
        // level 2 before the prefab below is inspected.
        fx.Until(() => view.m_CurrentIsland?.m_Level == 2 && view.m_BGLevel == 2, "the next island did not come");
        Assert.Equal(2, LocalUser.m_MaxIslandLevel);
        Assert.Equal("小岛2", view.m_TF_CurrentIslandPrefab!.name);
        // The search includes inactive objects, so an old island that was merely hidden would be
        // found too. Exactly one match means that the first island's prefab is gone from the view.
        Assert.Single(view.transform.GetComponentsInChildren<Transform>(true), t => t.name.StartsWith("小岛", StringComparison.Ordinal));
        foreach (var plot in EmptyPlots) Assert.True(fx.Find(plot).activeInHierarchy);

        MessageManager.Instance!.CheckIslandList();
        var map = UIChooseIsland.Instance!;
        fx.Until(() => map.gameObject.activeSelf && map.m_IslandList.Count == 2, "the island map did not open");
        fx.RunFor(0.6f);
        // Pages that are switched off are not counted, so the content may hold more children than
        // the two pages shown.
        Assert.Equal(2, Enumerable.Range(0, map.m_Content!.childCount).Count(i => map.m_Content.GetChild(i).gameObject.activeSelf));
        var first = map.m_Content.GetChild(0);
        Assert.Equal(Color.white, first.GetChild(0).Find("岛")!.GetComponent<Image>()!.color);
        Assert.Equal(Color.white, first.GetChild(1).Find("岛")!.GetComponent<Image>()!.color);
        Assert.True(first.GetChild(0).Find("线")!.gameObject.activeSelf);
        // Islands 1 and 2 stand on the first page in full colour, with a line shown at the first.
        // Island 3 opens the second page and has not been reached, so it is grey and carries its
        // number.
        Assert.Equal(UIChooseIsland.Grey, map.m_Content.GetChild(1).GetChild(0).Find("岛")!.GetComponent<Image>()!.color);
        Assert.Equal("3", map.m_Content.GetChild(1).GetChild(0).GetComponentInChildren<Text>(true)!.text);

        fx.Find("IslandPage0/Island0/岛").GetComponent<Button>()!.onClick.Invoke();
        fx.Until(() => view.m_CurrentIsland?.m_Level == 1 && !map.gameObject.activeSelf, "the first island did not open");
        // Going back loads the first island again, so a level of 8 here shows that the last
        // upgrade was stored and not just drawn.
        Assert.Equal(8, view.m_CurrentIsland!.m_Workshop!.m_Level);
        Assert.True(view.m_Btn_DiaoXiang!.gameObject.activeSelf);
    }

    [Fact]
    public void ABotsIslandIsVisitedWithoutBuildingAndTheWayHomeIsThere()
    {
        using var fx = IslandHost.Start();
        var view = fx.View;
        // Takes the lowest bot id from the server's database, so the test depends on no fixed id.
        // It becomes a string because the client compares user ids as strings.
        string bot = IslandHost.Wait(() => fx.Game.Database.InTransactionAsync(s => s.QuerySingleAsync<long>("SELECT MIN(id) FROM users WHERE is_bot = 1")))
            .ToString(System.Globalization.CultureInfo.InvariantCulture);
        MessageManager.Instance!.GoToIsland(bot, IslandViewMode.Mate);
        // Waits for the owner, the mode and the visitor's controls together, since the assertions
        // below read all three sides of the change.
        fx.Until(() => view.m_Owner.m_UserId == bot && view.m_CurrentType == IslandViewMode.Mate && view.m_GO_Other1!.activeSelf, "the bot's island did not come");
        Assert.False(view.m_IsSelf);
        Assert.False(view.m_GO_Self!.activeSelf);
        Assert.False(MetaLinks.IsOwnIslandShown());
        Assert.Equal(view.m_Owner.m_NickName, view.m_Text_Name!.text);

        int before = fx.Sent.Count;
        // Runs the handlers of built and empty plots alike, hidden buttons included. On another
        // player's island none of them may ask for a building, and the earlier count keeps
        // previous requests out of the check.
        foreach (var b in view.BuildingButtons.Concat(view.EmptyPlotButtons)) b!.onClick.Invoke();
        Assert.DoesNotContain(MessageCode.getBuild, fx.Sent.Skip(before));

        fx.Tap("Btn_ReturnGH");
        // The owner's id is checked along with the mode, so a switch to the own view that still
        // showed the bot's data would not end the wait.
        fx.Until(() => view.m_CurrentType == IslandViewMode.Own && view.m_Owner.m_UserId == fx.UserId && view.m_GO_Self!.activeSelf, "the way home did not lead home");
        Assert.True(view.m_IsSelf);
    }
}
