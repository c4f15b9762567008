using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Presentation;

/// <summary>Scales its object once, on its first frame, from the design screen <see cref="m_BaseScreen"/> to the real one.</summary>
public sealed class ScreenAdapter : Behaviour
{
    /// <summary>The design screen size in pixels.</summary>
    public Vector2 m_BaseScreen;

    protected override void Start()
    {
        if (m_BaseScreen.X <= 0f || m_BaseScreen.Y <= 0f || Screen.height <= 0)
        {
            EngineRuntime.Require().Log.Error($"ScreenAdapter on '{name}': base screen {m_BaseScreen} or screen height {Screen.height} is not positive; scale left as it is");
            return;
        }
        float r = Screen.width / m_BaseScreen.X;
        if (r > 1.2f) r *= 0.8f;
        transform.localScale *= r * m_BaseScreen.Y / Screen.height;
    }
}
