namespace Zolvane.Engine;

/// <summary>Anything drawn with a tint colour (sprites, images, texts); fades tween its alpha.</summary>
public interface IHasColor
{
    Color color { get; set; }
}

/// <summary>Anything with an alpha of its own (canvas groups).</summary>
public interface IHasAlpha
{
    float alpha { get; set; }
}
