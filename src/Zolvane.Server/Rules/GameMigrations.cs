/*
 * Lists the migrations that create the tables and fill in the bots. BotSeeder runs as step 2, so
 * it can use only tables and columns that step 1 creates. Its clock is read when the step runs,
 * not when the list is built.
 */
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>The schema's steps in order; a later area appends its own.</summary>
public static class GameMigrations
{
    public static IReadOnlyList<Migration> All(GameContext game) =>
    [
        new Migration(1, "players, ledger, islands, levels, teams", session => session.ExecuteAsync(Schema.For(session.Engine, Schema.Version1))),
        new Migration(2, "generated players", session => BotSeeder.SeedAsync(session, game, game.Now)),
        new Migration(20, "level starts, level coins and states, owned props", session => session.ExecuteAsync(LevelSchema.Version20)),
        TeamSchema.Teams(),
        SlotMigrations.Pending(),
        new Migration(ShopSchema.Version, "shop orders, sign-ins, wheel spins, share rewards", session => session.ExecuteAsync(ShopSchema.Version50)),
    ];
}
