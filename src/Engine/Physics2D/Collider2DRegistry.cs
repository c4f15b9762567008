/*
 * Keeps one collider list per runtime, which colliders join and leave as they are enabled and
 * disabled and which point queries walk live, without a copy.
 */
using System.Runtime.CompilerServices;

namespace Zolvane.Engine;

/// <summary>The enabled colliders on active objects of one runtime, in the order they were enabled.</summary>
public sealed class Collider2DRegistry
{
    /// <summary>
    /// Weak keys: an entry does not keep its runtime alive.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineRuntime, Collider2DRegistry> s_Registries = new();

    private readonly List<Collider2D> m_Colliders = new(128);

    private Collider2DRegistry() { }

    public static Collider2DRegistry For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_Registries.GetValue(runtime, static _ => new Collider2DRegistry());
    }

    public int Count => m_Colliders.Count;

    public IReadOnlyList<Collider2D> Colliders => m_Colliders;

    internal void Add(Collider2D c)
    {
        // A linear search, so a repeated add neither duplicates a collider nor changes its place.
        if (!m_Colliders.Contains(c)) m_Colliders.Add(c);
    }

    internal void Remove(Collider2D c) => m_Colliders.Remove(c);
}
