/*
 * Pins down the life cycle of MyMonoSingleton: created or adopted on first access, kept across
 * scene loads, rebuilt after destruction and separate for each runtime. The tests read Instance
 * against the current EngineHost and use CountingService to count Init calls.
 */
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

/// <summary>
/// Counts per instance, so a value of 1 on a new object means that Init ran once for that object.
/// </summary>
public sealed class CountingService : MyMonoSingleton<CountingService>
{
    public int Inits;
    public override void Init() => Inits++;
}

public sealed class SingletonTests : IDisposable
{
    private readonly EngineHost m_Host = new();

    [Fact]
    public void TheFirstAccessCreatesTheNamedObjectAndInitRunsOnce()
    {
        var a = CountingService.Instance;
        var b = CountingService.Instance;
        Assert.Same(a, b);
        Assert.Equal(1, a.Inits);
        Assert.Equal("Singleton of CountingService", a.gameObject.name);
        Assert.Single(EngineObject.FindObjectsOfType<CountingService>());
    }

    [Fact]
    public void TheServiceSurvivesASceneLoad()
    {
        m_Host.Runtime.Scenes.Register("First", _ => { });
        m_Host.Runtime.Scenes.Register("Second", s => new GameObject("Other"));
        // The service is created while First is the active scene, so loading Second would remove
        // it if it were an ordinary scene object.
        m_Host.Runtime.Scenes.LoadNow("First");
        var service = CountingService.Instance;

        m_Host.Runtime.Scenes.LoadNow("Second");
        m_Host.Step();

        Assert.True(EngineObject.IsAlive(service));
        Assert.Same(service, CountingService.Instance);
        Assert.Equal(1, service.Inits);
    }

    [Fact]
    public void AComponentAlreadyInTheSceneIsTakenAndNoObjectIsMade()
    {
        var placed = new GameObject("Placed").AddComponent<CountingService>();
        Assert.Same(placed, CountingService.Instance);
        Assert.Null(GameObject.Find("Singleton of CountingService"));
        // An adopted component is initialised just like a created one.
        Assert.Equal(1, placed.Inits);
    }

    [Fact]
    public void AfterItsObjectIsDestroyedTheNextAccessMakesANewOneAndInitsAgain()
    {
        var first = CountingService.Instance;
        EngineObject.Destroy(first.gameObject);
        // Destroy takes effect with the frame, so a step is needed before Instance is read again.
        m_Host.Step();

        var second = CountingService.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Inits);
    }

    [Fact]
    public void EachRuntimeHasItsOwnInstance()
    {
        var mine = CountingService.Instance;
        using (var other = new EngineHost())
        {
            var theirs = CountingService.Instance;
            Assert.NotSame(mine, theirs);
        }
        // Creating the second host made its runtime current, so the first must be made current
        // again before its instance can be found.
        m_Host.Runtime.MakeCurrent();
        Assert.Same(mine, CountingService.Instance);
        Assert.Equal(1, mine.Inits);
    }

    public void Dispose() => m_Host.Dispose();
}
