namespace Zolvane.Server.Storage;

/// <summary>One row of the ledger: a change of one balance of one player.</summary>
public sealed class LedgerEntry
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public string Resource { get; set; } = "";
    public long Amount { get; set; }
    public long BalanceAfter { get; set; }
    public string Reason { get; set; } = "";
    public long CreatedAt { get; set; }
}
