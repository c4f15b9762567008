using System.Numerics;

namespace Zolvane.Engine;

/// <summary>Point queries against the 2D colliders of the current runtime.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    /// <summary>
    /// The collider at a world point on the layers of <paramref name="layerMask"/>, or null. Of several, the one
    /// nearest the camera (lowest z) wins, then the one enabled first.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        OverlapPoint(EngineRuntime.Require(), point, layerMask);

    public static Collider2D? OverlapPoint(EngineRuntime runtime, Vector2 point, int layerMask = AllLayers)
    {
        var list = Collider2DRegistry.For(runtime).Colliders;
        Collider2D? best = null;
        float bestZ = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Hits(c, point, layerMask)) continue;
            float z = c.transform.position.Z;
            if (best == null || z < bestZ)
            {
                best = c;
                bestZ = z;
            }
        }
        return best;
    }

    /// <summary>Every collider at the point on the mask's layers, nearest the camera first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var list = Collider2DRegistry.For(EngineRuntime.Require()).Colliders;
        var hits = new List<Collider2D>();
        for (int i = 0; i < list.Count; i++)
            if (Hits(list[i], point, layerMask)) hits.Add(list[i]);
        // Stable by z: equal depths keep their enable order.
        return hits.OrderBy(static c => c.transform.position.Z).ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the colliders at the point (enable order); returns how many.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = Collider2DRegistry.For(EngineRuntime.Require()).Colliders;
        int n = 0;
        for (int i = 0; i < list.Count && n < results.Length; i++)
            if (Hits(list[i], point, layerMask)) results[n++] = list[i];
        return n;
    }

    private static bool Hits(Collider2D c, Vector2 point, int layerMask)
    {
        if (c.IsDestroyed || !c.isActiveAndEnabled) return false;
        int layer = c.gameObject.layer;
        if ((uint)layer > 31 || (layerMask & (1 << layer)) == 0) return false;
        return c.Contains(point);
    }
}
