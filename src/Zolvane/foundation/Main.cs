using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>The entry of the client: switches the log display off when it wakes and runs start-up once when it starts.</summary>
public sealed class Main : Behaviour
{
    protected override void Awake() => Debuger.isShowLog = false;

    protected override void Start() => AppFacade.Instance.StartUp<StartUpCommand>();
}
