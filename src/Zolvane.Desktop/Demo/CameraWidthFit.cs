using Zolvane.Engine;

namespace Zolvane.Desktop.Demo;

/// <summary>Keeps a world width spanning the screen, whatever the window's aspect.</summary>
internal sealed class CameraWidthFit : Behaviour
{
    public float worldWidth = 10.8f;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit() => GetComponent<Camera>()?.FitToWidth(worldWidth);
}
