using System.Data.Common;
using System.Globalization;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>Accounts: version check, guest registration, social login and binding, login, recovery.</summary>
public sealed class AccountRules(GameContext game)
{
    /// <summary>The longest nickname accepted.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Whether an app of <paramref name="version"/> must update first (older than the economy's minimum).</summary>
    public bool NeedsUpdate(string? version)
    {
        var given = VersionParts(version);
        if (given == null) return false;
        var minimum = VersionParts(game.Economy.MinimumVersion)!;
        for (int i = 0; i < Math.Max(given.Length, minimum.Length); i++)
        {
            int a = i < given.Length ? given[i] : 0, b = i < minimum.Length ? minimum[i] : 0;
            if (a != b) return a < b;
        }
        return false;
    }

    private static int[]? VersionParts(string? version)
    {
        if (string.IsNullOrWhiteSpace(version)) return null;
        var parts = version.Trim().Split('.');
        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return null;
        return numbers;
    }

    /// <summary>How long a login leaves the last-seen time alone (a login is usually a refresh, and then a read).</summary>
    public const int SeenGranularitySeconds = 60;

    /// <summary>The login: the player as of now (recovery settled), with today's video counts.</summary>
    public async Task<(PlayerRow Player, int[] AdAward)> LoginAsync(string? userId, string? country, string? platform)
    {
        long start = game.Now;
        var stored = await game.PlayerIfSettledAsync(userId, start);
        if (stored != null && start - stored.LastSeenAt < SeenGranularitySeconds
            && (Clip(country) ?? stored.Country) == stored.Country && (Clip(platform) ?? stored.Platform) == stored.Platform)
            return (stored, AdCounters.Today(stored.AdDay, stored.AdAward, start));
        return await game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            player.Country = Clip(country) ?? player.Country;
            player.Platform = Clip(platform) ?? player.Platform;
            await session.ExecuteAsync("UPDATE users SET last_seen_at = @now, country = @Country, platform = @Platform WHERE id = @Id",
                new { now, player.Country, player.Platform, player.Id });
            return (player, AdCounters.Today(player.AdDay, player.AdAward, now));
        });
    }

    /// <summary>A new guest account (optionally already tied to a social id), with the starting balances.</summary>
    public async Task<PlayerRow> RegisterAsync(string? userName, string? faceBookId, string? faceBookName, string? faceBookHeadPortrait, string? platform)
    {
        string name = CheckName(userName);
        string? social = string.IsNullOrEmpty(faceBookId) ? null : SocialId(faceBookId);
        try
        {
            return await game.Database.InTransactionAsync(async session =>
            {
                long now = game.Now;
                if (await Players.IdByNameAsync(session, name) != null)
                    throw new GameRuleException(ErrorCodes.NicknameTaken, "The nickname is taken");
                if (social != null && await Players.IdByFacebookAsync(session, social) != null)
                    throw new GameRuleException(ErrorCodes.FacebookBound, "The social account is bound to another player");
                long id = await game.CreatePlayerAsync(session, name, false, social, Clip(faceBookName), ClipUrl(faceBookHeadPortrait), Clip(platform), now);
                return await game.PlayerAsync(session, id.ToString(CultureInfo.InvariantCulture), now);
            });
        }
        catch (DbException e) when (Database.IsUniqueViolation(e))
        {
            // Another registration took the name or the social id between the check and the insert.
            throw new GameRuleException(ErrorCodes.NicknameTaken, "The nickname or social account is taken");
        }
    }

    /// <summary>The account tied to a social id, or null when it has none yet.</summary>
    public Task<PlayerRow?> FacebookLoginAsync(string? faceBookId)
    {
        string social = SocialId(faceBookId);
        return game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            long? id = await Players.IdByFacebookAsync(session, social);
            if (id == null) return null;
            var player = await game.PlayerAsync(session, id.Value.ToString(CultureInfo.InvariantCulture), now);
            await session.ExecuteAsync("UPDATE users SET last_seen_at = @now WHERE id = @Id", new { now, player.Id });
            return (PlayerRow?)player;
        });
    }

    /// <summary>Ties a social id to the player; refused when it belongs to someone else or the player has another.</summary>
    public async Task BindAsync(string? userId, string? faceBookId, string? faceBookName, string? faceBookHeadPortrait)
    {
        string social = SocialId(faceBookId);
        try
        {
            await game.Database.InTransactionAsync(async session =>
            {
                var player = await game.PlayerAsync(session, userId, game.Now);
                long? owner = await Players.IdByFacebookAsync(session, social);
                if ((owner != null && owner != player.Id) || (player.FaceBookId != null && player.FaceBookId != social))
                    throw new GameRuleException(ErrorCodes.FacebookBound, "The social account is already bound");
                await session.ExecuteAsync(
                    "UPDATE users SET face_book_id = @social, face_book_name = COALESCE(@name, face_book_name), face_book_head_portrait = COALESCE(@head, face_book_head_portrait) WHERE id = @Id",
                    new { social, name = Clip(faceBookName), head = ClipUrl(faceBookHeadPortrait), player.Id });
            });
        }
        catch (DbException e) when (Database.IsUniqueViolation(e))
        {
            throw new GameRuleException(ErrorCodes.FacebookBound, "The social account is already bound");
        }
    }

    /// <summary>The three recovering resources as of now, in the order sailings, team challenges, spins.</summary>
    public async Task<IReadOnlyList<RecoveryTimes>> RecoveryTimesAsync(string? userId)
    {
        long now = game.Now;
        var player = await game.PlayerIfSettledAsync(userId, now)
            ?? await game.Database.InTransactionAsync(session => game.PlayerAsync(session, userId, now));
        return Recovery.Recovering.Select(r =>
        {
            var rule = game.Economy.Recovery.For(r)!;
            long count = player.Balance(r);
            return new RecoveryTimes(r, count, rule.Limit, rule.PeriodSeconds, Recovery.Elapsed(count, player.Since(r), rule, now));
        }).ToList();
    }

    /// <summary>Adds what has recovered by now; <paramref name="type"/>, when given, must name a recovering resource.</summary>
    public Task<PlayerRow> RecoverAsync(string? userId, string? type)
    {
        if (!string.IsNullOrEmpty(type) && RecoveryType(type) == null)
            throw new GameRuleException(ErrorCodes.BadRequest, "Unknown recovery type");
        return game.Database.InTransactionAsync(session => game.PlayerAsync(session, userId, game.Now));
    }

    /// <summary>Notes that the player left.</summary>
    public Task OfflineAsync(string? userId) => game.Database.InTransactionAsync(async session =>
    {
        long now = game.Now;
        var player = await game.PlayerAsync(session, userId, now);
        await session.ExecuteAsync("UPDATE users SET last_seen_at = @now WHERE id = @Id", new { now, player.Id });
    });

    /// <summary>The recovering resource a "type" names: its reply key or its ledger name.</summary>
    public static Resource? RecoveryType(string type) => type switch
    {
        "slotMachine" or "slotMachineNum" or "spins" => Resource.Spins,
        "setSail" or "setSailNum" or "sailings" => Resource.Sailings,
        "sociatyChallenge" or "sociatyChallengeNum" or "challenges" => Resource.Challenges,
        _ => null,
    };

    private static string CheckName(string? userName)
    {
        string name = (userName ?? "").Trim();
        if (name.Length == 0) throw new GameRuleException(ErrorCodes.BadRequest, "A nickname is needed");
        if (name.Length > MaxNameLength || name.Any(char.IsControl))
            throw new GameRuleException(ErrorCodes.BadRequest, $"A nickname has 1 to {MaxNameLength} printable characters");
        return name;
    }

    // An id is compared whole, so one too long is refused rather than cut.
    private static string SocialId(string? value) => string.IsNullOrEmpty(value)
        ? throw new GameRuleException(ErrorCodes.BadRequest, "'faceBookId' is needed")
        : value.Length > 128 ? throw new GameRuleException(ErrorCodes.BadRequest, "'faceBookId' is too long") : value;

    // Free texts are kept to a sane length; an address may be longer.
    private static string? Clip(string? value) => string.IsNullOrEmpty(value) ? null : value.Length <= 128 ? value : value[..128];

    private static string? ClipUrl(string? value) => string.IsNullOrEmpty(value) ? null : value.Length <= 2048 ? value : value[..2048];
}
