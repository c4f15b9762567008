namespace Zolvane.Foundation;

/// <summary>
/// Registers the script-reply command and adds the managers to the host object in start-up order; the game
/// manager comes last, and its wake starts the loading panel.
/// </summary>
public sealed class StartUpCommand : ICommand
{
    public void Execute(IMessage message)
    {
        var facade = AppFacade.Instance;
        facade.RegisterCommand<SocketCommand>(SocketCommand.MessageName);
        facade.AddManager<LuaManager>(ManagerName.Lua);
        facade.AddManager<PanelManager>(ManagerName.Panel);
        facade.AddManager<SoundManager>(ManagerName.Sound);
        facade.AddManager<NetManager>(ManagerName.Net);
        facade.AddManager<ResourceManager>(ManagerName.Resource);
        facade.AddManager<ThreadManager>(ManagerName.Thread);
        facade.AddManager<GameManager>(ManagerName.Game);
    }
}
