/*
 * Finds, locks and creates rows in users through the caller's Session, so the statements share
 * whatever transaction that session runs in. Lookups by name or Facebook id return only an id;
 * FindForUpdateAsync then loads the full PlayerRow for code that will change it.
 */
namespace Zolvane.Server.Storage;

/// <summary>Queries on "users".</summary>
public static class Players
{
    /// <summary>
    /// Every name must match a PlayerRow property once underscores are ignored. A property whose
    /// column is left out here keeps its default value silently, so extend both together.
    /// </summary>
    private const string Columns = """
        id, user_name, is_bot, face_book_id, face_book_name, face_book_head_portrait, platform, country, gold_num, masonry_num,
        slot_machine_num, set_sail_num, sociaty_challenge_num, shield_num, stars_num, baubles_num, slot_since, sail_since,
        challenge_since, max_customs_pass, sociaty_id, first_gift_flag, share_sail, share_slot, ad_day, ad_award, created_at, last_seen_at
        """;

    private const string SelectById = $"SELECT {Columns} FROM users WHERE id = @id";
    private const string SelectByIdForUpdate = SelectById + " FOR UPDATE"; // the engine's row lock, where it has one

    /// <summary>The player, locked for the rest of the transaction; null when there is none.</summary>
    public static Task<PlayerRow?> FindForUpdateAsync(Session session, long id)
    {
        ArgumentNullException.ThrowIfNull(session);
        // SQLite has no FOR UPDATE clause and its write transaction already holds the file, so an
        // empty ForUpdate picks the plain query.
        return session.QueryFirstOrDefaultAsync<PlayerRow>(session.ForUpdate.Length == 0 ? SelectById : SelectByIdForUpdate, new { id });
    }

    /// <summary>
    /// The nullable result keeps "no such name" (null) apart from an id. No row is locked.
    /// </summary>
    public static Task<long?> IdByNameAsync(Session session, string userName)
    {
        ArgumentNullException.ThrowIfNull(session);
        return session.QueryFirstOrDefaultAsync<long?>("SELECT id FROM users WHERE user_name = @userName", new { userName });
    }

    public static Task<long?> IdByFacebookAsync(Session session, string faceBookId)
    {
        ArgumentNullException.ThrowIfNull(session);
        return session.QueryFirstOrDefaultAsync<long?>("SELECT id FROM users WHERE face_book_id = @faceBookId", new { faceBookId });
    }

    /// <summary>Adds an account with every balance at 0 (the caller grants the start through the ledger); returns its id.</summary>
    public static Task<long> InsertAsync(Session session, string userName, bool isBot, string? faceBookId, string? faceBookName,
        string? faceBookHeadPortrait, string? platform, long now)
    {
        ArgumentNullException.ThrowIfNull(session);
        // The five times all take the same now, and ad_day starts at 0. Columns not named, such as
        // gold_num, take their table defaults. RETURNING hands back the new id without a second
        // query.
        return session.QuerySingleAsync<long>("""
            INSERT INTO users (user_name, is_bot, face_book_id, face_book_name, face_book_head_portrait, platform,
                slot_since, sail_since, challenge_since, ad_day, created_at, last_seen_at)
            VALUES (@userName, @bot, @faceBookId, @faceBookName, @faceBookHeadPortrait, @platform, @now, @now, @now, 0, @now, @now)
            RETURNING id
            """, new { userName, bot = isBot ? 1L : 0L, faceBookId, faceBookName, faceBookHeadPortrait, platform, now });
    }

    /// <summary>
    /// Bots are included, since nothing filters on is_bot.
    /// </summary>
    public static Task<IEnumerable<long>> AllIdsAsync(Session session)
    {
        ArgumentNullException.ThrowIfNull(session);
        return session.QueryAsync<long>("SELECT id FROM users ORDER BY id");
    }
}
