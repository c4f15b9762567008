namespace Zolvane.Engine;

/// <summary>A curve of a clip and what it drives: a property of the object at a path below the animator ("" for its own).</summary>
public sealed record AnimationCurveBinding(string path, AnimatedProperty property, AnimationCurve curve);
