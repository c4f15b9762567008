namespace Zolvane.Engine;

/// <summary>A public field or settable property that templates neither save nor load (runtime state, a setter with side effects).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute { }
