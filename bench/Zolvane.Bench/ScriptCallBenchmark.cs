/*
 * Runs one Lua source in two states, the engine's LuaRuntime and a plain NLua state, so that each
 * sandboxed benchmark has a plain twin running the same function. Setup builds both states and
 * fetches the handles once, which keeps loading and compiling out of the timings. The states live
 * for the whole run, so n keeps growing from call to call.
 */
using BenchmarkDotNet.Attributes;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Bench;

/// <summary>
/// The price of the script limits: a per-frame call and a call that loops, on the sandboxed state (instruction
/// hook, capped allocator, budgeted patterns) against a plain Lua state as the baseline.
/// </summary>
[MemoryDiagnoser]
public class ScriptCallBenchmark
{
    /// <summary>
    /// Words reads TEXT when it is called, so assigning it after the functions is fine. The text is
    /// 20 characters × 500 = 10,000, which gives 2,000 matches a call.
    /// </summary>
    private const string Script = """
        n = 0
        function Update(dt) n = n + dt end
        function Loop() local s = 0 for i = 1, 100000 do s = s + i end return s end
        function Words() local c = 0 for w in string.gmatch(TEXT, "%a+") do c = c + 1 end return c end
        TEXT = string.rep("the quick brown fox ", 500)
        """;

    private LuaRuntime m_Runtime = null!;
    private LuaCallSite m_Update = null!;
    private NLua.Lua m_Plain = null!;
    private NLua.LuaFunction m_PlainUpdate = null!, m_PlainLoop = null!, m_PlainWords = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new LuaRuntime(new EngineLog());
        m_Runtime.DoString(Script);
        m_Update = m_Runtime.CallSite(null, "Update");
        m_Plain = new NLua.Lua();
        m_Plain.DoString(Script);
        m_PlainUpdate = m_Plain.GetFunction("Update");
        m_PlainLoop = m_Plain.GetFunction("Loop");
        m_PlainWords = m_Plain.GetFunction("Words");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The call site goes before the runtime that made it.
        m_Update.Dispose();
        m_Runtime.Dispose();
        m_Plain.Dispose();
    }

    [Benchmark]
    public void PerFrameCall() => m_Update.Call(0.016);

    [Benchmark]
    public object? LoopCall() => m_Runtime.CallMethod(null, "Loop");

    [Benchmark]
    public object? PatternCall() => m_Runtime.CallMethod(null, "Words");

    /// <summary>
    /// Ratios are all taken against this short call, so judge LoopCall and PatternCall by their
    /// times beside PlainLoopCall and PlainPatternCall.
    /// </summary>
    [Benchmark(Baseline = true)]
    public object? PlainPerFrameCall() => m_PlainUpdate.Call(0.016);

    [Benchmark]
    public object? PlainLoopCall() => m_PlainLoop.Call();

    [Benchmark]
    public object? PlainPatternCall() => m_PlainWords.Call();
}
