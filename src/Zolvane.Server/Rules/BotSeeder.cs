/*
 * Writes the generated players and their teams through the caller's session. SeedAsync finishes
 * one bot at a time (player, islands, level results, balances) and collects the ids; the teams
 * come last because they take their leaders and members from that list. One seeded random source
 * serves the whole run, so adding, removing or moving a draw shifts the values drawn after it.
 */
using System.Globalization;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// Generates the other players a new player meets: bots with islands, buildings, level scores and teams.
/// Drawn from the economy's bot seed, so every database gets the same bots.
/// </summary>
public static class BotSeeder
{
    private static readonly string[] First = ["Captain", "Sailor", "Pirate", "Admiral", "Skipper", "Navigator", "Corsair", "Bosun"];
    private static readonly string[] Second = ["Mira", "Tomas", "Lina", "Oskar", "Pia", "Bruno", "Nadia", "Felix", "Ida", "Rafa", "Yuki", "Ezra"];
    private static readonly string[] Teams = ["Tide Riders", "Coral Crew", "Storm Gulls", "Reef Rovers", "Salt Wolves", "Lagoon League", "Harbour Hawks", "Wave Kings"];

    public static async Task SeedAsync(Session session, GameContext game, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(game);
        var rules = game.Economy.Bots;
        var random = new GameRandom(rules.Seed);
        var islands = game.Economy.Islands;
        var bots = new List<long>();
        for (int i = 0; i < rules.Count; i++)
        {
            // The running number keeps names distinct when two bots draw the same pair, as in
            // "Captain Mira 1" and "Captain Mira 9".
            string name = string.Create(CultureInfo.InvariantCulture,
                $"{First[random.Next(0, First.Length)]} {Second[random.Next(0, Second.Length)]} {i + 1}");
            long id = await game.CreatePlayerAsync(session, name, true, null, null, null, "bot", now);
            bots.Add(id);

            // Islands below the top one are complete; the top one is part built.
            int top = random.Next(1, Math.Min(islands.MaxIslandLevel, 6) + 1);
            // CreatePlayerAsync has already made island 1, so the loop adds from 2. With top = 3,
            // the pass for 2 completes island 1 and the pass for 3 completes 1 and 2, leaving
            // island 3 at grade 0; top = 1 skips the loop.
            for (int level = 2; level <= top; level++)
            {
                // Has to run before the insert, or the new island would be raised to the maximum
                // too.
                await session.ExecuteAsync("UPDATE buildings SET grade = @max WHERE island_id IN (SELECT id FROM islands WHERE user_id = @id)",
                    new { max = islands.MaxBuildingLevel, id });
                long island = await session.QuerySingleAsync<long>("INSERT INTO islands (user_id, grade) VALUES (@id, @level) RETURNING id", new { id, level });
                foreach (var building in islands.Buildings)
                    await session.ExecuteAsync("INSERT INTO buildings (island_id, name, grade) VALUES (@island, @building, 0)", new { island, building });
            }
            foreach (var building in islands.Buildings)
                await session.ExecuteAsync("UPDATE buildings SET grade = @grade WHERE name = @building AND island_id = (SELECT id FROM islands WHERE user_id = @id AND grade = @top)",
                    new { grade = random.Next(0, islands.MaxBuildingLevel + 1), building, id, top });

            int best = random.Next(1, Math.Min(game.Economy.Levels.Count, 60) + 1);
            // Each level up to best gets a row, so the passed levels have no gap and
            // max_customs_pass below matches the highest of them.
            for (int level = 1; level <= best; level++)
                await session.ExecuteAsync("INSERT INTO customs_pass (user_id, level, stars, score) VALUES (@id, @level, @stars, @score)",
                    new { id, level, stars = random.Next(1, 4), score = (long)random.Next(1000, 20000) });
            await session.ExecuteAsync("UPDATE users SET max_customs_pass = @best WHERE id = @id", new { best, id });

            await game.Ledger.ApplyAsync(session, id, Resource.Gold, random.Next(0, 200) * 1000L, "bot", now);
            int shields = random.Next(0, game.Economy.Attack.ShieldCap + 1);
            if (shields > 0) await game.Ledger.ApplyAsync(session, id, Resource.Shields, shields, "bot", now);
        }

        // Teams: bots spread over them in turn, the first member of each leads it.
        for (int t = 0; t < rules.Teams; t++)
        {
            long leader = bots[t];
            // Past the eight fixed names they repeat with a number: t = 8 gives "Tide Riders 2".
            string name = t < Teams.Length ? Teams[t] : string.Create(CultureInfo.InvariantCulture, $"{Teams[t % Teams.Length]} {t / Teams.Length + 1}");
            long team = await session.QuerySingleAsync<long>("INSERT INTO sociaty (name, create_user_id, created_at) VALUES (@name, @leader, @now) RETURNING id",
                new { name, leader, now });
            // Steps by the team count: with 3 teams and 8 bots, team 0 takes bots 0, 3 and 6.
            // Starting at t makes the leader a member of the team as well.
            for (int b = t; b < bots.Count; b += rules.Teams)
                await session.ExecuteAsync("UPDATE users SET sociaty_id = @team WHERE id = @id", new { team, id = bots[b] });
        }
    }
}
