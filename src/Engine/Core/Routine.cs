using System.Collections;

namespace Zolvane.Engine;

/// <summary>A running routine: a stack of enumerators (nested routines run inside their parent) and what it waits for.</summary>
public sealed class Routine : IAsyncOperation
{
    internal enum Wait { None, NextFrame, Seconds, Realtime, EndOfFrame, Operation, Routine, Condition }

    internal readonly Stack<IEnumerator> m_Stack = new();
    internal Wait m_Wait;
    internal int m_ResumeFrame;
    internal float m_ResumeTime;
    internal object? m_WaitTarget;
    private readonly RoutineScheduler? m_Scheduler;

    internal Routine(Behaviour? host, IEnumerator root, RoutineScheduler? scheduler)
    {
        Host = host;
        m_Stack.Push(root);
        m_Scheduler = scheduler;
    }

    public Behaviour? Host { get; }

    public bool IsDone { get; internal set; }

    /// <summary>True when it ended through Stop (or its host going away) rather than by finishing.</summary>
    public bool WasStopped { get; internal set; }

    public bool IsRunning => !IsDone;

    float IAsyncOperation.Progress => IsDone ? 1f : 0f;

    public void Stop() => m_Scheduler?.Stop(this);

    internal static Routine Finished() => new(null, EmptyEnumerator(), null) { IsDone = true };

    private static IEnumerator EmptyEnumerator() { yield break; }
}
