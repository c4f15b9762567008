namespace Zolvane.SlotsSocial;

/// <summary>
/// What the slot screen asks of screens that live elsewhere: the island view's counters and its attack and
/// sneak results, the rate-us and share prompts. Each entry does the least harmful thing until its screen
/// sets it; tests steer them.
/// </summary>
public static class SlotLinks
{
    /// <summary>The HUD's coin counter.</summary>
    public static Action SetGold { get; set; } = () => ServerLink.ServerScreens.InitAllNum();

    /// <summary>Offers the rate-us prompt after a win of that amount; true when it opened.</summary>
    public static Func<int, bool> ShowRate { get; set; } = _ => false;

    /// <summary>Opens the share prompt of a source (3: the slot machine).</summary>
    public static Action<int> ShowShare { get; set; } = _ => { };

    /// <summary>
    /// Plays the loot of an attack (the amount) or a sneak (its digs) on the target's island. Until the island
    /// view sets it, the loot is counted at once and the spin ends.
    /// </summary>
    public static Action<int, int[]> StartAttackOrSneak { get; set; } = DefaultLoot;

    /// <summary>
    /// The target's shield took the attack. Until the island view sets it (it shows the shield on the first tap
    /// and then ends the spin), the spin ends at once.
    /// </summary>
    public static Action AttackBlocked { get; set; } = () => UIGame_LHJ.Instance?.SlotEnd();

    /// <summary>
    /// The loot request of a visit was refused (or never answered). Until the island view sets it (it takes the
    /// player back to the slot machine), a spin still playing ends.
    /// </summary>
    public static Action VisitFailed { get; set; } = DefaultVisitFailed;

    /// <summary>Puts every entry back to its default (tests).</summary>
    public static void Reset()
    {
        SetGold = () => ServerLink.ServerScreens.InitAllNum();
        ShowRate = _ => false;
        ShowShare = _ => { };
        ResetVisit();
    }

    /// <summary>Puts the island view's entries back to their defaults.</summary>
    public static void ResetVisit()
    {
        AttackBlocked = () => UIGame_LHJ.Instance?.SlotEnd();
        StartAttackOrSneak = DefaultLoot;
        VisitFailed = DefaultVisitFailed;
    }

    private static void DefaultVisitFailed()
    {
        if (UIGame_LHJ.Instance is { m_IsPlaying: true } screen) screen.SlotEnd();
    }

    private static void DefaultLoot(int gold, int[] digs)
    {
        ServerLink.LocalUser.m_GoldNum += gold;
        SetGold();
        // Back to the slot machine from the target's island.
        Meta.UIMainLogic.Instance?.ChangePanel(Meta.MainPanelIndex.Slot);
        UIGame_LHJ.Instance?.SlotEnd();
    }
}
