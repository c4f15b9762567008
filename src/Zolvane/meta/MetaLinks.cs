using Zolvane.Engine;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// What the main screen, the launch and the menu ask of screens and requests that live elsewhere: the island
/// view, the slot screen and the rate-us prompt (not built yet: each entry behaves as for a player who sees the
/// own island and no spin), and the request layer. Plain delegates, so that tests can watch or steer them.
/// </summary>
public static class MetaLinks
{
    /// <summary>The island view shows the player's own island.</summary>
    public static Func<bool> IsOwnIslandShown { get; set; } = () => true;

    /// <summary>The island view shows the slot machine's target island over the own one.</summary>
    public static Func<bool> IsTargetOverlayShown { get; set; } = () => false;

    /// <summary>A slot spin plays; nothing leaves the slot machine then.</summary>
    public static Func<bool> IsSpinPlaying { get; set; } = () => ServerScreens.IsSlotPlaying();

    /// <summary>The seasonal event is on.</summary>
    public static Func<bool> IsSeasonalEvent { get; set; } = () => LocalUser.m_IsShowChristmas;

    /// <summary>The player's best level.</summary>
    public static Func<int> BestLevel { get; set; } = () => LocalUser.m_MaxLevel;

    /// <summary>The player is in a team.</summary>
    public static Func<bool> HasTeam { get; set; } = () => LocalUser.m_MyGongHui != null;

    /// <summary>Refreshes the slot screen before it is shown.</summary>
    public static Action RefreshSlot { get; set; } = () => { };

    /// <summary>The slot target was asked for in this run.</summary>
    public static bool SlotTargetAsked { get; set; }

    /// <summary>Sets the rate-us prompt's count of showings after the loading closed.</summary>
    public static Action SetRateCount { get; set; } = () => { };

    // ---- requests ----

    public static Action CheckVersion { get; set; } = () => Request()?.CheckVersion();

    public static Action Login { get; set; } = () => Request()?.Login();

    public static Action<string> Register { get; set; } = name => Request()?.Register(name);

    public static Action GetSlotTarget { get; set; } = () => Request()?.GetSlotTarget();

    public static Action GetUserGHNews { get; set; } = () => Request()?.GetUserGHNews();

    public static Action CheckIslandList { get; set; } = () => Request()?.CheckIslandList();

    public static Action GetRevengerList { get; set; } = () => Request()?.GetRevengerList();

    /// <summary>The sign-in list; the request sends nothing.</summary>
    public static Action GetAllSignIn { get; set; } = () => Request()?.GetAllSignIn();

    /// <summary>The shop's goods lists of its tabs.</summary>
    public static Action RefreshShop { get; set; } = () => { };

    /// <summary>Opens the daily wheel (the island's wheel buttons); set by the wheel.</summary>
    public static Action OpenWheel { get; set; } = NoWheel;

    /// <summary>Starts the wheel's earned spin (a "spin" video was rewarded); set by the wheel.</summary>
    public static Action StartWheelSpin { get; set; } = NoWheel;

    private static void NoWheel() => EngineRuntime.Current?.Log.Error("No daily wheel in the scene");

    private static MessageManager? Request()
    {
        var manager = MessageManager.Instance;
        if (manager == null) EngineRuntime.Current?.Log.Error("No request layer in the scene; nothing was sent");
        return manager;
    }

    /// <summary>Puts every entry back to its default (tests).</summary>
    public static void Reset()
    {
        IsOwnIslandShown = () => true;
        IsTargetOverlayShown = () => false;
        IsSpinPlaying = () => ServerScreens.IsSlotPlaying();
        IsSeasonalEvent = () => LocalUser.m_IsShowChristmas;
        BestLevel = () => LocalUser.m_MaxLevel;
        HasTeam = () => LocalUser.m_MyGongHui != null;
        RefreshSlot = () => { };
        SlotTargetAsked = false;
        SetRateCount = () => { };
        CheckVersion = () => Request()?.CheckVersion();
        Login = () => Request()?.Login();
        Register = name => Request()?.Register(name);
        GetSlotTarget = () => Request()?.GetSlotTarget();
        GetUserGHNews = () => Request()?.GetUserGHNews();
        CheckIslandList = () => Request()?.CheckIslandList();
        GetRevengerList = () => Request()?.GetRevengerList();
        GetAllSignIn = () => Request()?.GetAllSignIn();
        RefreshShop = () => { };
        OpenWheel = NoWheel;
        StartWheelSpin = NoWheel;
    }
}
