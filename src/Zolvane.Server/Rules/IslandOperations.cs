using System.Globalization;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// Islands and their buildings: a player's islands and their four plots, the cost of each building level from the
/// economy, upgrades paid through the ledger in the same transaction that raises the building, and the next
/// island, opened when every building of the newest one has reached the top level.
/// </summary>
public sealed class IslandOperations(GameContext game)
{
    private Economy.IslandRules Rules => game.Economy.Islands;

    /// <summary>The sum of the building levels of a finished island.</summary>
    public int FinishedSum => Rules.Buildings.Count * Rules.MaxBuildingLevel;

    /// <summary>The owner of <paramref name="userId"/> and their newest island.</summary>
    public Task<IslandOwner> OwnerIslandAsync(string? userId) => game.Database.InTransactionAsync(async session =>
    {
        var player = await game.PlayerAsync(session, userId, game.Now);
        var top = await session.QueryFirstOrDefaultAsync<IslandRow>(
            "SELECT id, user_id, grade FROM islands WHERE user_id = @Id ORDER BY grade DESC LIMIT 1", new { player.Id });
        // Every player is made with a first island; one without any gets it now rather than an empty answer.
        top ??= await CreateIslandAsync(session, player.Id, 1);
        return new IslandOwner(player, top.Grade, await ViewAsync(session, top));
    });

    /// <summary>One island of the player, refused when it is not theirs.</summary>
    public Task<IslandView> PlayerIslandAsync(string? userId, string? islandId) => game.Database.InTransactionAsync(async session =>
    {
        var player = await game.PlayerAsync(session, userId, game.Now);
        var island = await IslandAsync(session, islandId);
        if (island.UserId != player.Id) throw new GameRuleException(ErrorCodes.Refused, "The island is not the player's");
        return await ViewAsync(session, island);
    });

    /// <summary>Any island with its buildings (the building list shows the one on screen).</summary>
    public Task<IslandView> IslandAsync(string? islandId) => game.Database.InTransactionAsync(async session =>
        await ViewAsync(session, await IslandAsync(session, islandId)));

    /// <summary>Every island of the player, lowest first.</summary>
    public Task<IReadOnlyList<(long Id, int Grade)>> ListAsync(string? userId) => game.Database.InTransactionAsync<IReadOnlyList<(long, int)>>(async session =>
    {
        var player = await game.PlayerAsync(session, userId, game.Now);
        var rows = await session.QueryAsync<IslandRow>("SELECT id, user_id, grade FROM islands WHERE user_id = @Id ORDER BY grade", new { player.Id });
        return rows.Select(r => (r.Id, r.Grade)).ToList();
    });

    /// <summary>One building of an island by its plot name.</summary>
    public Task<BuildingView> BuildingAsync(string? islandId, string? buildName) => game.Database.InTransactionAsync(async session =>
    {
        var island = await IslandAsync(session, islandId);
        string name = PlotName(buildName);
        var view = await ViewAsync(session, island);
        return view.Buildings.First(b => b.Name == name);
    });

    /// <summary>
    /// Raises one building of the player's island by a level for the economy's cost (the gold the client quotes is
    /// not used). Refused with 10004 without the gold and with 10005 at the top level; nothing is kept then.
    /// </summary>
    public Task<UpgradeResult> UpgradeAsync(string? userId, string? islandId, string? buildId, string? buildName) =>
        game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            var island = await IslandAsync(session, islandId);
            if (island.UserId != player.Id) throw new GameRuleException(ErrorCodes.Refused, "The island is not the player's");
            string name = PlotName(buildName);
            var building = await session.QueryFirstOrDefaultAsync<BuildingRow>(
                $"SELECT id, island_id, name, grade FROM buildings WHERE island_id = @island AND name = @name{session.ForUpdate}",
                new { island = island.Id, name });
            building ??= await CreateBuildingAsync(session, island.Id, name);
            if (!string.IsNullOrEmpty(buildId) && buildId != building.Id.ToString(CultureInfo.InvariantCulture))
                throw new GameRuleException(ErrorCodes.BadRequest, "The building id does not match the plot");
            if (building.Grade >= Rules.MaxBuildingLevel) throw new GameRuleException(ErrorCodes.LevelUpFailed, "The building is at the top level");
            int grade = Math.Max(building.Grade, 0) + 1;
            long cost = Cost(island.Grade, grade);
            await game.Ledger.ApplyAsync(session, player, Resource.Gold,
                -cost, string.Create(CultureInfo.InvariantCulture, $"build {name} {grade} on island {island.Grade}"), now);
            // Distinct parameter names: PostgreSQL's provider matches them without regard to case.
            int changed = await session.ExecuteAsync("UPDATE buildings SET grade = @newGrade WHERE id = @id AND grade = @oldGrade",
                new { newGrade = grade, id = building.Id, oldGrade = building.Grade });
            if (changed != 1) throw new GameRuleException(ErrorCodes.LevelUpFailed, "The building changed meanwhile");

