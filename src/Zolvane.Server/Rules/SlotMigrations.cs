using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>The slot machine's table: the attack or sneak a spin won and has not played yet (its revenge entries go to the revenge list's table).</summary>
public static class SlotMigrations
{
    public const string Version30 = """
        CREATE TABLE slot_pending (
            user_id BIGINT PRIMARY KEY REFERENCES users (id),
            kind TEXT NOT NULL,
            prop_id TEXT NOT NULL,
            multiple INTEGER NOT NULL,
            created_at BIGINT NOT NULL
        );
        """;

    public static Migration Pending() =>
        new(30, "slot pending attacks", session => session.ExecuteAsync(Schema.For(session.Engine, Version30)));
}
