using BenchmarkDotNet.Running;

namespace Zolvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Probes that measure whole processes, outside BenchmarkDotNet.
        if (args.Length > 0 && args[0] is "--start-probe" or "--memory-probe") return StartProbe.Run(args[0], args[1..]);

        if (args.Length > 0 && args[0] == BoardLeakProbe.Command)
        {
            BoardLeakProbe.Run(args);
            return 0;
        }

        // The game server's throughput is a load run of its own, not a BenchmarkDotNet job.
        if (args.Length > 0 && args[0] == "--server") return ServerThroughputBenchmark.RunAsync(args).GetAwaiter().GetResult();

        // Benchmarks run in child processes, which inherit this and write their own figures there.
        Environment.SetEnvironmentVariable(DrawMetrics.Variable, DrawMetrics.Folder);
        DrawMetrics.Clear();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
