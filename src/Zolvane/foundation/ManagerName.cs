namespace Zolvane.Foundation;

/// <summary>Registry names of the managers on the host object, in the order start-up adds them.</summary>
public static class ManagerName
{
    public const string Lua = "LuaManager";
    public const string Panel = "PanelManager";
    public const string Sound = "SoundManager";
    public const string Net = "NetManager";
    public const string Resource = "ResourceManager";
    public const string Thread = "ThreadManager";
    public const string Game = "GameManager";

    public static readonly IReadOnlyList<string> StartUpOrder = new[] { Lua, Panel, Sound, Net, Resource, Thread, Game };
}
