namespace Zolvane.Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// the design resolution is stretched to the screen: <see cref="matchWidthOrHeight"/> 0 follows the width,
/// 1 the height, values between blend the two logarithmically. Recomputed whenever the screen size changes.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public System.Numerics.Vector2 referenceResolution = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight;

    /// <summary>The scale factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    protected override void OnEnable() => GetComponent<Canvas>()?.UpdateScreenPlacement();

    protected override void OnDisable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.scaleFactor = 1f;
    }

    /// <summary>The factor for a screen of the given size.</summary>
    public float ScaleFor(System.Numerics.Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float m = Mathf.Clamp01(matchWidthOrHeight);
        if (m == 0f) return screen.X / referenceResolution.X;
        if (m == 1f) return screen.Y / referenceResolution.Y;
        float w = MathF.Log2(screen.X / referenceResolution.X);
        float h = MathF.Log2(screen.Y / referenceResolution.Y);
        return MathF.Pow(2f, w + (h - w) * m);
    }

    internal void UpdateScale(Canvas canvas)
    {
        float f = ScaleFor(gameObject.Runtime.ScreenSize);
        if (canvas.scaleFactor != f) canvas.scaleFactor = f;
    }
}
