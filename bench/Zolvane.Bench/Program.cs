using BenchmarkDotNet.Running;

namespace Zolvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The game server's throughput is a load run of its own, not a BenchmarkDotNet job.
        if (args.Length > 0 && args[0] == "--server") return ServerThroughputBenchmark.RunAsync(args).GetAwaiter().GetResult();

        // Benchmarks run in child processes, which inherit this and write their own figures there.
        Environment.SetEnvironmentVariable(DrawMetrics.Variable, DrawMetrics.Folder);
        DrawMetrics.Clear();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
