using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>Base of the manager components the facade keeps by name on the host object.</summary>
public abstract class Manager : Behaviour
{
    protected static AppFacade facade => AppFacade.Instance;
}
