/*
 * Keeps team membership as one column, users.sociaty_id, with the leader held separately as the
 * team's create_user_id. Methods that change something run inside one InTransactionAsync call, and
 * lists go through ReadAsync. Request ids arrive as text: Number parses them, TeamAsync turns one
 * into a team or null, and the calling method picks the error code for null. A usual path is
 * CreateAsync, ApplyAsync, then ExamineAsync by the leader, after which the member can use
 * AskAsync and GiveAsync. QuitAsync and KickOutAsync share LeaveAsync, while DismissAsync clears
 * the team's rows itself. The private helpers take the caller's session, so their writes belong to
 * the caller's transaction.
 */
using System.Globalization;
using System.Text;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Rules;

/// <summary>
/// Teams: founding, applications the leader examines, lives asked for and given, leaving, kick-out and
/// dissolving, with the team's trends and each player's news. A player is in one team at most; only the leader
/// examines, kicks out and dissolves, and the leader is looked up here, never taken from the request.
/// </summary>
public sealed class TeamRules(GameContext game)
{
    /// <summary>The most members a team holds.</summary>
    public const int Capacity = 50;

    /// <summary>The longest team name or search text accepted.</summary>
    public const int MaxNameLength = 16;

    /// <summary>The lives one request collects.</summary>
    public const int MaxLives = 5;

    /// <summary>The most teams one list answers with.</summary>
    public const int ListLimit = 50;

    /// <summary>The most trend lines one list answers with.</summary>
    public const int TrendLimit = 50;

    /// <summary>
    /// These texts are written to sociaty_trend.code and handed back by TrendsAsync, so changing a
    /// spelling would leave stored rows with the old one.
    /// </summary>
    public const string TrendCreate = "create", TrendAdd = "add", TrendQuit = "quit", TrendKickOut = "kickOut";
    /// <summary>
    /// Stored as user_news.content and returned unchanged by NewsListAsync; the uneven spellings
    /// are the values themselves and must stay as they are for existing rows.
    /// </summary>
    public const string NewsDismiss = "dissMiss", NewsKickOut = "kick_out", NewsApplyPass = "apply_Pass";

    /// <summary>A team name, trimmed; refused when blank, too long or holding control characters.</summary>
    public static string CheckName(string? name)
    {
        // Null becomes an empty string and then fails the blank check. Trimming comes before the
        // length check, so outer spaces do not count towards the 16.
        string trimmed = (name ?? "").Trim();
        // Length counts UTF-16 units, so a character outside the basic plane uses two of the 16.
        // Requiring form C keeps two names that look alike but are composed differently, such as
        // an accented letter against letter plus accent, from both being accepted.
        if (trimmed.Length == 0 || trimmed.Length > MaxNameLength || trimmed.Any(char.IsControl) || !trimmed.IsNormalized(NormalizationForm.FormC))
            throw new GameRuleException(ErrorCodes.TeamInfoError, "Team name not accepted");
        return trimmed;
    }

    /// <summary>
    /// The leader's name is read from users through a join at query time, not stored with the team.
    /// </summary>
    public sealed record Team(long Id, string Name, long CreateUserId, string CreateUserName);

    /// <summary>
    /// Filled from the columns MembersAsync selects, matched by name (max_customs_pass to
    /// MaxCustomsPass), so a renamed property needs its column alias changed too.
    /// </summary>
    public sealed record Member { public long Id { get; init; } public string UserName { get; init; } = ""; public long MaxCustomsPass { get; init; } public long SetSailNum { get; init; } }

