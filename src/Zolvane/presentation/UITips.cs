using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Presentation;

/// <summary>
/// The waiting indicator: shown while a request is on its way, hidden by every game-server reply or after a
/// time-out. Hiding ends every pending time-out, so the earliest deadline since it was shown wins.
/// </summary>
public sealed class UITips : Behaviour
{
    public const string TipName = "Tip";

    private static UITips? instance;

    public Text? text;
    public Image? background;
    public Image? tip;
    public Vector3 mSize;
    public double stayTime;

    public static UITips? Instance => instance;

    protected override void Awake()
    {
        instance = this;
        tip = transform.Find(TipName)?.GetComponent<Image>();
        gameObject.SetActive(false);
    }

    /// <summary>Shows the indicator and hides it again after <paramref name="seconds"/> at the latest.</summary>
    public void Show(int seconds)
    {
        gameObject.SetActive(true);
        StartCoroutine(HideAfter(seconds));
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Sets the text when given one and shows the indicator without a time-out; <paramref name="seconds"/> is not read.</summary>
    public void SetText(string tooltipText, int seconds)
    {
        if (text != null)
        {
            if (!string.IsNullOrEmpty(tooltipText)) text.text = tooltipText;
            var scale = text.transform.localScale;
            var size = text.rectTransform.rect.size;
            mSize = new Vector3(scale.X * size.X, scale.Y * size.Y, 0);
        }
        gameObject.SetActive(true);
    }

    private IEnumerator HideAfter(int seconds)
    {
        yield return new WaitForSeconds(seconds);
        gameObject.SetActive(false);
    }
}
