namespace Zolvane.Server.Rules;

/// <summary>
/// The loot of an attack or a sneak: the whole amount and, for a sneak, each dig's share; <see cref="Blocked"/>
/// when the target's shield took the attack (nothing moved but the shield).
/// </summary>
public sealed record SlotLoot(bool Blocked, long Amount, IReadOnlyList<long> Digs);