    /// <summary>
    /// Founds a team and makes the founder its first member. A taken name is reported with the same
    /// code whether the lookup finds it or the database rejects the insert.
    /// </summary>
    public async Task<Team> CreateAsync(string? userId, string? sociatyName)
    {
        // Checked before the transaction opens, so a bad name costs no database work.
        string name = CheckName(sociatyName);
        try
        {
            return await game.Database.InTransactionAsync(async session =>
            {
                long now = game.Now;
                var player = await game.PlayerAsync(session, userId, now);
                // Founding while in a team would overwrite users.sociaty_id and silently take the
                // player out of the old team.
                if (player.SociatyId != null) throw new GameRuleException(ErrorCodes.TeamInfoError, "The player is in a team already");
                if (await session.QueryFirstOrDefaultAsync<long?>("SELECT id FROM sociaty WHERE name = @name", new { name }) != null)
                    throw new GameRuleException(ErrorCodes.TeamNameTaken, "The team name is taken");
                // RETURNING hands back the new id in the same statement; the membership update,
                // the trend line and the result need it.
                long id = await session.QuerySingleAsync<long>(
                    "INSERT INTO sociaty (name, create_user_id, created_at) VALUES (@name, @user, @now) RETURNING id", new { name, user = player.Id, now });
                // Being create_user_id does not make the founder a member. This update does, and
                // it is why the leader counts towards Capacity and appears in MembersAsync.
                await session.ExecuteAsync("UPDATE users SET sociaty_id = @id WHERE id = @user", new { id, user = player.Id });
                // Drops the founder's applications to other teams, which could no longer be
                // accepted now that the player has a team.
                await session.ExecuteAsync("DELETE FROM sociaty_apply WHERE user_id = @user", new { user = player.Id });
                await TrendAsync(session, id, player.UserName, TrendCreate, now);
                return new Team(id, name, player.Id, player.UserName);
            });
        }
        catch (System.Data.Common.DbException e) when (Database.IsUniqueViolation(e))
        {
            // Another request can insert the same name after the lookup above found nothing. The
            // unique violation raised then becomes the ordinary "taken" answer; other database
            // errors pass through the filter unchanged.
            throw new GameRuleException(ErrorCodes.TeamNameTaken, "The team name is taken");
        }
    }

