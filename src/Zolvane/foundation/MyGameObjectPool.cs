using System.Collections;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// The shared pool of scene objects by text key; a pooled object's name is its key. A given-back object is
/// hidden at once and handed out again only after a second.
/// </summary>
[LuaExpose]
public sealed class MyGameObjectPool : MyMonoSingleton<MyGameObjectPool>
{
    private static readonly WaitForSeconds EnqueueDelay = new(1f);

    /// <summary>Every object made for a key, in the order made, in use or idle.</summary>
    public Dictionary<string, List<GameObject>> cache = new();

    /// <summary>The idle objects of a key, oldest first.</summary>
    public Dictionary<string, Queue<GameObject>> usableCache = new();

    public int m_MaxCount = 10;

    public override void Init()
    {
        base.Init();
        cache = new Dictionary<string, List<GameObject>>();
        usableCache = new Dictionary<string, Queue<GameObject>>();
    }

    public GameObject CreateObject(string key, GameObject prefab)
    {
        var go = Take(key, prefab, dropActive: false, underPool: true);
        go.SetActive(true);
        return go;
    }

    /// <summary>As <see cref="CreateObject(string, GameObject)"/>, shown only when asked: a reused object stays hidden, a new copy keeps the template's state.</summary>
    public GameObject CreateObject(string key, GameObject prefab, bool isShow)
    {
        var go = Take(key, prefab, dropActive: false, underPool: true);
        if (isShow) go.SetActive(true);
        return go;
    }

    /// <summary>An object for <paramref name="key"/> moved under <paramref name="parent"/> keeping its world position, then shown.</summary>
    public GameObject CreateObject(string key, GameObject prefab, Transform? parent)
    {
        var go = Take(key, prefab, dropActive: true, underPool: false);
        go.transform.SetParent(parent, true);
        go.SetActive(true);
        return go;
    }

    private GameObject Take(string key, GameObject prefab, bool dropActive, bool underPool)
    {
        ArgumentNullException.ThrowIfNull(key);
        GameObject? go = null;
        if (!usableCache.TryGetValue(key, out var queue) || !cache.TryGetValue(key, out var list))
        {
            queue = new Queue<GameObject>();
            list = new List<GameObject>();
            usableCache[key] = queue;
            cache[key] = list;
        }
        else if (queue.Count > 0)
        {
            go = queue.Dequeue();
            if (!IsAlive(go) || (dropActive && go.activeInHierarchy)) go = null;
        }

        if (go == null)
        {
            ArgumentNullException.ThrowIfNull(prefab);
            go = underPool ? Instantiate(prefab, transform, false) : Instantiate(prefab);
            go.name = key;
            list.Add(go);
        }
        return go;
    }

    /// <summary>Hides the object at once; a pooled one is queued for reuse a second later.</summary>
    public void CollectObject(GameObject? go)
    {
        if (!IsAlive(go)) return;
        if (usableCache.TryGetValue(go.name, out var queue) && !queue.Contains(go)) StartCoroutine(DelayEnque(go));
        go.SetActive(false);
    }

    public void CollectObject(GameObject? go, float delay) => StartCoroutine(CollectLater(go, delay));

    private IEnumerator CollectLater(GameObject? go, float delay)
    {
        yield return new WaitForSeconds(delay);
        CollectObject(go);
    }

    public IEnumerator DelayEnque(GameObject go)
    {
        yield return EnqueueDelay;
        if (IsAlive(go) && usableCache.TryGetValue(go.name, out var queue) && !queue.Contains(go)) queue.Enqueue(go);
    }

    public bool IsCollected(GameObject go) => !go.activeInHierarchy;

    public void UseObject(GameObject go) => go.SetActive(true);

    /// <summary>Destroys every object of the key, newest first, and forgets the key.</summary>
    public void Clear(string key)
    {
        if (cache.TryGetValue(key, out var list))
            for (int i = list.Count - 1; i >= 0; i--) Destroy(list[i]);
        cache.Remove(key);
        usableCache.Remove(key);
    }

    public void ClearAll()
    {
        foreach (var key in cache.Keys.ToArray()) Clear(key);
        cache.Clear();
        usableCache.Clear();
    }
}
