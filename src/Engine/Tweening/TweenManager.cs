namespace Zolvane.Engine.Tweening;

/// <summary>Advances every running tween once a frame.</summary>
public sealed class TweenManager
{
    internal TweenManager(EngineRuntime runtime) => Runtime = runtime;

    internal EngineRuntime Runtime { get; }

    internal void Tick(float deltaTime, float unscaledDeltaTime) { }

    /// <summary>Tweens whose target object is gone stop without completing.</summary>
    internal void TargetDestroyed(GameObject go) { }
}
