using System.Globalization;
using System.Runtime.InteropServices;

namespace Zolvane.Server;

internal static class Program
{
    private const string Usage =
        "usage: Zolvane.Server [--port N] [--store FOLDER]\n" +
        "  --port N        loopback port to listen on (default 8080; 0 picks a free one)\n" +
        "  --store FOLDER  folder served as the hot-update store";

    private static async Task<int> Main(string[] args)
    {
        int port = 8080;
        string? store = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            if (i + 1 >= args.Length || arg is not ("--port" or "--store"))
                return Fail(arg is "--port" or "--store" ? $"{arg} needs a value" : $"unknown option '{arg}'");
            string value = args[++i];
            if (arg == "--store") store = value;
            else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                return Fail($"'{value}' is not a port number");
        }

        ZolvaneServer server;
        try
        {
            server = await ZolvaneServer.StartAsync(new ServerOptions { Port = port, StoreFolder = store });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Zolvane.Server: could not start: {e.Message}");
            return 1;
        }

        await using (server)
        {
            var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            void OnSignal(PosixSignalContext context)
            {
                context.Cancel = true;
                stop.TrySetResult();
            }
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            Console.WriteLine($"Zolvane server at {server.BaseUrl}" +
                (store == null ? " (no hot-update store)" : $", hot-update store {server.StoreUrl} from {Path.GetFullPath(store)}") +
                "; Ctrl+C stops it.");
            await stop.Task;
        }
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"Zolvane.Server: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
