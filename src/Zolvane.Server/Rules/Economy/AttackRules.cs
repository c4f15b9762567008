namespace Zolvane.Server.Rules.Economy;

/// <summary>Attack and sneak loot by the target's island level, the digs of a sneak and the shield cap.</summary>
public sealed record AttackRules(IReadOnlyList<long> AttackLootByIslandLevel, IReadOnlyList<long> SneakLootByIslandLevel, int SneakDigs, int ShieldCap);
