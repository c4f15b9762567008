using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.SlotsSocial;

namespace Zolvane.Scenes;

/// <summary>
/// Hands the developer scene's reel to the script "Logic/ScriptReel" and gives that script the frames. With
/// <see cref="loadBundles"/> set and the script host not started yet, it starts it on the packaged script
/// bundles first. A script host that is missing or does not start leaves the reel idle, logged.
/// </summary>
public sealed class ScriptReelRunner : Behaviour
{
    public const string ScriptFile = "Logic/ScriptReel";
    public const string ScriptModule = "ScriptReel";

    public SetSlotsPosition? reel;
    public SlotSprites? holder;
    public bool loadBundles;

    [NonCloned] private LuaCallSite? m_Update;

    protected override void Start()
    {
        var log = EngineRuntime.Require().Log;
        var lua = LuaManager.Current;
        if (lua == null || !lua.IsRunning)
        {
            log.Error("No running script host: the script reel stays idle");
            return;
        }
        try
        {
            if (!lua.IsStarted)
            {
                if (loadBundles) ScriptBundleLoader.Register(lua, AppConst.AppContentPath);
                lua.InitStart();
            }
            lua.Require(ScriptFile);
        }
        catch (ScriptException e)
        {
            log.Error("The script reel's script did not start: " + e.Message);
            return;
        }
        Util.CallMethod(ScriptModule, "Start", reel, holder);
        m_Update = lua.CallSite(ScriptModule, "Update");
    }

    protected override void Update() => m_Update?.Call(Time.deltaTime);

    protected override void OnDestroy()
    {
        m_Update?.Dispose();
        m_Update = null;
    }
}
