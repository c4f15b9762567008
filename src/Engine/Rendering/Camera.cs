using System.Numerics;

namespace Zolvane.Engine;

/// <summary>
/// An orthographic camera looking down +z. Its object's position is the view centre; <see cref="orthographicSize"/>
/// is half the view height in world units and the width follows the screen's aspect. Screen points are in pixels
/// with the origin at the lower-left corner.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private const float MinSize = 1e-4f;

    private float m_OrthographicSize = 5f;

    public Color backgroundColor = Color.FromBytes(49, 77, 121);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main => EngineRuntime.Current?.Rendering.MainCamera;

    public static IReadOnlyList<Camera> allCameras => EngineRuntime.Current?.Rendering.Cameras ?? Array.Empty<Camera>();

    public static int allCamerasCount => allCameras.Count;

    /// <summary>Only orthographic projection is drawn.</summary>
    public bool orthographic => true;

    public float orthographicSize
    {
        get => m_OrthographicSize;
        set => m_OrthographicSize = value;
    }

    public Vector2 screenSize => gameObject.Runtime.ScreenSize;

    public int pixelWidth => (int)screenSize.X;

    public int pixelHeight => (int)screenSize.Y;

    /// <summary>Width over height of the screen.</summary>
    public float aspect
    {
        get
        {
            var s = screenSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>Pixels per world unit at the current size and screen.</summary>
    public float pixelsPerUnit => screenSize.Y / (2f * MathF.Max(m_OrthographicSize, MinSize));

    /// <summary>World to the camera's own space (rotation and position only; scale does not zoom).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));

    /// <summary>World to screen pixels; z becomes the distance in front of the camera.</summary>
    public Matrix4x4 worldToScreenMatrix
    {
        get
        {
            var s = screenSize;
            float k = pixelsPerUnit;
            return worldToCameraMatrix * Matrix4x4.CreateScale(k, k, 1f) * Matrix4x4.CreateTranslation(s.X * 0.5f, s.Y * 0.5f, 0f);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => Vector3.Transform(world, worldToScreenMatrix);

    /// <summary>A screen point (z = distance in front of the camera) back into the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = screenSize;
        float k = pixelsPerUnit;
        var local = new Vector3((screen.X - s.X * 0.5f) / k, (screen.Y - s.Y * 0.5f) / k, screen.Z);
        return Vector3.Transform(local, transform.rotation) + transform.position;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        var s = screenSize;
        return new Vector3(s.X > 0 ? p.X / s.X : 0, s.Y > 0 ? p.Y / s.Y : 0, p.Z);
    }

    /// <summary>A viewport point (0..1 across the screen, z = distance) into the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var s = screenSize;
        return ScreenToWorldPoint(new Vector3(viewport.X * s.X, viewport.Y * s.Y, viewport.Z));
    }

    /// <summary>The orthographic size at which <paramref name="worldWidth"/> exactly spans a screen of <paramref name="aspect"/>.</summary>
    public static float OrthographicSizeForWidth(float worldWidth, float aspect) =>
        aspect > 0 ? worldWidth / (2f * aspect) : worldWidth * 0.5f;

    /// <summary>Sizes the view so that <paramref name="worldWidth"/> spans the screen's width.</summary>
    public void FitToWidth(float worldWidth) => m_OrthographicSize = OrthographicSizeForWidth(worldWidth, aspect);

    protected override void OnEnable() => gameObject.Runtime.Rendering.AddCamera(this);

    protected override void OnDisable() => gameObject.Runtime.Rendering.RemoveCamera(this);

    protected override void OnDestroy() => gameObject.Runtime.Rendering.RemoveCamera(this);
}
