using Zolvane.Foundation;

namespace Zolvane.DataBuild;

/// <summary>The script bundles, in the order the script host registers them; each is built from data/lua/&lt;name&gt;/.</summary>
public static class ScriptBundles
{
    /// <summary>The game's list as it starts (the scripts may change it at run time, not here).</summary>
    public static readonly IReadOnlyList<string> Names = AppConst.luaBundleList.ToArray();
}
