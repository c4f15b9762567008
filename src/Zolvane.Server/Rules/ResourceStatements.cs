using Zolvane.Server.Rules.Economy;

namespace Zolvane.Server.Rules;

/// <summary>
/// The checked balance update of one resource (a change that takes a recovering count below its limit starts
/// the recovery period now), alone and, for PostgreSQL, together with its ledger row.
/// </summary>
internal sealed record ResourceStatements(string Name, long Limit, string Update, string PostgresUpdate)
{
    public static ResourceStatements For(Resource resource, GameEconomy economy)
    {
        string column = ResourceColumns.Column(resource);
        string? since = ResourceColumns.SinceColumn(resource);
        var rule = economy.Recovery.For(resource);
        string restart = since == null || rule == null ? ""
            : $", {since} = CASE WHEN {column} >= @limit AND {column} + @amount < @limit THEN @now ELSE {since} END";
        string update = $"UPDATE users SET {column} = {column} + @amount{restart} WHERE id = @userId AND {column} + @amount >= 0 RETURNING {column}";
        return new ResourceStatements(ResourceColumns.Name(resource), rule?.Limit ?? 0, update, $"""
            WITH changed AS ({update} AS balance),
            logged AS (INSERT INTO ledger (user_id, resource, amount, balance_after, reason, created_at)
                SELECT @userId, @resource, @amount, balance, @reason, @now FROM changed WHERE @amount <> 0)
            SELECT balance FROM changed
            """);
    }
}
