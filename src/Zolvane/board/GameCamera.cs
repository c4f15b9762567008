using System.Globalization;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

/// <summary>The board camera: widens the view so that <see cref="devWidth"/> units stay visible across the screen.</summary>
public sealed class GameCamera : Behaviour
{
    public float devHeight = 16f;
    public float devWidth = 9f;

    protected override void Start() => Fit();

    /// <summary>Grows the orthographic size when the screen would show fewer than <see cref="devWidth"/> units.</summary>
    public void Fit()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        float w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        Debuger.Log("screenHeight = " + h.ToString(CultureInfo.InvariantCulture));
        float cameraWidth = 2f * camera.orthographicSize * w / h;
        Debuger.Log("cameraWidth = " + cameraWidth.ToString(CultureInfo.InvariantCulture));
        if (cameraWidth < devWidth)
        {
            camera.orthographicSize = devWidth / (2f * w / h);
            Debuger.Log("new orthographicSize = " + camera.orthographicSize.ToString(CultureInfo.InvariantCulture));
        }
    }
}
