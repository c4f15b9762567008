namespace Zolvane.Engine;

/// <summary>A sprite shown from a time of a clip until the next frame.</summary>
public readonly record struct SpriteFrame(float time, Sprite? sprite);
