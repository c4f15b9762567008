/*
 * Starts the program either as a server or as a one-off operator command on the same database.
 * Main reads the arguments in a single pass, settles which database to use, and then runs the
 * command or hands over to ServeAsync. ServeAsync keeps the server alive until SIGINT or SIGTERM
 * arrives and then lets it be disposed. Exit code 2 means bad arguments and 1 a failure to open or
 * start; a command returns its own code.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Zolvane.Server.Operator;
using Zolvane.Server.Storage;

namespace Zolvane.Server;

internal static class Program
{
    /// <summary>The setting that names the database when --db is not given.</summary>
    public const string DatabaseVariable = "ZOLVANE_DB";

    private const string Usage =
        "usage: Zolvane.Server [--port N] [--db CONNECTION] [--data-dir FOLDER] [--store FOLDER] [--seed N]\n" +
        "       Zolvane.Server COMMAND ... [--db CONNECTION] [--data-dir FOLDER]\n" +
        "  --port N           loopback port to listen on (default 8080; 0 picks a free one)\n" +
        "  --db CONNECTION    a PostgreSQL connection string (Host=...;Database=...;Username=...) or a SQLite\n" +
        "                     file; default: the setting " + DatabaseVariable + ", else game.db in the data folder\n" +
        "  --data-dir FOLDER  the data folder (default: the desktop app's, ~/.local/share/zolvane/server)\n" +
        "  --store FOLDER     folder served as the hot-update store\n" +
        "  --seed N           seed of the prize draws (tests; default: random)\n" +
        "commands (the operator's, on the same database):\n" + OperatorCommands.Usage;

    private static async Task<int> Main(string[] args)
    {
        int port = 8080, limit = 20;
        int? seed = null;
        // The environment variable is only the starting value, so a later --db replaces it.
        string? store = null, db = Environment.GetEnvironmentVariable(DatabaseVariable), dataDir = null, command = null;
        var commandArgs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Help wins as soon as it is reached, but an invalid argument before it has already
            // ended the run.
            if (arg is "-h" or "--help")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                // The first bare word must be a known command; later bare words are its arguments,
                // even if they are command names themselves. In "grant 7 gold 5 take" the last
                // word is the reason.
                if (command == null && OperatorCommands.Names.Contains(arg)) command = arg;
                else if (command != null) commandArgs.Add(arg);
                else return Fail($"unknown command '{arg}'");
                continue;
            }
            if (arg is not ("--port" or "--store" or "--db" or "--data-dir" or "--seed" or "--limit")) return Fail($"unknown option '{arg}'");
            if (i + 1 >= args.Length) return Fail($"{arg} needs a value");
            // Moves past the value so that the loop does not read it as an argument; it may
            // therefore itself start with "--".
            string value = args[++i];
            // The guarded cases match only bad values. For a good --port or --limit no case runs,
            // because TryParse has already stored the number: 70000 parses but is refused as above
            // 65535, while 0 passes.
            switch (arg)
            {
                case "--store": store = value; break;
                case "--db": db = value; break;
                case "--data-dir": dataDir = value; break;
                case "--port" when !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535:
                    return Fail($"'{value}' is not a port number");
                case "--seed" when !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s):
                    return Fail($"'{value}' is not a whole number");
                // Reached only after the guard above accepted the text, so this parse cannot fail.
                // A seed may be negative, unlike a port or a limit.
                case "--seed": seed = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--limit" when !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit == 0:
                    return Fail($"'{value}' is not a count above 0");
            }
        }

        DatabaseSettings database;
        try
        {
            // A blank value counts as not given, so an empty setting falls back to the SQLite file
            // in the data folder. With a connection given, --data-dir is not used here.
            database = string.IsNullOrWhiteSpace(db)
                ? DatabaseSettings.SqliteIn(dataDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zolvane", "server"))
                : DatabaseSettings.Parse(db);
        }
        catch (ArgumentException e)
        {
            return Fail(e.Message);
        }
        var options = new ServerOptions { Port = port, StoreFolder = store, Database = database, Seed = seed };

        try
        {
            if (command != null)
            {
                var (opened, game) = await ZolvaneServer.OpenGameAsync(options);
                await using (opened)
                    return await OperatorCommands.RunAsync(game, command, commandArgs, limit, Console.Out, Console.Error);
            }
            // Awaited inside the try so that startup failures reach the catch below.
            return await ServeAsync(options, store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Data.Common.DbException)
        {
            Console.Error.WriteLine($"Zolvane.Server: could not start ({database.Describe()}): {e.Message}");
            return 1;
        }
    }

    private static async Task<int> ServeAsync(ServerOptions options, string? store)
    {
        await using var server = await ZolvaneServer.StartAsync(options);
        // Runs the continuation on another thread, so the shutdown does not take place inside the
        // signal handler.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext context)
        {
            // Cancelling the default action keeps the process alive long enough to dispose the
            // server.
            context.Cancel = true;
            // TrySetResult tolerates a second signal, where SetResult would throw.
            stop.TrySetResult();
        }
        // Locals are disposed in reverse order, so both handlers are gone before the server shuts
        // down. A second Ctrl+C during a slow shutdown is then no longer held back here.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        Console.WriteLine($"Zolvane server at {server.BaseUrl} (database {options.Database!.Describe()})" +
            (store == null ? " (no hot-update store)" : $", hot-update store {server.StoreUrl} from {Path.GetFullPath(store)}") +
            "; Ctrl+C stops it.");
        await stop.Task;
        return 0;
    }

    /// <summary>
    /// For bad arguments only: it prints the usage as well and gives 2, while startup failures
    /// print one line and give 1.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"Zolvane.Server: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
