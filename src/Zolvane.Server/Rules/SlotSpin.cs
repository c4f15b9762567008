namespace Zolvane.Server.Rules;

/// <summary>
/// The result of one spin: the prize drawn, its three reel symbols, what it paid, and the balances after it.
/// <see cref="Shields"/> is what a shield prize added, <see cref="SurplusSpins"/> what it gave back as spins,
/// <see cref="SeasonalItem"/> the seasonal event's item it earned ("" for none).
/// </summary>
public sealed record SlotSpin(Economy.SlotPrize Prize, int Multiple, IReadOnlyList<string> Symbols, long Amount,
    long Shields, long SurplusSpins, long GoldNum, long SlotMachineNum, long ShieldNum, string SeasonalItem = "");
