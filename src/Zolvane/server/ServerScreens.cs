namespace Zolvane.ServerLink;

/// <summary>
/// What the request layer reads from and does to the screens. Each screen sets its entries when it wakes; an
/// entry no screen has set does nothing, or reads as empty or 0, so replies work whatever screens are built. A
/// screen that goes away puts its entries back (<see cref="Reset"/> puts back all of them).
/// </summary>
public static class ServerScreens
{
    // The slot machine.
    /// <summary>A spin is playing: the login and recovery replies then leave the spin count and the gold alone.</summary>
    public static Func<bool> IsSlotPlaying = () => false;
    public static Action StopSlotPlaying = () => { };

    /// <summary>Ends the current spin.</summary>
    public static Action SlotEnd = () => { };
    public static Func<int> SlotMultiple = () => 1;

    /// <summary>The slot prize being played is a sneak (not an attack).</summary>
    public static Func<bool> IsSlotSneak = () => false;
    public static Func<string?> SlotTargetUserId = () => null;
    public static Func<string?> SlotAwardPropId = () => null;

    // The island view and the building panels.
    /// <summary>Marks the visited island as defended.</summary>
    public static Action MarkDefended = () => { };
    public static Action<int> SetIslandViewMode = _ => { };
    public static Func<string?> CurrentIslandId = () => null;
    public static Func<int> CurrentIslandLevel = () => 0;
    public static Action<string> SetCurrentSolName = _ => { };
    public static Func<string?> CurrentSolName = () => null;
    public static Func<string?> CurrentSolutionId = () => null;
    public static Func<int> CurrentSolutionGold = () => 0;

    /// <summary>The HUD counters: all of them, sailings, team challenges, spins.</summary>
    public static Action InitAllNum = () => { };
    public static Action SetQiHang = () => { };
    public static Action SetChallenge = () => { };
    public static Action SetSlot = () => { };
    public static Action SetDefense = () => { };
    public static Action HideFirstPayButtons = () => { };
    public static Action SetChristmasBtns = () => { };

    // The main screen and the launch.
    /// <summary>Opens the update board; the launch then stays where it is.</summary>
    public static Action OpenUpdateBoard = () => { };

    /// <summary>The version is current: the launch goes on.</summary>
    public static Action VersionChecked = () => { };
    public static Action RefreshShop = () => { };
    public static Action DelayCloseLoading = () => { };

    /// <summary>The cloud curtain: the first callback runs once it has closed, the second once it has opened.</summary>
    public static Action<Action?, Action?> CloudAnim = (first, _) => first?.Invoke();
    public static Func<string?> AdType = () => null;
    public static Action RegisterComplete = () => { };
    public static Action FBLoginComplete = () => { };
    public static Action HideFirstLoginPanel = () => { };

    /// <summary>Shows a tutorial step unless it is stored as done.</summary>
    public static Action<int> ShowGuide = _ => { };

    /// <summary>The puzzle-board panel is shown.</summary>
    public static Func<bool> IsGamePanelShown = () => false;

    // The level map, the team and the rewards.
    public static Func<string?> LevelMapOwnerId = () => null;

    /// <summary>The level map's challenge board is shown; its three pre-level items are refreshed by the prop lists.</summary>
    public static Func<bool> IsChallengePanelShown = () => false;
    public static Action ShowCustomPassProps = () => { };
    public static Func<string?> RevengerId = () => null;
    public static Action RefreshTeamPanel = () => { };
    public static Action ClearTeamSearching = () => { };
    public static Func<string?> UserNewsId = () => null;
    public static Func<string?> ShareSource = () => null;

    /// <summary>Puts every entry back to doing nothing (tests, and a scene that goes away).</summary>
    public static void Reset()
    {
        IsSlotPlaying = () => false;
        StopSlotPlaying = () => { };
        SlotEnd = () => { };
        SlotMultiple = () => 1;
        IsSlotSneak = () => false;
        SlotTargetUserId = () => null;
        SlotAwardPropId = () => null;
        MarkDefended = () => { };
        SetIslandViewMode = _ => { };
        CurrentIslandId = () => null;
        CurrentIslandLevel = () => 0;
        SetCurrentSolName = _ => { };
        CurrentSolName = () => null;
        CurrentSolutionId = () => null;
        CurrentSolutionGold = () => 0;
        InitAllNum = () => { };
        SetQiHang = () => { };
        SetChallenge = () => { };
        SetSlot = () => { };
        SetDefense = () => { };
        HideFirstPayButtons = () => { };
        SetChristmasBtns = () => { };
        IsGamePanelShown = () => false;
        IsChallengePanelShown = () => false;
        ShowCustomPassProps = () => { };
        OpenUpdateBoard = () => { };
        VersionChecked = () => { };
        RefreshShop = () => { };
        DelayCloseLoading = () => { };
        CloudAnim = (first, _) => first?.Invoke();
        AdType = () => null;
        RegisterComplete = () => { };
        FBLoginComplete = () => { };
        HideFirstLoginPanel = () => { };
        ShowGuide = _ => { };
        LevelMapOwnerId = () => null;
        RevengerId = () => null;
        RefreshTeamPanel = () => { };
        ClearTeamSearching = () => { };
        UserNewsId = () => null;
        ShareSource = () => null;
    }
}
