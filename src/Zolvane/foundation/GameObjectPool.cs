using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// A named pool of hidden copies of one template, kept under a root object. Taking from an empty pool grows
/// it by one object or doubles it.
/// </summary>
public sealed class GameObjectPool
{
    private readonly Stack<GameObject> m_Free = new();
    private readonly List<GameObject> m_All = new();

    public GameObjectPool(string poolName, GameObject template, GameObject root, int initialCount, PoolInflationType inflation)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(root);
        PoolName = poolName;
        Template = template;
        Root = root;
        Inflation = inflation;
        Add(Math.Max(0, initialCount));
    }

    public string PoolName { get; }
    public GameObject Template { get; }
    public GameObject Root { get; }
    public PoolInflationType Inflation { get; }

    /// <summary>Objects the pool has made that still exist.</summary>
    public int TotalCount { get { Prune(); return m_All.Count; } }

    public int FreeCount => m_Free.Count;

    /// <summary>The next free object, growing the pool when none is free; shown when <paramref name="show"/>.</summary>
    public GameObject NextAvailableObject(bool show)
    {
        GameObject? go = null;
        while (m_Free.Count > 0 && go == null)
        {
            var candidate = m_Free.Pop();
            if (EngineObject.IsAlive(candidate)) go = candidate;
        }
        if (go == null)
        {
            Prune();
            Add(Inflation == PoolInflationType.Double ? Math.Max(1, m_All.Count) : 1);
            go = m_Free.Pop();
        }
        go.GetComponent<PoolObject>()!.isPooled = false;
        if (show) go.SetActive(true);
        return go;
    }

    /// <summary>Takes an object back: hidden and under the root again. An object of another pool, or one already back, is ignored.</summary>
    public bool ReturnObject(GameObject go)
    {
        if (!EngineObject.IsAlive(go)) return false;
        var marker = go.GetComponent<PoolObject>();
        if (marker == null || marker.poolName != PoolName || marker.isPooled || !m_All.Contains(go)) return false;
        go.SetActive(false);
        go.transform.SetParent(Root.transform, false);
        marker.isPooled = true;
        m_Free.Push(go);
        return true;
    }

    private void Add(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var go = EngineObject.Instantiate(Template, Root.transform, false);
            go.name = Template.name;
            go.SetActive(false);
            var marker = go.GetComponent<PoolObject>() ?? go.AddComponent<PoolObject>();
            marker.poolName = PoolName;
            marker.isPooled = true;
            m_All.Add(go);
            m_Free.Push(go);
        }
    }

    private void Prune() => m_All.RemoveAll(static g => !EngineObject.IsAlive(g));
}
