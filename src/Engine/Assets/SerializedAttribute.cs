namespace Zolvane.Engine;

/// <summary>A non-public field that templates save and load like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }
