namespace Zolvane.ServerLink;

/// <summary>Index into the player's rewarded-video counters and their daily limits.</summary>
public enum AdCounterIndex
{
    Gold = 0,
    Slot = 1,
    Sail = 2,
    Wheel = 3,
    Rocket = 4,
    None = 5,
    MoveOrTime = 6,
}