    /// <summary>Teams whose name holds the search text (all for none), fullest first.</summary>
    public Task<List<(Team Team, int Members)>> ListAsync(string? search) => game.Database.ReadAsync(async session =>
    {
        // Blank text means no filter. Text over 16 characters is cut rather than refused, so a
        // 20-character search looks for its first 16.
        string? text = string.IsNullOrWhiteSpace(search) ? null : search.Trim();
        if (text is { Length: > MaxNameLength }) text = text[..MaxNameLength];
        // LOWER on both sides: PostgreSQL's LIKE is case-sensitive, SQLite's is not.
        string where = text == null ? "" : " WHERE LOWER(s.name) LIKE LOWER(@pattern) ESCAPE '\\'";
        // Makes the search literal: the wildcards % and _ are escaped to match themselves. The
        // backslash must be replaced first, or the ones added for % and _ would be doubled. For
        // example, 5%_a becomes %5\%\_a%. Without search text the pattern is %% but the WHERE
        // clause that would use it is left out.
        string pattern = "%" + (text ?? "").Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal)
            .Replace("_", "\\_", StringComparison.Ordinal) + "%";
        // The limit applies after sorting, so the 50 fullest teams remain, with equal counts
        // settled by the lower id. Only the fixed WHERE text is spliced into the SQL; the search
        // text travels as a parameter.
        var rows = await session.QueryAsync<TeamCount>($"""
            SELECT s.id, s.name, s.create_user_id, u.user_name AS create_user_name,
                (SELECT COUNT(*) FROM users m WHERE m.sociaty_id = s.id) AS members
            FROM sociaty s JOIN users u ON u.id = s.create_user_id{where}
            ORDER BY members DESC, s.id LIMIT @limit
            """, new { pattern, limit = ListLimit });
        return rows.Select(r => (new Team(r.Id, r.Name, r.CreateUserId, r.CreateUserName), (int)r.Members)).ToList();
    });

    /// <summary>
    /// Row shape shared by ListAsync and TeamAsync; the latter selects a constant 0 for members, so
    /// Members means something only in ListAsync.
    /// </summary>
    private sealed class TeamCount
    {
        public long Id { get; set; }
        public string Name { get; set; } = "";
        public long CreateUserId { get; set; }
        public string CreateUserName { get; set; } = "";
        public long Members { get; set; }
    }

    /// <summary>
    /// Files an application without reserving a place: ExamineAsync checks membership and room
    /// again when the leader decides.
    /// </summary>
    public async Task ApplyAsync(string? userId, string? sociatyId)
    {
        await game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            var team = await TeamAsync(session, sociatyId) ?? throw new GameRuleException(ErrorCodes.ApplyFailed, "No such team");
            if (player.SociatyId != null) throw new GameRuleException(ErrorCodes.ApplyFailed, "The player is in a team already");
            // The count includes the leader. With 49 members an application is still taken; with
            // 50 it is refused.
            if (await CountAsync(session, team.Id) >= Capacity) throw new GameRuleException(ErrorCodes.TeamFull, "The team is full");
            // Applying twice keeps the one application.
            if (await session.QueryFirstOrDefaultAsync<long?>("SELECT id FROM sociaty_apply WHERE sociaty_id = @t AND user_id = @u",
                new { t = team.Id, u = player.Id }) == null)
                await session.ExecuteAsync("INSERT INTO sociaty_apply (sociaty_id, user_id, created_at) VALUES (@t, @u, @now)", new { t = team.Id, u = player.Id, now });
        });
    }

    /// <summary>
    /// Id is the application's own id, the one ExamineAsync expects as applyId, not the applicant's
    /// user id.
    /// </summary>
    public sealed record Application { public long Id { get; init; } public string UserName { get; init; } = ""; public long MaxCustomsPass { get; init; } public long CreatedAt { get; init; } }

    public Task<List<Application>> ApplicationsAsync(string? sociatyId) => game.Database.ReadAsync(async session =>
    {
        var team = await TeamAsync(session, sociatyId) ?? throw new GameRuleException(ErrorCodes.TeamInfoError, "No such team");
        // Oldest application first. The name and progress come from the live users row, so they
        // show the applicant as of now, not as of applying.
        var rows = await session.QueryAsync<Application>("""
            SELECT a.id, u.user_name, u.max_customs_pass, a.created_at FROM sociaty_apply a JOIN users u ON u.id = a.user_id
            WHERE a.sociaty_id = @t ORDER BY a.id
            """, new { t = team.Id });
        return rows.ToList();
    });

    /// <summary>The leader accepts (the applicant joins, when still free and there is room) or refuses an application.</summary>
    public async Task ExamineAsync(string? leaderId, string? applyId, string? isPass)
    {
        await game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var leader = await game.PlayerAsync(session, leaderId, now);
            // Text that is not a plain number becomes -1, a value Number itself cannot return, and
            // so ends in the same "No such application" answer as an unknown id.
            var apply = await session.QueryFirstOrDefaultAsync<ApplyRow>(
                $"SELECT id, sociaty_id, user_id FROM sociaty_apply WHERE id = @id", new { id = Number(applyId) ?? -1 })
                ?? throw new GameRuleException(ErrorCodes.TeamInfoError, "No such application");
            // The team comes from the application row, so a leader cannot examine an application
            // that belongs to another team by naming their own.
            var team = await TeamAsync(session, apply.SociatyId) ?? throw new GameRuleException(ErrorCodes.TeamInfoError, "No such team");
            if (team.CreateUserId != leader.Id) throw new GameRuleException(ErrorCodes.Refused, "Only the leader examines applications");
            // Deleted ahead of the decision because both outcomes use the application up.
            await session.ExecuteAsync("DELETE FROM sociaty_apply WHERE id = @id", new { id = apply.Id });
            // Only the exact text "1" accepts. Null, "0" or "true" all refuse, and a refusal
            // writes neither a trend line nor news.
            if (isPass != "1") return;
            // Read afresh because the applicant may have joined or founded a team since applying.
            // A missing user row gets the same answer as one who already has a team.
            var applicant = await Players.FindForUpdateAsync(session, apply.UserId);
            if (applicant == null || applicant.SociatyId != null) throw new GameRuleException(ErrorCodes.TeamInfoError, "The player is in a team already");
            if (await CountAsync(session, team.Id) >= Capacity) throw new GameRuleException(ErrorCodes.TeamFull, "The team is full");
            await session.ExecuteAsync("UPDATE users SET sociaty_id = @t WHERE id = @u", new { t = team.Id, u = applicant.Id });
            // Clears the new member's applications to other teams, keeping the rule of one team
            // per player.
            await session.ExecuteAsync("DELETE FROM sociaty_apply WHERE user_id = @u", new { u = applicant.Id });
            await TrendAsync(session, team.Id, applicant.UserName, TrendAdd, now);
            await NewsAsync(session, applicant.Id, NewsApplyPass, now);
        });
    }

    /// <summary>
    /// SociatyId is a number here, so ExamineAsync calls the TeamAsync overload that needs no
    /// parsing.
    /// </summary>
    private sealed class ApplyRow
    {
        public long Id { get; set; }
        public long SociatyId { get; set; }
        public long UserId { get; set; }
    }

    /// <summary>
    /// Returns the team with its members, furthest max_customs_pass first and equal values by id.
    /// The leader is in the list through the ordinary membership column.
    /// </summary>
    public Task<(Team Team, List<Member> Members)> MembersAsync(string? sociatyId) => game.Database.ReadAsync(async session =>
    {
        var team = await TeamAsync(session, sociatyId) ?? throw new GameRuleException(ErrorCodes.TeamInfoError, "No such team");
        var rows = await session.QueryAsync<Member>(
            "SELECT id, user_name, max_customs_pass, set_sail_num FROM users WHERE sociaty_id = @t ORDER BY max_customs_pass DESC, id", new { t = team.Id });
        return (team, rows.ToList());
    });

    /// <summary>
    /// Id and UserId are the pair GiveAsync expects back as prayId and askerId. CurrentNum lies
    /// below MaxLives in this list, since full requests are filtered out.
    /// </summary>
    public sealed record Pray { public long Id { get; init; } public long UserId { get; init; } public string UserName { get; init; } = ""; public long CurrentNum { get; init; } }

    /// <summary>The members' requests that still collect lives.</summary>
    public Task<List<Pray>> PraysAsync(string? sociatyId) => game.Database.ReadAsync(async session =>
    {
        var team = await TeamAsync(session, sociatyId) ?? throw new GameRuleException(ErrorCodes.TeamInfoError, "No such team");
        // The second team condition, on the user row, shows a request only while its owner still
        // belongs to the team.
        var rows = await session.QueryAsync<Pray>("""
            SELECT p.id, p.user_id, u.user_name, p.current_num FROM sociaty_pray p JOIN users u ON u.id = p.user_id
            WHERE p.sociaty_id = @t AND u.sociaty_id = @t AND p.current_num < @max ORDER BY p.id
            """, new { t = team.Id, max = MaxLives });
        return rows.ToList();
    });

    /// <summary>A member asks the team for lives: one open request at a time.</summary>
    public async Task AskAsync(string? userId, string? sociatyId)
    {
        await game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            var team = await TeamAsync(session, sociatyId);
            // A malformed id, an unknown team and somebody else's team all get this one answer.
            if (team == null || player.SociatyId != team.Id) throw new GameRuleException(ErrorCodes.PrayFailed, "Not a member of the team");
            // Only requests below five lives count as open. One at 4 blocks a new request; one at
            // 5 does not, and it stays stored until its owner leaves or the team dissolves.
            long open = await session.QuerySingleAsync<long>("SELECT COUNT(*) FROM sociaty_pray WHERE user_id = @u AND sociaty_id = @t AND current_num < @max",
                new { u = player.Id, t = team.Id, max = MaxLives });
            if (open > 0) throw new GameRuleException(ErrorCodes.PrayFailed, "A request is still open");
            await session.ExecuteAsync("INSERT INTO sociaty_pray (sociaty_id, user_id, current_num, created_at) VALUES (@t, @u, 0, @now)",
                new { t = team.Id, u = player.Id, now });
        });
    }

    /// <summary>
    /// A team mate gives one life to a request: once per request and giver, never to the giver's own, and only
    /// while it collects. <paramref name="askerId"/> must name the request's owner.
    /// </summary>
    public async Task GiveAsync(string? giverId, string? prayId, string? askerId)
    {
        await game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var giver = await game.PlayerAsync(session, giverId, now);
            // Read with session.ForUpdate because the checks below depend on current_num: two
            // gifts that both read 4 at the same time would both pass and leave the count at 6.
            var pray = await session.QueryFirstOrDefaultAsync<PrayRow>(
                $"SELECT id, sociaty_id, user_id, current_num FROM sociaty_pray WHERE id = @id{session.ForUpdate}", new { id = Number(prayId) ?? -1 })
                ?? throw new GameRuleException(ErrorCodes.HelpFailed, "No such request");
            // A malformed askerId parses to null, which differs from any owner id, so it is
            // refused here. A giver without a team fails the team comparison in the same way.
            if (Number(askerId) != pray.UserId || giver.Id == pray.UserId || giver.SociatyId != pray.SociatyId || pray.CurrentNum >= MaxLives)
                throw new GameRuleException(ErrorCodes.HelpFailed, "The life cannot be given");
            if (await session.QueryFirstOrDefaultAsync<long?>("SELECT pray_id FROM sociaty_pray_give WHERE pray_id = @p AND giver_id = @g",
                new { p = pray.Id, g = giver.Id }) != null)
                throw new GameRuleException(ErrorCodes.HelpFailed, "A life was given to this request already");
            // This row is what the check above looks for; it must be written together with the
            // increment for the once-per-giver rule to hold.
            await session.ExecuteAsync("INSERT INTO sociaty_pray_give (pray_id, giver_id) VALUES (@p, @g)", new { p = pray.Id, g = giver.Id });
            await session.ExecuteAsync("UPDATE sociaty_pray SET current_num = current_num + 1 WHERE id = @p", new { p = pray.Id });
        });
    }

    private sealed class PrayRow
    {
        public long Id { get; set; }
        public long SociatyId { get; set; }
        public long UserId { get; set; }
        public long CurrentNum { get; set; }
    }

    /// <summary>The leader removes a member (not the leader).</summary>
    public async Task KickOutAsync(string? memberId, string? sociatyId, string? leaderId)
    {
        await game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var team = await TeamAsync(session, sociatyId) ?? throw new GameRuleException(ErrorCodes.TeamInfoError, "No such team");
            // Text that is not a plain number gives null, which cannot equal create_user_id, so it
            // ends in this refusal.
            if (Number(leaderId) != team.CreateUserId) throw new GameRuleException(ErrorCodes.Refused, "Only the leader kicks out");
            var member = await game.PlayerAsync(session, memberId, now);
            // The leader is excluded because removing them would leave a team whose create_user_id
            // is no longer a member.
            if (member.SociatyId != team.Id || member.Id == team.CreateUserId)
                throw new GameRuleException(ErrorCodes.TeamInfoError, "Not a member that can be kicked out");
            // Ends the membership and the member's requests; the team then gets a trend line and
            // the removed player a news entry. The name comes from the row loaded above.
            await LeaveAsync(session, member.Id);
            await TrendAsync(session, team.Id, member.UserName, TrendKickOut, now);
            await NewsAsync(session, member.Id, NewsKickOut, now);
        });
    }

    /// <summary>A member leaves; the leader dissolves the team instead.</summary>
    public async Task QuitAsync(string? userId, string? sociatyId)
    {
        await game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var player = await game.PlayerAsync(session, userId, now);
            var team = await TeamAsync(session, sociatyId);
            if (team == null || player.SociatyId != team.Id) throw new GameRuleException(ErrorCodes.TeamInfoError, "Not a member of the team");
            // Comes after the membership check, so a leader gets this answer only for their own
            // team.
            if (team.CreateUserId == player.Id) throw new GameRuleException(ErrorCodes.Refused, "The leader dissolves the team instead");
            await LeaveAsync(session, player.Id);
            // The remaining team sees the departure as a trend line. No news entry is written,
            // since the player acted themselves.
            await TrendAsync(session, team.Id, player.UserName, TrendQuit, now);
        });
    }

    /// <summary>The leader dissolves the team: every other member gets the news, the name is free again.</summary>
    public async Task DismissAsync(string? leaderId, string? sociatyId)
    {
        await game.Database.InTransactionAsync(async session =>
        {
            long now = game.Now;
            var leader = await game.PlayerAsync(session, leaderId, now);
            var team = await TeamAsync(session, sociatyId) ?? throw new GameRuleException(ErrorCodes.TeamInfoError, "No such team");
            if (team.CreateUserId != leader.Id) throw new GameRuleException(ErrorCodes.Refused, "Only the leader dissolves the team");
            // Must be read before the update below clears sociaty_id; afterwards this query would
            // find nobody and no news would go out.
            var members = (await session.QueryAsync<long>("SELECT id FROM users WHERE sociaty_id = @t", new { t = team.Id })).ToList();
            foreach (long member in members)
                if (member != leader.Id) await NewsAsync(session, member, NewsDismiss, now);
            // Frees the whole team in one statement, the leader included.
            await session.ExecuteAsync("UPDATE users SET sociaty_id = NULL WHERE sociaty_id = @t", new { t = team.Id });
            await session.ExecuteAsync("DELETE FROM sociaty_apply WHERE sociaty_id = @t", new { t = team.Id });
            // The gifts carry no team id and are found through sociaty_pray, so they must go
            // before the requests do.
            await session.ExecuteAsync("DELETE FROM sociaty_pray_give WHERE pray_id IN (SELECT id FROM sociaty_pray WHERE sociaty_id = @t)", new { t = team.Id });
            await session.ExecuteAsync("DELETE FROM sociaty_pray WHERE sociaty_id = @t", new { t = team.Id });
            await session.ExecuteAsync("DELETE FROM sociaty_trend WHERE sociaty_id = @t", new { t = team.Id });
            // The team row goes last, after the rows that name its id. The news entries written
            // above survive, as they belong to users and not to the team.
            await session.ExecuteAsync("DELETE FROM sociaty WHERE id = @t", new { t = team.Id });
        });
    }

    /// <summary>
    /// UserName is the name as copied when the line was written, so a later rename does not change
    /// old lines. Code is one of the Trend constants.
    /// </summary>
    public sealed record Trend { public long Id { get; init; } public string UserName { get; init; } = ""; public string Code { get; init; } = ""; public long CreatedAt { get; init; } }

    /// <summary>The team's trend lines, newest first.</summary>
    public Task<List<Trend>> TrendsAsync(string? sociatyId) => game.Database.ReadAsync(async session =>
    {
        var team = await TeamAsync(session, sociatyId) ?? throw new GameRuleException(ErrorCodes.TeamInfoError, "No such team");
        // Descending ids stand in for newest first. Lines beyond the limit stay in the table until
        // the team dissolves.
        var rows = await session.QueryAsync<Trend>(
            "SELECT id, user_name, code, created_at FROM sociaty_trend WHERE sociaty_id = @t ORDER BY id DESC LIMIT @limit", new { t = team.Id, limit = TrendLimit });
        return rows.ToList();
    });

    public sealed record News { public long Id { get; init; } public string Content { get; init; } = ""; }

    /// <summary>The player's unread news, newest first.</summary>
    public Task<List<News>> NewsListAsync(string? userId) => game.Database.ReadAsync(async session =>
    {
        // The id is only parsed, not looked up: malformed text is an error, while a number without
        // a user gives an empty list.
        long id = Number(userId) ?? throw new GameRuleException(ErrorCodes.UnknownUser, "Unknown user");
        var rows = await session.QueryAsync<News>("SELECT id, content FROM user_news WHERE user_id = @id ORDER BY id DESC", new { id });
        return rows.ToList();
    });

    /// <summary>A news entry was read: it goes.</summary>
    public Task ReadNewsAsync(string? userNewsId) => game.Database.InTransactionAsync(session =>
        session.ExecuteAsync("DELETE FROM user_news WHERE id = @id", new { id = Number(userNewsId) ?? -1 }));

    /// <summary>
    /// Shared end of membership for quitting and being kicked out. Lives the player gave to others
    /// still count there, because only gifts to the player's own requests are removed.
    /// </summary>
    private static async Task LeaveAsync(Session session, long userId)
    {
        await session.ExecuteAsync("UPDATE users SET sociaty_id = NULL WHERE id = @u", new { u = userId });
        // Runs before the requests are deleted, because the subquery needs them to find their
        // gifts.
        await session.ExecuteAsync("DELETE FROM sociaty_pray_give WHERE pray_id IN (SELECT id FROM sociaty_pray WHERE user_id = @u)", new { u = userId });
        await session.ExecuteAsync("DELETE FROM sociaty_pray WHERE user_id = @u", new { u = userId });
    }

    private static Task TrendAsync(Session session, long team, string userName, string code, long now) =>
        session.ExecuteAsync("INSERT INTO sociaty_trend (sociaty_id, user_name, code, created_at) VALUES (@team, @userName, @code, @now)",
            new { team, userName, code, now });

    private static Task NewsAsync(Session session, long userId, string content, long now) =>
        session.ExecuteAsync("INSERT INTO user_news (user_id, content, created_at) VALUES (@userId, @content, @now)", new { userId, content, now });

    /// <summary>
    /// Counts user rows, not a stored total, so the result follows joins and departures made
    /// earlier in the same transaction.
    /// </summary>
    private static Task<long> CountAsync(Session session, long team) =>
        session.QuerySingleAsync<long>("SELECT COUNT(*) FROM users WHERE sociaty_id = @team", new { team });

    /// <summary>
    /// Text that is not a plain number gives null without a query, so callers treat it just like a
    /// team that does not exist.
    /// </summary>
    private static Task<Team?> TeamAsync(Session session, string? sociatyId) =>
        Number(sociatyId) is { } id ? TeamAsync(session, id) : Task.FromResult<Team?>(null);

    /// <summary>
    /// The inner join also fetches the leader's name, so a team whose creator has no users row
    /// comes back as null.
    /// </summary>
    private static async Task<Team?> TeamAsync(Session session, long id)
    {
        var row = await session.QueryFirstOrDefaultAsync<TeamCount>(
            "SELECT s.id, s.name, s.create_user_id, u.user_name AS create_user_name, 0 AS members FROM sociaty s JOIN users u ON u.id = s.create_user_id WHERE s.id = @id",
            new { id });
        return row == null ? null : new Team(row.Id, row.Name, row.CreateUserId, row.CreateUserName);
    }

    /// <summary>A stored id from request text; null when it is not a plain number.</summary>
    public static long? Number(string? text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : null;
}
