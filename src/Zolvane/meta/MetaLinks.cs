using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// What the main screen, the launch and the menu ask of screens and requests that live elsewhere (the island
/// view, the slot screen, the rate-us prompt and the request layer). Each entry is a plain delegate with the
/// behaviour of a player who sees the own island and no spin, so the screens work before those parts exist and
/// tests can watch or steer them.
/// </summary>
public static class MetaLinks
{
    /// <summary>The island view shows the player's own island.</summary>
    public static Func<bool> IsOwnIslandShown { get; set; } = () => true;

    /// <summary>The island view shows the slot machine's target island over the own one.</summary>
    public static Func<bool> IsTargetOverlayShown { get; set; } = () => false;

    /// <summary>A slot spin plays; nothing leaves the slot machine then.</summary>
    public static Func<bool> IsSpinPlaying { get; set; } = () => false;

    /// <summary>The seasonal event is on.</summary>
    public static Func<bool> IsSeasonalEvent { get; set; } = () => false;

    /// <summary>The player's best level.</summary>
    public static Func<int> BestLevel { get; set; } = () => 0;

    /// <summary>The player is in a team.</summary>
    public static Func<bool> HasTeam { get; set; } = () => false;

    /// <summary>Refreshes the slot screen before it is shown.</summary>
    public static Action RefreshSlot { get; set; } = () => { };

    /// <summary>The slot target was asked for in this run.</summary>
    public static bool SlotTargetAsked { get; set; }

    /// <summary>Sets the rate-us prompt's count of showings after the loading closed.</summary>
    public static Action SetRateCount { get; set; } = () => { };

    // ---- requests ----

    public static Action CheckVersion { get; set; } = CheckVersionStandIn;

    public static Action Login { get; set; } = () => MessageManager.Instance?.Login();

    public static Action<string> Register { get; set; } = _ => Missing("userMall/add");

    public static Action GetSlotTarget { get; set; } = () => Missing("slotmachine/getGoal");

    public static Action GetUserGHNews { get; set; } = () => Missing("sociaty/getNews");

    public static Action CheckIslandList { get; set; } = () => Missing("island/getUserList");

    public static Action GetRevengerList { get; set; } = () => Missing("userCustomsPass/revengeList");

    /// <summary>The sign-in list; the request sends nothing.</summary>
    public static Action GetAllSignIn { get; set; } = () => { };

    /// <summary>The shop's goods lists of its tabs.</summary>
    public static Action RefreshShop { get; set; } = () => { };

    // Until the request layer can ask for the version, the launch goes on as if no update were needed.
    private static void CheckVersionStandIn()
    {
        Missing("userMall/checkVersion");
        if (UIMainLogic.Instance != null) UIMainLogic.Instance.m_IsNeedUpdate = 1;
    }

    private static void Missing(string path) =>
        EngineRuntime.Current?.Log.Error($"No request method for \"{path}\" in this build; nothing was sent");

    /// <summary>Puts every entry back to its default (tests).</summary>
    public static void Reset()
    {
        IsOwnIslandShown = () => true;
        IsTargetOverlayShown = () => false;
        IsSpinPlaying = () => false;
        IsSeasonalEvent = () => false;
        BestLevel = () => 0;
        HasTeam = () => false;
        RefreshSlot = () => { };
        SlotTargetAsked = false;
        SetRateCount = () => { };
        CheckVersion = CheckVersionStandIn;
        Login = () => MessageManager.Instance?.Login();
        Register = _ => Missing("userMall/add");
        GetSlotTarget = () => Missing("slotmachine/getGoal");
        GetUserGHNews = () => Missing("sociaty/getNews");
        CheckIslandList = () => Missing("island/getUserList");
        GetRevengerList = () => Missing("userCustomsPass/revengeList");
        GetAllSignIn = () => { };
        RefreshShop = () => { };
    }
}
