namespace Zolvane.Server.Rules;

/// <summary>A player's last level start: what a settlement must match while it is open, and the coins it paid once settled.</summary>
public sealed class LevelStart
{
    public long UserId { get; set; }
    public long Level { get; set; }
    public long IsChallenge { get; set; }
    public long? ChallengedUserId { get; set; }
    public long IsOpen { get; set; }
    public long StartedAt { get; set; }
    public long SettledGold { get; set; }
    public long GoldDoubled { get; set; }
}
