using System.Collections;
using System.Globalization;
using System.Numerics;
using NLua;
using Zolvane.Engine;
using Zolvane.Foundation;

// Results of the helpers that scripts read element by element.
[assembly: LuaExpose(typeof(float[]))]
[assembly: LuaExpose(typeof(int[]))]
[assembly: LuaExpose(typeof(string[]))]

namespace Zolvane.Foundation;

/// <summary>
/// The scripts' scene helper: screen size, the plain key-value store, number formatting, the log-viewer switch,
/// the stretch of a panel over its parent and the script-side map file load.
/// </summary>
[LuaExpose]
public sealed partial class OrbaneToLuaSpecial : Behaviour
{
    public const string MapFile = "lua/ConfigFile/Map.xml";

    /// <summary>The in-game log viewer's object, set in the scene.</summary>
    public GameObject? m_GO_Reporter;

    /// <summary>The live helper of this runtime, if any.</summary>
    public static OrbaneToLuaSpecial? Instance
    {
        get
        {
            var m = PerRuntime<OrbaneToLuaSpecial>.Get();
            return IsAlive(m) ? m : null;
        }
    }

    protected override void Awake() => PerRuntime<OrbaneToLuaSpecial>.Set(this);

    protected override void OnDestroy() => PerRuntime<OrbaneToLuaSpecial>.Clear(this);

    /// <summary>Screen width and height in pixels.</summary>
    public static float[] GetScreenInfo() => [Screen.width, Screen.height];

    /// <summary>
    /// <paramref name="content"/> in the .NET numeric format <paramref name="format"/> ("N0", "D6", "#,0"…),
    /// invariant culture; a format that does not parse gives the plain decimal text.
    /// </summary>
    public static string GetText(int content, string format)
    {
        try { return content.ToString(format, CultureInfo.InvariantCulture); }
        catch (FormatException)
        {
            EngineRuntime.Current?.Log.Warning($"GetText: '{format}' is not a number format; {content} is shown plainly");
            return content.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Stores a setting; the host's own settings (<see cref="ScriptSettings"/>) are refused.</summary>
    public static void PlayerPrefSetString(string key, string value)
    {
        if (ScriptSettings.MayUse(key, nameof(PlayerPrefSetString))) Prefs.SetString(key, value ?? "");
    }

    /// <summary>A stored setting; the host's own settings read as <paramref name="defaultValue"/>.</summary>
    public static string PlayerPrefGetString(string key, string defaultValue) =>
        ScriptSettings.MayUse(key, nameof(PlayerPrefGetString)) ? Prefs.GetString(key, defaultValue ?? "") : defaultValue ?? "";

    /// <summary>Stretches the rectangle over its parent with no offset, rotation or scale.</summary>
    public static void SetPanelRectTransform(RectTransform rectTF)
    {
        ArgumentNullException.ThrowIfNull(rectTF);
        rectTF.localPosition = Vector3.Zero;
        rectTF.anchorMin = Vector2.Zero;
        rectTF.anchorMax = Vector2.One;
        rectTF.sizeDelta = Vector2.Zero;
        rectTF.anchoredPosition = Vector2.Zero;
        rectTF.localRotation = Quaternion.Identity;
        rectTF.localScale = Vector3.One;
    }

    /// <summary>Switches the log display and the log viewer on or off.</summary>
    public void EnableRepoter(bool isEnable)
    {
        Debuger.isShowLog = isEnable;
        if (IsAlive(m_GO_Reporter)) m_GO_Reporter.SetActive(isEnable);
    }

    /// <summary>Reads the data directory's map file and then calls <paramref name="func"/>, whether the read worked or not.</summary>
    public Routine LoadMapXML(LuaFunction? func) => StartCoroutine(LoadMap(func));

    // The callback runs at the request's completion, so the script function is released even when this
    // component goes away first.
    private static IEnumerator LoadMap(LuaFunction? func)
    {
        var rt = EngineRuntime.Require();
        var request = rt.Http.Get(MapAddress());
        request.OnDone(r =>
        {
            if (r.Result != WebRequestResult.Success) rt.Log.Error(r.Error ?? "Map.xml cannot be read");
            var lua = LuaManager.Current;
            if (lua != null) lua.CallAndRelease(func);
            else func?.Dispose();
        });
        yield return request;
    }

    private static string MapAddress() => new Uri(Path.GetFullPath(AppConst.DataPath + MapFile)).AbsoluteUri;
}
