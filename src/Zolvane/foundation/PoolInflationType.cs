namespace Zolvane.Foundation;

/// <summary>How a named pool grows when it has no free object.</summary>
public enum PoolInflationType
{
    /// <summary>One object at a time.</summary>
    Increment = 0,

    /// <summary>As many objects as it already holds.</summary>
    Double = 1,
}
