namespace Zolvane.Engine;

/// <summary>A field that a clone does not copy: the clone keeps the value its constructor gave it
/// (runtime listeners, caches, native handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
