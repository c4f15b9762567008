/*
 * Keeps pools of template copies by name, behind one manager per runtime that is created on first
 * access. InitPool must register a name before GetObjectFromPool can draw from it. Returned
 * objects are routed by the pool name in their PoolObject marker, so callers pass none.
 */
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>The named-pool manager: pools of copies of one template each, by pool name.</summary>
public sealed class ResourcesManager : Behaviour
{
    public Dictionary<string, GameObjectPool> poolDict = new();

    public static ResourcesManager Instance
    {
        get
        {
            var current = PerRuntime<ResourcesManager>.Get();
            // A destroyed manager fails this check, so the next access builds a new one with an
            // empty poolDict.
            if (IsAlive(current)) return current;
            var go = new GameObject("ResourcesManager");
            var created = go.AddComponent<ResourcesManager>();
            DontDestroyOnLoad(go);
            PerRuntime<ResourcesManager>.Set(created);
            return created;
        }
    }

    public void InitPool(string poolName, GameObject? pb, int size, int type)
    {
        // The first registration wins; repeating a name with another template or size changes
        // nothing.
        if (poolDict.ContainsKey(poolName)) return;
        if (!IsAlive(pb))
        {
            InvalidName(poolName);
            return;
        }
        // Any number other than Double's falls back to Increment.
        var inflation = type == (int)PoolInflationType.Double ? PoolInflationType.Double : PoolInflationType.Increment;
        poolDict[poolName] = new GameObjectPool(poolName, pb, gameObject, size, inflation);
    }

    public GameObject? GetObjectFromPool(string poolName, bool autoActive, int autoCreate)
    {
        if (poolDict.TryGetValue(poolName, out var pool)) return pool.NextAvailableObject(autoActive);
        // autoCreate decides only whether an unknown name is logged; the result is null either
        // way.
        if (autoCreate > 0) InvalidName(poolName);
        return null;
    }

    public void ReturnObjectToPool(GameObject? go)
    {
        if (!IsAlive(go)) return;
        var marker = go.GetComponent<PoolObject>();
        if (marker == null || !poolDict.TryGetValue(marker.poolName, out var pool)) return;
        pool.ReturnObject(go);
    }

    public void ReturnTransformToPool(Transform? t)
    {
        if (!IsAlive(t)) return;
        // Runs before the pool lookup, so an object no pool claims still ends up inactive and
        // unparented.
        t.gameObject.SetActive(false);
        t.SetParent(null, false);
        ReturnObjectToPool(t.gameObject);
    }

    private static void InvalidName(string poolName) =>
        EngineRuntime.Require().Log.Error("[ResourcesManager] Invalide prefab name for pooling :" + poolName);
}
