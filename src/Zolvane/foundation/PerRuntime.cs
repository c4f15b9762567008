using System.Runtime.CompilerServices;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>One value of <typeparamref name="T"/> per engine runtime; a runtime's values go with it.</summary>
internal static class PerRuntime<T> where T : class
{
    private static readonly ConditionalWeakTable<EngineRuntime, StrongBox<T?>> s_Values = new();

    public static T? Get()
    {
        var rt = EngineRuntime.Current;
        return rt != null && s_Values.TryGetValue(rt, out var box) ? box.Value : null;
    }

    public static void Set(T? value)
    {
        var rt = EngineRuntime.Require();
        s_Values.GetValue(rt, static _ => new StrongBox<T?>()).Value = value;
    }

    /// <summary>Clears the current runtime's slot only when it still holds <paramref name="value"/>.</summary>
    public static void Clear(T value)
    {
        var rt = EngineRuntime.Current;
        if (rt != null && s_Values.TryGetValue(rt, out var box) && ReferenceEquals(box.Value, value)) box.Value = null;
    }
}
