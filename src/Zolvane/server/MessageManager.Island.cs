/*
 * Turns the server's island replies into player, island and building objects and hands them to the
 * island screens. AddIslandHandlers enters the handlers in the dispatch table; three of them share
 * FillBuildings and differ in where a building's gold comes from. A visit reply takes the longest
 * path: it builds the owner and island, branches on own island, slot machine target or other
 * player, then asks for the owner's level list. UIMainIsland's m_CurrentIsland is the shared
 * state: visit and check replies replace it, and the building list reply updates it in place.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Meta;

namespace Zolvane.ServerLink;

/// <summary>The island replies: an island with its buildings, the building list, one building, an upgrade, the island list.</summary>
public sealed partial class MessageManager
{
    /// <summary>The server's picture address of a player without one of their own (the island replies compare with it).</summary>
    public static string DefaultHeadPortrait { get; set; } = "-1";

    /// <summary>
    /// BuildHandlers calls this after giving each tagged path a log-only handler, so these entries
    /// replace those; SetHandler can still replace them later.
    /// </summary>
    private void AddIslandHandlers(Dictionary<string, ReplyHandler> table)
    {
        table[MessageCode.goUserIsland] = OnGoUserIsland;
        table[MessageCode.checkIsland] = OnCheckIsland;
        table[MessageCode.checkAllSolutionList] = OnSolutionList;
        table[MessageCode.getBuild] = OnGetBuild;
        table[MessageCode.buildUpdate] = OnBuildUpdate;
        table[MessageCode.getUserList] = OnIslandList;
    }

    /// <summary>Puts each building of "datalist" into its plot of <paramref name="island"/>; other names are skipped.</summary>
    public static void FillBuildings(Island island, JsonObject reply, Func<JsonObject, int> gold)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(gold);
        // A reply without the list leaves the island's plots as they were.
        if (ReplyJson.Arr(reply, "datalist") is not { } list) return;
        foreach (var node in list)
        {
            if (node is not JsonObject entry) continue;
            string? name = ReplyJson.Str(entry, "name", null);
            // A missing id becomes "" and not null, because OnGetBuild tests for "" to know that
            // the id still has to be filled in.
            var building = new Solution(name, ReplyJson.Str(entry, "id", ""), ReplyJson.Str(entry, "islandId", null), ReplyJson.Int(entry, "grade"), gold(entry));
            if (!IslandPlot.Set(island, name, building)) Debuger.LogError("The island reply names a building '" + name + "' that is no plot; it is skipped");
        }
    }

    private static Island NewIsland(JsonObject reply) => new()
    {
        m_Id = ReplyJson.Str(ReplyJson.Obj(reply, "userIsland"), "id", null),
        m_Level = ReplyJson.Int(ReplyJson.Obj(reply, "userIsland"), "grade"),
    };

    private void OnGoUserIsland(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.goUserIsland] + text);
        var owner = ReplyJson.Obj(reply, "usermall");
        string? ownerId = ReplyJson.Str(owner, "id", null);
        // The empty check keeps a reply without an owner id from matching a local user id that is
        // itself empty.
        bool own = !string.IsNullOrEmpty(ownerId) && ownerId == LocalUser.m_UserId;
        string? head = ReplyJson.Str(owner, "faceBookHeadPortrait", null);
        var player = new BasePlayer
        {
            m_UserId = ownerId,
            m_NickName = ReplyJson.Str(owner, "userName", null),
            m_HeadUrl = own && head == DefaultHeadPortrait ? null : head,
            m_Max = ReplyJson.Int(owner, "maxCustomsPass"),
        };
        if (UIChooseLevel.Instance != null) UIChooseLevel.Instance.m_CurrentPlayer = player;
        var island = NewIsland(reply);
        FillBuildings(island, reply, e => ReplyJson.Int(e, "upgradeGold"));
        var view = UIMainIsland.Instance;
        // Owner and island go in before the branches below, so each InitIsland call runs with the
        // new island in place.
        if (view != null)
        {
            view.m_Owner = player;
            view.m_CurrentIsland = island;
        }
        // Only this branch sets the view mode; for other players it stays as the request left it,
        // GoToIsland having passed it on before sending.
        if (own)
        {
            LocalUser.m_MaxIslandLevel = island.m_Level;
            Debuger.Log("最大小岛等级  " + island.m_Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            view?.InitAllNum();
            if (view != null) view.m_CurrentType = IslandViewMode.Own;
            view?.InitIsland();
            view?.RefreshAdBtn();
            // OnPropList turns this reply into the shield count. With an empty list it takes the
            // kind from the request's "type" parameter, so the count becomes 0.
            GetAllProps(PropCategory.Defense);
            GetRecoveryTime();
            if (GameCtrl_XXL.Instance != null) GameCtrl_XXL.Instance.m_IsChallenge_WH = false;
        }
        else if (ServerScreens.IsSlotPlaying())
        {
            // The island is set up before the coroutine starts, so the curtain opens on the target
            // and not on the previous island.
            view?.InitIsland();
            StartCoroutine(ChangeMainIslandAnim());
        }
        else
        {
            if (UIChooseLevel.Instance != null) UIChooseLevel.Instance.m_ChallengeIslandLevel = ReplyJson.Int(owner, "grade");
            view?.InitIsland();
        }
        // Runs for all three branches, so the level list follows the island's owner; an owner
        // without an id is asked for as "".
        CheckGuanQiaList(player.m_UserId ?? "");
    }

    /// <summary>From the slot machine to the target island behind the curtain, then the loot is asked for.</summary>
    public IEnumerator ChangeMainIslandAnim()
    {
        var main = UIMainLogic.Instance;
        if (main == null)
        {
            // Without the main screen there is no curtain to wait for, but the attack must still
            // be sent or the spin would bring no loot.
            SlotAttack();
            yield break;
        }
        main.m_IsChanging = true;
        var curtain = main.StartCoroutine(main.CloudAnim(() =>
        {
            if (main.m_TF_MainPanel != null) main.OpenOrHidePanel(main.m_TF_MainPanel, true, true);
            if (main.m_TF_LaoHuJiPanel != null) main.OpenOrHidePanel(main.m_TF_LaoHuJiPanel, false, true);
        }, null));
        // Waits until the curtain coroutine ends; m_IsChanging stays true until then, and the
        // attack is sent only afterwards.
        yield return curtain;
        main.m_IsChanging = false;
        SlotAttack();
        main.m_CurrentPanel = MainPanelIndex.Island;
    }

    private void OnCheckIsland(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.checkIsland] + text);
        var island = NewIsland(reply);
        // This handler takes no prices from the reply, so gold starts at 0; a later OnSolutionList
        // reply replaces these buildings with priced ones.
        FillBuildings(island, reply, _ => 0);
        var view = UIMainIsland.Instance;
        if (view == null) return;
        view.m_CurrentIsland = island;
        view.m_CurrentType = IslandViewMode.Own;
        view.InitIsland();
        UIChooseIsland.Instance?.gameObject.SetActive(false);
    }

    private void OnSolutionList(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.checkAllSolutionList] + text);
        var island = UIMainIsland.Instance?.m_CurrentIsland;
        if (island == null) return;
        // An unbuilt plot costs its first price, a built one its upgrade price: with initGold 100
        // and upgradeGold 250, grade 0 gives 100 and grade 2 gives 250.
        FillBuildings(island, reply, e => ReplyJson.Int(e, "grade") == 0 ? ReplyJson.Int(e, "initGold") : ReplyJson.Int(e, "upgradeGold"));
        UISolutionList.Instance?.InitList();
    }

    private void OnGetBuild(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.getBuild] + text);
        var panel = UISolutionPanel.Instance;
        if (panel?.m_CurrentSolution is not { } selected) return;
        // Fills the id only while it is empty, so a building that already has one keeps it.
        if (selected.m_Id == "") selected.m_Id = ReplyJson.Str(ReplyJson.Obj(reply, "data"), "id", "");
        // "gold" holds either the maximum marker or a number, so the text is compared before it is
        // read as an integer. At the maximum, m_Gold keeps its earlier value.
        if (ReplyJson.Str(reply, "gold", null) == UISolutionPanel.MaxText) panel.ShowPanel(true);
        else
        {
            selected.m_Gold = ReplyJson.Int(reply, "gold");
            panel.ShowPanel(false);
        }
    }

    private void OnBuildUpdate(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.buildUpdate] + text);
        var panel = UISolutionPanel.Instance;
        if (panel == null) return;
        // Here "data" is a number, unlike in the single-building reply, where it is an object. It
        // is stored before BuildSuccessful runs.
        panel.m_AllMaxLevelSum = ReplyJson.Int(reply, "data");
        panel.BuildSuccessful();
    }

    private void OnIslandList(JsonObject reply, string text, string url)
    {
        Debuger.LogError(LogTags[MessageCode.getUserList] + text);
        UIChooseIsland.Instance?.InitPanel(reply);
    }
}
