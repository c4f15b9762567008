/*
 * Checks two kinds of object pool against a live engine host: the singleton pool keyed by name,
 * and the named pools kept by ResourcesManager. The tests take objects, give them back and look at
 * which object comes out next. Time matters for the first kind, where a given-back object is
 * hidden first and can be reused a second later, so RunFor moves engine time between the steps.
 * The named pools take an object back at once and are also tested for how they grow. The host and
 * the template are made anew for each test.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class PoolTests : IDisposable
{
    private readonly EngineHost m_Host = new();
    private readonly GameObject m_Template;

    public PoolTests()
    {
        // The template is inactive, so an active copy shows that the pool itself switched it on.
        m_Template = new GameObject("PieceTemplate");
        m_Template.SetActive(false);
    }

    private static MyGameObjectPool Pool => MyGameObjectPool.Instance;

    [Fact]
    public void AGivenBackObjectIsHiddenAtOnceAndReusedOnlyAfterASecond()
    {
        var first = Pool.CreateObject("piece_red", m_Template);
        Assert.Equal("piece_red", first.name);
        Assert.True(first.activeSelf);
        Assert.Same(Pool.transform, first.transform.parent);

        Pool.CollectObject(first);
        Assert.False(first.activeSelf);
        var second = Pool.CreateObject("piece_red", m_Template);
        Assert.NotSame(first, second);

        // At 0.9 s neither returned object is ready, so a third copy is made. At 1.1 s first has
        // waited its second, while second, given back at 0.9 s, is not due until 1.9 s.
        m_Host.RunFor(0.9f);
        Pool.CollectObject(second);
        Assert.NotSame(first, Pool.CreateObject("piece_red", m_Template));   // still inside the second

        m_Host.RunFor(0.2f);
        var again = Pool.CreateObject("piece_red", m_Template);
        Assert.Same(first, again);
        Assert.True(again.activeSelf);
        // cache counts objects in use as well as idle ones: first, second and the third copy.
        Assert.Equal(3, Pool.cache["piece_red"].Count);
    }

    [Fact]
    public void GivingBackTwiceWithinTheSecondQueuesOnce()
    {
        var go = Pool.CreateObject("fx", m_Template);
        Pool.CollectObject(go);
        Pool.CollectObject(go);
        m_Host.RunFor(1.1f);
        Assert.Single(Pool.usableCache["fx"]);
        Assert.Same(go, Pool.CreateObject("fx", m_Template));
        Assert.NotSame(go, Pool.CreateObject("fx", m_Template));
    }

    [Fact]
    public void ADelayedGiveBackHidesAfterItsDelayAndQueuesASecondLater()
    {
        var go = Pool.CreateObject("tip", m_Template);
        Pool.CollectObject(go, 0.5f);
        m_Host.RunFor(0.4f);
        Assert.True(go.activeSelf);
        // At 0.6 s the delay has passed and the object is hidden, but its second of waiting began
        // at 0.5 s and ends at 1.5 s. The next run goes on to 1.65 s.
        m_Host.RunFor(0.2f);
        Assert.False(go.activeSelf);
        Assert.Empty(Pool.usableCache["tip"]);
        m_Host.RunFor(1.05f);
        Assert.Same(go, Pool.CreateObject("tip", m_Template));
    }

    [Fact]
    public void TheHiddenFormLeavesAReusedObjectHiddenAndANewCopyAsItsTemplate()
    {
        var go = Pool.CreateObject("cell", m_Template, false);
        Assert.False(go.activeSelf);   // the template is inactive
        Pool.UseObject(go);
        Pool.CollectObject(go);
        m_Host.RunFor(1.1f);
        // Passing false hands out the reused object still hidden and still counted as collected,
        // unlike the default form, which activates it.
        var again = Pool.CreateObject("cell", m_Template, false);
        Assert.Same(go, again);
        Assert.False(again.activeSelf);
        Assert.True(Pool.IsCollected(again));
    }

    [Fact]
    public void TheParentFormKeepsTheWorldPositionAndSkipsAnObjectStillInUse()
    {
        var parent = new GameObject("Board");
        parent.transform.position = new Vector3(100, 50, 0);
        var go = Pool.CreateObject("star", m_Template, parent.transform);
        Assert.Same(parent.transform, go.transform.parent);
        // The copy stays at the world origin although its parent stands at (100, 50, 0): the
        // parent's offset is not added.
        Assert.Equal(Vector3.Zero, go.transform.position);

        Pool.CollectObject(go);
        m_Host.RunFor(1.1f);
        go.SetActive(true);   // a caller kept using it after giving it back
        // go has had its second and is due for reuse, but it is active, so the pool treats it as
        // in use and makes another copy.
        var other = Pool.CreateObject("star", m_Template, parent.transform);
        Assert.NotSame(go, other);
    }

    [Fact]
    public void ClearAndClearAllDestroyPooledObjectsInUseOrIdle()
    {
        var a = Pool.CreateObject("a", m_Template);
        var idle = Pool.CreateObject("b", m_Template);
        var inUse = Pool.CreateObject("b", m_Template);
        Pool.CollectObject(idle);
        m_Host.RunFor(1.1f);

        Pool.Clear("a");
        m_Host.Step();
        Assert.False(EngineObject.IsAlive(a));
        Assert.False(Pool.cache.ContainsKey("a"));
        Assert.NotSame(a, Pool.CreateObject("a", m_Template));

        Pool.ClearAll();
        m_Host.Step();
        Assert.False(EngineObject.IsAlive(idle));
        Assert.False(EngineObject.IsAlive(inUse));
        Assert.Empty(Pool.cache);
        Assert.Empty(Pool.usableCache);
        Assert.Equal("b", Pool.CreateObject("b", m_Template).name);
    }

    [Fact]
    public void ADestroyedIdleObjectIsReplacedAndAForeignObjectIsOnlyHidden()
    {
        var go = Pool.CreateObject("gem", m_Template);
        Pool.CollectObject(go);
        m_Host.RunFor(1.1f);
        EngineObject.Destroy(go);
        m_Host.Step();
        var fresh = Pool.CreateObject("gem", m_Template);
        Assert.True(EngineObject.IsAlive(fresh));

        var stranger = new GameObject("stranger");
        // The pool did not make this object, so it is hidden but gets no queue under its name. A
        // null argument is accepted without an exception.
        Pool.CollectObject(stranger);
        Assert.False(stranger.activeSelf);
        Assert.False(Pool.usableCache.ContainsKey("stranger"));
        Pool.CollectObject(null);
    }

    [Fact]
    public void GiveBackAfterClearAllDoesNotQueueIntoTheNewTables()
    {
        var go = Pool.CreateObject("x", m_Template);
        Pool.CollectObject(go);
        Pool.ClearAll();
        // This makes a new entry for x while the old give-back is still waiting out its second.
        // When that second ends, the old object must not land in the new queue.
        Pool.CreateObject("x", m_Template);
        m_Host.RunFor(1.1f);
        Assert.Empty(Pool.usableCache["x"]);
    }

    // ---- named pools ----

    [Theory]
    [InlineData(1, 2, new[] { 2, 2, 4, 4, 8 })]   // doubling
    [InlineData(0, 2, new[] { 2, 2, 3, 4, 5 })]   // one at a time
    [InlineData(1, 0, new[] { 1, 2, 4, 4 })]
    public void ANamedPoolGrowsByItsRule(int type, int size, int[] totals)
    {
        // With type 1 and size 2, the third take finds no free object and doubles the total from 2
        // to 4, and the fifth doubles 4 to 8. Type 0 adds one object at a time instead. Doubling 0
        // would give 0, so a pool of size 0 starts by adding one: 1, 2, 4, 4.
        var rm = ResourcesManager.Instance;
        rm.InitPool("cells", m_Template, size, type);
        var pool = rm.poolDict["cells"];
        var taken = new List<GameObject>();
        for (int i = 0; i < totals.Length; i++)
        {
            taken.Add(rm.GetObjectFromPool("cells", true, 0)!);
            Assert.Equal(totals[i], pool.TotalCount);
        }
        Assert.Equal(taken.Count, taken.Distinct().Count());
        Assert.All(taken, g => Assert.True(g.activeSelf));
        Assert.All(taken, g => Assert.Equal("cells", g.GetComponent<PoolObject>()!.poolName));
    }

    [Fact]
    public void AReturnedObjectIsHiddenAndTakenAgain()
    {
        var rm = ResourcesManager.Instance;
        rm.InitPool("cells", m_Template, 1, 1);
        var parent = new GameObject("Content");
        var go = rm.GetObjectFromPool("cells", true, 0)!;
        go.transform.SetParent(parent.transform, false);

        rm.ReturnTransformToPool(go.transform);
        Assert.False(go.activeSelf);
        Assert.Same(rm.transform, go.transform.parent);
        rm.ReturnObjectToPool(go);   // already back: ignored
        Assert.Equal(1, rm.poolDict["cells"].FreeCount);
        Assert.Same(go, rm.GetObjectFromPool("cells", false, 0));
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void InitPoolTwiceKeepsTheFirstAndUnknownNamesAreReported()
    {
        var rm = ResourcesManager.Instance;
        rm.InitPool("cells", m_Template, 1, 1);
        var first = rm.poolDict["cells"];
        rm.InitPool("cells", new GameObject("Other"), 5, 0);
        Assert.Same(first, rm.poolDict["cells"]);

        // The last argument decides whether an unknown name is logged: 0 stays silent and 1 writes
        // the error. Both return null.
        Assert.Null(rm.GetObjectFromPool("none", true, 0));
        Assert.False(m_Host.Log.Contains("Invalide prefab name"));
        Assert.Null(rm.GetObjectFromPool("none", true, 1));
        Assert.True(m_Host.Log.Contains("[ResourcesManager] Invalide prefab name for pooling :none", LogLevel.Error));

        rm.InitPool("broken", null, 3, 1);
        Assert.False(rm.poolDict.ContainsKey("broken"));
        rm.ReturnObjectToPool(new GameObject("unmarked"));
    }

    public void Dispose() => m_Host.Dispose();
}
