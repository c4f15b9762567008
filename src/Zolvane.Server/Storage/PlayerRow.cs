/*
 * Holds one player's row in memory and lets rule code reach balances and recovery times by
 * Resource instead of by property. Dapper fills it from the column list in Players, matching names
 * with underscores ignored, so gold_num lands in GoldNum. The setters change only this object; the
 * database row needs its own UPDATE.
 */
namespace Zolvane.Server.Storage;

/// <summary>One row of "users": a player's account, balances and the times their recovery is counted from.</summary>
public sealed class PlayerRow
{
    public long Id { get; set; }
    public string UserName { get; set; } = "";
    /// <summary>
    /// Stored as a number: InsertAsync writes 1 for a bot and 0 otherwise.
    /// </summary>
    public long IsBot { get; set; }
    public string? FaceBookId { get; set; }
    public string? FaceBookName { get; set; }
    public string? FaceBookHeadPortrait { get; set; }
    public string? Platform { get; set; }
    public string? Country { get; set; }
    public long GoldNum { get; set; }
    public long MasonryNum { get; set; }
    public long SlotMachineNum { get; set; }
    public long SetSailNum { get; set; }
    public long SociatyChallengeNum { get; set; }
    public long ShieldNum { get; set; }
    public long StarsNum { get; set; }
    public long BaublesNum { get; set; }
    public long SlotSince { get; set; }
    public long SailSince { get; set; }
    public long ChallengeSince { get; set; }
    public long MaxCustomsPass { get; set; }
    public long? SociatyId { get; set; }
    public long FirstGiftFlag { get; set; }
    public long ShareSail { get; set; }
    public long ShareSlot { get; set; }
    /// <summary>
    /// The day that the counters in AdAward belong to. Both are passed to AdCounters.Today and
    /// written back in one UPDATE, so change them together.
    /// </summary>
    public long AdDay { get; set; }
    public string AdAward { get; set; } = "";
    public long CreatedAt { get; set; }
    public long LastSeenAt { get; set; }

    /// <summary>
    /// Must list the same resources as SetBalance: one missing here reads as 0 without an error.
    /// </summary>
    public long Balance(Rules.Resource resource) => resource switch
    {
        Rules.Resource.Gold => GoldNum,
        Rules.Resource.Gems => MasonryNum,
        Rules.Resource.Spins => SlotMachineNum,
        Rules.Resource.Sailings => SetSailNum,
        Rules.Resource.Challenges => SociatyChallengeNum,
        Rules.Resource.Shields => ShieldNum,
        Rules.Resource.Stars => StarsNum,
        Rules.Resource.Baubles => BaublesNum,
        _ => 0,
    };

    public void SetBalance(Rules.Resource resource, long value)
    {
        // There is no default case, so a resource missing here leaves the row unchanged and raises
        // nothing.
        switch (resource)
        {
            case Rules.Resource.Gold: GoldNum = value; break;
            case Rules.Resource.Gems: MasonryNum = value; break;
            case Rules.Resource.Spins: SlotMachineNum = value; break;
            case Rules.Resource.Sailings: SetSailNum = value; break;
            case Rules.Resource.Challenges: SociatyChallengeNum = value; break;
            case Rules.Resource.Shields: ShieldNum = value; break;
            case Rules.Resource.Stars: StarsNum = value; break;
            case Rules.Resource.Baubles: BaublesNum = value; break;
        }
    }

    /// <summary>
    /// Only spins, sailings and challenges have a recovery time; for gold, gems and the rest, 0
    /// means there is none, not a real moment.
    /// </summary>
    public long Since(Rules.Resource resource) => resource switch
    {
        Rules.Resource.Spins => SlotSince,
        Rules.Resource.Sailings => SailSince,
        Rules.Resource.Challenges => ChallengeSince,
        _ => 0,
    };

    public void SetSince(Rules.Resource resource, long value)
    {
        // Setting a time for a resource without recovery, such as Gold, does nothing, which
        // mirrors the 0 that Since returns for it.
        switch (resource)
        {
            case Rules.Resource.Spins: SlotSince = value; break;
            case Rules.Resource.Sailings: SailSince = value; break;
            case Rules.Resource.Challenges: ChallengeSince = value; break;
        }
    }
}
