/*
 * Tests calls scheduled by method name on a Behaviour: their timing, cancelling, failures and end
 * on destroy. Counter holds the targets, Tick noting the game time and Boom throwing, and
 * EngineHost advances the clock.
 */
namespace Zolvane.Engine.Tests.Core;

public class InvokeTests
{
    private sealed class Counter : Behaviour
    {
        public readonly List<float> Times = new();
        /// <summary>
        /// Found through the string "Tick", so a rename here must be repeated in the tests.
        /// </summary>
        private void Tick() => Times.Add(MathF.Round(Time.time, 3));
        private void Boom() => throw new InvalidOperationException("tick failed");
    }

    [Fact]
    public void DelayedAndRepeatingCallsByNameAndTheirCancel()
    {
        using var host = new EngineHost(frameRate: 8f); // 0.125 s steps add up exactly
        var c = new GameObject("C").AddComponent<Counter>();
        c.InvokeRepeating("Tick", 0f, 1f);
        Assert.True(c.IsInvoking("Tick"));
        host.RunFor(2.5f);
        // The first call comes on the next frame; later ones keep to the schedule, not to the frame they fired on.
        Assert.Equal(new[] { 0.125f, 1f, 2f }, c.Times);

        c.CancelInvoke("Tick");
        Assert.False(c.IsInvoking());
        host.RunFor(2f);
        Assert.Equal(3, c.Times.Count);

        c.Times.Clear();
        c.Invoke("Tick", 0.5f);
        host.RunFor(2f);
        Assert.Single(c.Times);
    }

    [Fact]
    public void MissingMethodIsLoggedAndThrowingCallIsContained()
    {
        using var host = new EngineHost();
        var c = new GameObject("C").AddComponent<Counter>();
        c.Invoke("NoSuchMethod", 0f);
        c.InvokeRepeating("Boom", 0f, 0.1f);
        host.RunFor(0.35f);
        Assert.True(host.Log.Contains("NoSuchMethod", LogLevel.Warning));
        Assert.True(host.Log.Contains("tick failed", LogLevel.Error));
        // The exception does not end the repetition; the call stays scheduled.
        Assert.True(c.IsInvoking("Boom"));
    }

    [Fact]
    public void DestroyCancelsCalls()
    {
        using var host = new EngineHost();
        var c = new GameObject("C").AddComponent<Counter>();
        c.InvokeRepeating("Tick", 0.5f, 0.5f);
        // The object goes at the end of the first frame, well before the first call is due at 0.5
        // s.
        EngineObject.Destroy(c.gameObject);
        host.RunFor(2f);
        Assert.Empty(c.Times);
    }
}
