using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace DevelopEngine;

/// <summary>
/// A frames-per-second overlay: a small label in the top-left corner of its own overlay canvas, green above
/// 30, yellow above 15, red otherwise. Counts and shows only while <see cref="ShowFPS"/> is on; it starts on
/// when the developer aids are enabled.
/// </summary>
public sealed class FPSCalc : MyMonoSingleton<FPSCalc>
{
    public const int DefaultFontSize = 24;
    public const int OverlaySortingOrder = 32000;

    public bool ShowFPS;
    public float updateInterval = 0.1f;
    /// <summary>Font size of the label; 0 takes <see cref="DefaultFontSize"/>.</summary>
    public int size;

    private float lastInterval;
    private int frames;
    private float fps;
    private Text? m_Label;
    private string m_Shown = "";

    public float Fps => fps;

    /// <summary>The overlay's label (created on first use).</summary>
    public Text Label => m_Label ??= CreateLabel();

    public static void SetVisible(bool visible)
    {
        var calc = Instance;
        if (calc.ShowFPS != visible) calc.ShowFPS = visible;
    }

    public override void Init()
    {
        if (DeveloperAids.Enabled) ShowFPS = true;
    }

    protected override void Start()
    {
        lastInterval = Time.realtimeSinceStartup;
        frames = 0;
    }

    protected override void Update()
    {
        if (!ShowFPS)
        {
            if (m_Label != null && m_Label.gameObject.activeSelf) m_Label.gameObject.SetActive(false);
            return;
        }
        frames++;
        float now = Time.realtimeSinceStartup;
        if (now > lastInterval + updateInterval)
        {
            fps = frames / (now - lastInterval);
            lastInterval = now;
            frames = 0;
        }
        Draw();
    }

    /// <summary>The label colour for a rate.</summary>
    public static Color ColorOf(float rate) => rate > 30 ? Color.green : rate > 15 ? Color.yellow : Color.red;

    private void Draw()
    {
        var label = Label;
        if (!label.gameObject.activeSelf) label.gameObject.SetActive(true);
        string text = fps.ToString("f0", CultureInfo.InvariantCulture);
        // Only a changed text rebuilds the label, so a steady rate allocates nothing.
        if (text != m_Shown)
        {
            m_Shown = text;
            label.text = text;
        }
        label.fontSize = size > 0 ? size : DefaultFontSize;
        label.color = ColorOf(fps);
    }

    private Text CreateLabel()
    {
        var canvasObject = new GameObject("FPSOverlay", true);
        canvasObject.transform.SetParent(transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = OverlaySortingOrder;

        var textObject = new GameObject("FPS", true);
        textObject.transform.SetParent(canvasObject.transform, false);
        var rt = textObject.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(8, -8);
        rt.sizeDelta = new Vector2(200, 60);
        var text = textObject.AddComponent<Text>();
        text.raycastTarget = false;
        text.alignment = TextAnchor.UpperLeft;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }
}