            int? opened = null;
            int top = await session.QuerySingleAsync<int>("SELECT MAX(grade) FROM islands WHERE user_id = @Id", new { player.Id });
            if (island.Grade == top && island.Grade < Rules.MaxIslandLevel)
            {
                int below = await session.QuerySingleAsync<int>("SELECT COUNT(*) FROM buildings WHERE island_id = @island AND grade < @max",
                    new { island = island.Id, max = Rules.MaxBuildingLevel });
                int standing = await session.QuerySingleAsync<int>("SELECT COUNT(*) FROM buildings WHERE island_id = @island", new { island = island.Id });
                if (below == 0 && standing >= Rules.Buildings.Count)
                {
                    await CreateIslandAsync(session, player.Id, island.Grade + 1);
                    opened = island.Grade + 1;
                }
            }
            return new UpgradeResult(name, grade, cost, player.GoldNum, opened);
        });

    /// <summary>The gold to raise a building of an island of <paramref name="islandGrade"/> to <paramref name="buildingGrade"/>; 0 above the top.</summary>
    public long Cost(int islandGrade, int buildingGrade)
    {
        if (buildingGrade < 1 || buildingGrade > Rules.MaxBuildingLevel) return 0;
        // Islands past the table's end (never opened by these rules) cost as its last one.
        int row = Math.Clamp(islandGrade, 1, Rules.MaxIslandLevel);
        return Rules.Cost(row, buildingGrade);
    }

    private string PlotName(string? buildName)
    {
        if (buildName == null || !Rules.Buildings.Contains(buildName)) throw new GameRuleException(ErrorCodes.BadRequest, "Unknown building");
        return buildName;
    }

    private static async Task<IslandRow> IslandAsync(Session session, string? islandId)
    {
        var island = long.TryParse(islandId, NumberStyles.None, CultureInfo.InvariantCulture, out long id)
            ? await session.QueryFirstOrDefaultAsync<IslandRow>($"SELECT id, user_id, grade FROM islands WHERE id = @id{session.ForUpdate}", new { id })
            : null;
        return island ?? throw new GameRuleException(ErrorCodes.BadRequest, "Unknown island");
    }

    private async Task<IslandView> ViewAsync(Session session, IslandRow island)
    {
        var rows = (await session.QueryAsync<BuildingRow>("SELECT id, island_id, name, grade FROM buildings WHERE island_id = @Id", new { island.Id }))
            .ToDictionary(b => b.Name, StringComparer.Ordinal);
        var list = new List<BuildingView>();
        foreach (string name in Rules.Buildings)
        {
            // A plot the island lacks (an older database) is made at level 0 rather than left out of the answer.
            var b = rows.TryGetValue(name, out var row) ? row : await CreateBuildingAsync(session, island.Id, name);
            int grade = Math.Clamp(b.Grade, 0, Rules.MaxBuildingLevel);
            list.Add(new BuildingView(b.Id, island.Id, name, grade, Cost(island.Grade, 1), Cost(island.Grade, grade + 1)));
        }
        return new IslandView(island.Id, island.UserId, island.Grade, list);
    }

    private async Task<IslandRow> CreateIslandAsync(Session session, long userId, int grade)
    {
        long id = await session.QuerySingleAsync<long>("INSERT INTO islands (user_id, grade) VALUES (@userId, @grade) RETURNING id", new { userId, grade });
        foreach (string name in Rules.Buildings) await CreateBuildingAsync(session, id, name);
        return new IslandRow { Id = id, UserId = userId, Grade = grade };
    }

    private static async Task<BuildingRow> CreateBuildingAsync(Session session, long islandId, string name)
    {
        long id = await session.QuerySingleAsync<long>("INSERT INTO buildings (island_id, name, grade) VALUES (@islandId, @name, 0) RETURNING id",
            new { islandId, name });
        return new BuildingRow { Id = id, IslandId = islandId, Name = name, Grade = 0 };
    }

    private sealed class IslandRow
    {
        public long Id { get; set; }
        public long UserId { get; set; }
        public int Grade { get; set; }
    }

    private sealed class BuildingRow
    {
        public long Id { get; set; }
        public long IslandId { get; set; }
        public string Name { get; set; } = "";
        public int Grade { get; set; }
    }
}
