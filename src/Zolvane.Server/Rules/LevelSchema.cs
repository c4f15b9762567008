namespace Zolvane.Server.Rules;

/// <summary>
/// The levels' tables: the coins and state of a level record, the one open start a player has (what a
/// settlement must match), and the owned props (a prop without a row holds its starting count).
/// </summary>
internal static class LevelSchema
{
    public const string Version20 = """
        ALTER TABLE customs_pass ADD COLUMN gold BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE customs_pass ADD COLUMN state INTEGER NOT NULL DEFAULT 1;
        CREATE TABLE level_starts (
            user_id BIGINT PRIMARY KEY REFERENCES users (id),
            level INTEGER NOT NULL,
            is_challenge INTEGER NOT NULL,
            challenged_user_id BIGINT,
            is_open INTEGER NOT NULL,
            started_at BIGINT NOT NULL,
            settled_gold BIGINT NOT NULL DEFAULT 0,
            gold_doubled INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE user_props (
            user_id BIGINT NOT NULL REFERENCES users (id),
            name TEXT NOT NULL,
            num BIGINT NOT NULL CHECK (num >= 0),
            PRIMARY KEY (user_id, name)
        );
        """;
}
