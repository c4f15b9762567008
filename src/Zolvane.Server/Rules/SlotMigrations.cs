using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>The slot machine's tables: the attack or sneak a spin won and has not played yet, and the revenge lists.</summary>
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
        CREATE TABLE revengers (
            user_id BIGINT NOT NULL REFERENCES users (id),
            attacker_id BIGINT NOT NULL REFERENCES users (id),
            created_at BIGINT NOT NULL,
            PRIMARY KEY (user_id, attacker_id)
        );
        """;

    public static Migration Pending() =>
        new(30, "slot pending attacks, revenge lists", session => session.ExecuteAsync(Schema.For(session.Engine, Version30)));
}
