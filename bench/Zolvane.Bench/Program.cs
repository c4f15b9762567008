using BenchmarkDotNet.Running;

namespace Zolvane.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BoardLeakProbe.Command)
        {
            BoardLeakProbe.Run(args);
            return;
        }
        // Benchmarks run in child processes, which inherit this and write their own figures there.
        Environment.SetEnvironmentVariable(DrawMetrics.Variable, DrawMetrics.Folder);
        DrawMetrics.Clear();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
