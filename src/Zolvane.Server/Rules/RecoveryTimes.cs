namespace Zolvane.Server.Rules;

/// <summary>One recovering resource as the client counts it down: count, limit, period and seconds run in it.</summary>
public sealed record RecoveryTimes(Resource Resource, long Count, int Limit, int PeriodSeconds, long Elapsed);
