using System.Collections;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Foundation;

/// <summary>
/// The loading panel shown during start-up: its progress bar and status line. <see cref="ShowLoading"/> loads
/// the panel from its own bundle, places it under the scene's "Canvas" and then runs the callback. When the
/// bundle or its template cannot be loaded the callback still runs and start-up goes on without a panel; the
/// progress and status calls then do nothing.
/// </summary>
public sealed class Loading
{
    public const string PanelName = "LoadingPanel";
    public const string CanvasName = "Canvas";
    public const string SliderPath = "BG/Slider";
    public const string FillPath = "BG/Slider/Image_Slider";
    public const string StatusPath = "BG/Slider/Text_Slider";

    public GameObject? go;
    public Transform? trans;
    public RectTransform? rt;
    public GameObject? m_GO_Slider;
    public Image? slider_image;
    public Text? slider_text;
    public Action? action;

    private bool m_ActionRan;

    public Loading(Action? action) => this.action = action;

    /// <summary>
    /// Where the panel's bundle is read from: the data directory once it exists, else the packaged copy. The
    /// name can be changed by the scripts: null when it leads outside its folder (<see cref="DataPathGuard"/>).
    /// </summary>
    public static string? BundleAddress()
    {
        string file = AppConst.m_ABName_Panel_Loading + AppConst.ExtName;
        string data = AppConst.DataPath;
        string root = Directory.Exists(data) ? data : Application.streamingAssetsPath.TrimEnd('/', '\\') + "/";
        return DataPathGuard.TryCombine(root, file, out var full, "loading panel bundle") ? full : null;
    }

    /// <summary>Loads and shows the panel, then runs <see cref="action"/>.</summary>
    public IEnumerator ShowLoading()
    {
        var log = EngineRuntime.Require().Log;
        string? url = BundleAddress();
        if (url == null)
        {
            log.Warning("Start-up goes on without the loading panel");
            RunAction();
            yield break;
        }
        log.Info(AppConst.m_ABName_Panel_Loading + "  url :" + url);

        var request = AssetBundle.LoadFromUrl(url, null, null);
        yield return request;
        var bundle = request.assetBundle;
        if (bundle == null)
        {
            log.Error(request.Error ?? $"The loading panel's bundle '{url}' could not be loaded");
            log.Warning("Start-up goes on without the loading panel");
            RunAction();
            yield break;
        }

        var load = bundle.LoadAssetAsync(AppConst.m_PrefabName_Panel_Loading, AssetKind.GameObject);
        yield return load;
        if (load.asset is not GameObject template)
        {
            log.Error($"Bundle '{url}' holds no template '{AppConst.m_PrefabName_Panel_Loading}'; start-up goes on without the loading panel");
            RunAction();
            yield break;
        }
        Init(EngineObject.Instantiate(template));
    }

    /// <summary>Binds the panel's parts, places it under the canvas and runs <see cref="action"/>.</summary>
    public void Init(GameObject panel)
    {
        go = panel;
        if (panel.GetComponent<LuaBehaviour>() == null) panel.AddComponent<LuaBehaviour>();
        panel.name = PanelName;
        PanelManager.Instance?.Adopt(panel);
        trans = panel.transform;
        var canvas = GameObject.Find(CanvasName);
        if (canvas != null) trans.SetParent(canvas.transform, true);
        else EngineRuntime.Require().Log.Warning($"No scene object '{CanvasName}'; the loading panel stays at the top of the scene");

        rt = panel.rectTransform;
        if (rt != null) OrbaneToLuaSpecial.SetPanelRectTransform(rt);

        m_GO_Slider = trans.Find(SliderPath)?.gameObject;
        slider_image = trans.Find(FillPath)?.GetComponent<Image>();
        slider_text = trans.Find(StatusPath)?.GetComponent<Text>();
        RunAction();
    }

    private void RunAction()
    {
        if (m_ActionRan) return;
        m_ActionRan = true;
        action?.Invoke();
    }

    public void SetProgress(float pro)
    {
        if (EngineObject.IsAlive(slider_image)) slider_image.fillAmount = pro;
    }

    /// <summary>Shows the status line; a status of several lines (a problem with the data folder) runs on below it.</summary>
    public void SetDes(string des)
    {
        if (!EngineObject.IsAlive(slider_text)) return;
        des ??= "";
        if (des.Contains('\n')) slider_text.verticalOverflow = VerticalWrapMode.Overflow;
        slider_text.text = des;
    }

    public void Clear()
    {
        SetProgress(0f);
        SetDes("");
    }

    /// <summary>Hides the progress bar; the rest of the panel stays.</summary>
    public void End()
    {
        if (EngineObject.IsAlive(m_GO_Slider)) m_GO_Slider.SetActive(false);
    }
}
