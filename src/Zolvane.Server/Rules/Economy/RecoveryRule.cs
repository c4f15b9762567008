namespace Zolvane.Server.Rules.Economy;

/// <summary>One unit comes back every <see cref="PeriodSeconds"/> while the count is below <see cref="Limit"/>.</summary>
public sealed record RecoveryRule(int Limit, int PeriodSeconds);
