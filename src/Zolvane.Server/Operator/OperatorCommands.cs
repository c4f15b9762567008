/*
 * Runs one operator command against an open game and reports through the given writers and an exit
 * code. RunAsync picks the command by name and argument count, checks the arguments that it parses
 * itself, and does the database work in a transaction. Results go to the output writer, and
 * failures go through Fail to the error writer. A GameRuleException from the rules or the ledger
 * is turned into a refusal here; other exceptions reach the caller.
 */
using System.Globalization;
using Zolvane.Server.Rules;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Operator;

/// <summary>
/// The operator's commands over the game database: show a player, grant or take a balance (through the
/// ledger, so the balance still equals its ledger), list the ledger.
/// </summary>
internal static class OperatorCommands
{
    /// <summary>
    /// Program appends this text to its own usage, so the layout has to match the indentation
    /// there.
    /// </summary>
    public const string Usage =
        "  player ID                          show a player's account and balances\n" +
        "  grant ID RESOURCE AMOUNT [REASON]  add to a balance (resources: gold, gems, spins, sailings,\n" +
        "                                     challenges, shields, stars, baubles)\n" +
        "  take ID RESOURCE AMOUNT [REASON]   take from a balance; refused below 0\n" +
        "  ledger [ID] [--limit N]            the newest ledger rows (of one player), 20 by default";

    /// <summary>
    /// Program accepts only these words as commands. A name added here also needs a case in
    /// RunAsync, or it ends in the "needs other arguments" reply.
    /// </summary>
    public static readonly string[] Names = ["player", "grant", "take", "ledger"];

    /// <summary>Runs one command; returns the exit code (0 done, 1 refused, 2 bad arguments).</summary>
    public static async Task<int> RunAsync(GameContext game, string command, IReadOnlyList<string> args, int limit, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            // The argument count is part of each case, so "grant 7 gold", with no amount, matches
            // none and falls to the default with exit code 2.
            switch (command)
            {
                case "player" when args.Count == 1:
                    await ShowPlayerAsync(game, args[0], output);
                    return 0;
                case "grant" or "take" when args.Count is 3 or 4:
                    if (!ResourceColumns.TryParse(args[1], out var resource))
                        return Fail(errors, $"'{args[1]}' is not a resource");
                    // NumberStyles.None accepts digits only, so "-5", "+5" and "1,000" fail, as
                    // does a number too large for a long. Zero parses but is refused by the range
                    // check, and the sign comes from the command, never from the amount.
                    if (!long.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out long amount) || amount <= 0 || amount > Ledger.MaxAmount)
                        return Fail(errors, $"'{args[2]}' is not an amount above 0");
                    // Without a reason the command's name is used, giving "operator: grant". The
                    // prefix marks these rows in the ledger.
                    string reason = "operator: " + (args.Count == 4 ? args[3] : command);
                    // Reading the player and applying the change share one transaction, so no
                    // half-done change stays behind if the ledger refuses.
                    long balance = await game.Database.InTransactionAsync(async session =>
                    {
                        long now = game.Now;
                        var player = await game.PlayerAsync(session, args[0], now);
                        await game.Ledger.ApplyAsync(session, player, resource, command == "grant" ? amount : -amount, reason, now);
                        // The balance is read from the same player object that was handed to
                        // ApplyAsync, not queried again.
                        return player.Balance(resource);
                    });
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResourceColumns.Name(resource)} of player {args[0]}: {balance}"));
                    return 0;
                case "ledger" when args.Count <= 1:
                    // A null id lists the rows of all players.
                    long? id = null;
                    if (args.Count == 1)
                    {
                        if (!long.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out long parsed)) return Fail(errors, $"'{args[0]}' is not a player id");
                        id = parsed;
                    }
                    // The limit comes from Program's --limit, where zero is already refused.
                    var rows = await game.Database.InTransactionAsync(session => Ledger.ListAsync(session, id, limit));
                    output.WriteLine("id\tplayer\tresource\tamount\tbalance\ttime (UTC)\treason");
                    foreach (var r in rows)
                        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{r.Id}\t{r.UserId}\t{r.Resource}\t{r.Amount}\t{r.BalanceAfter}\t{DateTimeOffset.FromUnixTimeSeconds(r.CreatedAt):yyyy-MM-dd HH:mm:ss}\t{r.Reason}"));
                    return 0;
                default:
                    // Exit code 2 marks wrong usage, as opposed to the default 1 for a refused
                    // value or rule.
                    return Fail(errors, $"'{command}' needs other arguments:\n{Usage}", 2);
            }
        }
        catch (GameRuleException e)
        {
            return Fail(errors, $"refused: {e.Message} (code {e.Code})");
        }
    }

    /// <summary>
    /// PlayerAsync is also the only call AccountRules.RecoverAsync makes to add recovered amounts,
    /// so showing a player can update the balances it prints.
    /// </summary>
    private static async Task ShowPlayerAsync(GameContext game, string id, TextWriter output)
    {
        // Both reads share a transaction, and the levels are copied to a list before it ends, so
        // nothing is read from the session afterwards.
        var (player, islands) = await game.Database.InTransactionAsync(async session =>
        {
            var p = await game.PlayerAsync(session, id, game.Now);
            var levels = await session.QueryAsync<long>("SELECT grade FROM islands WHERE user_id = @Id ORDER BY grade", new { p.Id });
            return (p, levels.ToList());
        });
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"player {player.Id} '{player.UserName}'{(player.IsBot != 0 ? " (bot)" : "")}"));
        output.WriteLine(string.Create(c, $"  social id {player.FaceBookId ?? "none"}, team {player.SociatyId?.ToString(c) ?? "none"}, best level {player.MaxCustomsPass}, islands {string.Join(",", islands)}"));
        output.WriteLine(string.Create(c, $"  created {DateTimeOffset.FromUnixTimeSeconds(player.CreatedAt):yyyy-MM-dd HH:mm:ss}, last seen {DateTimeOffset.FromUnixTimeSeconds(player.LastSeenAt):yyyy-MM-dd HH:mm:ss} UTC"));
        // Walks the enum, so a new resource shows up here without a change, provided
        // ResourceColumns and Balance know it.
        foreach (var resource in Enum.GetValues<Resource>())
            output.WriteLine(string.Create(c, $"  {ResourceColumns.Name(resource),-10} {player.Balance(resource)}"));
    }

    private static int Fail(TextWriter errors, string message, int code = 1)
    {
        errors.WriteLine($"Zolvane.Server: {message}");
        return code;
    }
}
