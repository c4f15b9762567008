using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>The marker on an object of a named pool: the name of its pool.</summary>
public sealed class PoolObject : Behaviour
{
    public string poolName = "";

    /// <summary>True while the object sits unused in its pool.</summary>
    [NonCloned] public bool isPooled;
}
