/*
 * Builds schema step 40, which adds the tables for team applications, requests and gifts, trends,
 * news and revenge as one SQL script. Teams() only wraps the script in a Migration; nothing runs
 * until Migrator calls Apply, inside the transaction that also records the version. The script
 * refers to users and sociaty, so the steps that create them need lower version numbers.
 */
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>The team tables beside "sociaty": applications, lives requests and gifts, trends, news, and the revenge list.</summary>
public static class TeamSchema
{
    /// <summary>
    /// The literal is not interpolated, so {id} reaches Schema.For as plain text. Keys carry rules:
    /// a player can apply once per team, and a giver can give once per request, while revenge_count
    /// holds one row per user, whose day and count must be updated in place.
    /// </summary>
    private const string Version40 = """
        CREATE TABLE sociaty_apply (
            id {id},
            sociaty_id BIGINT NOT NULL REFERENCES sociaty (id),
            user_id BIGINT NOT NULL REFERENCES users (id),
            created_at BIGINT NOT NULL,
            UNIQUE (sociaty_id, user_id)
        );
        CREATE TABLE sociaty_pray (
            id {id},
            sociaty_id BIGINT NOT NULL REFERENCES sociaty (id),
            user_id BIGINT NOT NULL REFERENCES users (id),
            current_num INTEGER NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX sociaty_pray_team ON sociaty_pray (sociaty_id);
        CREATE TABLE sociaty_pray_give (
            pray_id BIGINT NOT NULL REFERENCES sociaty_pray (id),
            giver_id BIGINT NOT NULL REFERENCES users (id),
            PRIMARY KEY (pray_id, giver_id)
        );
        CREATE TABLE sociaty_trend (
            id {id},
            sociaty_id BIGINT NOT NULL REFERENCES sociaty (id),
            user_name TEXT NOT NULL,
            code TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX sociaty_trend_team ON sociaty_trend (sociaty_id, id);
        CREATE TABLE user_news (
            id {id},
            user_id BIGINT NOT NULL REFERENCES users (id),
            content TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX user_news_user ON user_news (user_id, id);
        CREATE TABLE revenge (
            id {id},
            user_id BIGINT NOT NULL REFERENCES users (id),
            attacker_id BIGINT NOT NULL REFERENCES users (id),
            created_at BIGINT NOT NULL
        );
        CREATE INDEX revenge_user ON revenge (user_id, id);
        CREATE TABLE revenge_count (
            user_id BIGINT PRIMARY KEY REFERENCES users (id),
            day BIGINT NOT NULL,
            used INTEGER NOT NULL
        );
        """;

    /// <summary>
    /// Migrator skips a version already recorded, so editing the script does not change databases
    /// that have step 40.
    /// </summary>
    public static Migration Teams() =>
        new(40, "team applications, lives, trends, news and the revenge list", session => session.ExecuteAsync(Schema.For(session.Engine, Version40)));
}
