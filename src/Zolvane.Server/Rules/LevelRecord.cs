namespace Zolvane.Server.Rules;

/// <summary>One level of a player's map as stored: best score and stars, coins won, state.</summary>
public sealed class LevelRecord
{
    public long UserId { get; set; }
    public long Level { get; set; }
    public long Stars { get; set; }
    public long Score { get; set; }
    public long Gold { get; set; }
    public long State { get; set; }
}
