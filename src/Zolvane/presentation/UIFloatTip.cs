using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Presentation;

/// <summary>
/// The parent of the floating texts: each one is taken from the object pool, rises and fades, and goes back to
/// the pool when its rise ends. Several can rise at the same time.
/// </summary>
public sealed class UIFloatTip : Behaviour
{
    public const string PoolKey = "floatTip";
    public const float StartY = -200f;
    public const float EndY = 400f;
    public const float RiseTime = 3f;

    private static UIFloatTip? instance;

    /// <summary>Template of one floating text: an object carrying a UI text.</summary>
    public GameObject? m_Text;

    /// <summary>The template's text colour, read when the component wakes.</summary>
    public Color m_Color = Color.white;

    public static UIFloatTip? Instance => instance;

    protected override void Awake()
    {
        instance = this;
        var label = m_Text != null ? m_Text.GetComponent<Text>() : null;
        if (label != null) m_Color = label.color;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ShowText(string text)
    {
        if (m_Text == null)
        {
            Debuger.LogError("UIFloatTip: no floating-text template; '" + text + "' not shown");
            return;
        }
        var pool = MyGameObjectPool.Instance;
        var go = pool.CreateObject(PoolKey, m_Text, transform);
        var label = go.GetComponent<Text>();
        if (label != null)
        {
            label.text = text;
            label.color = m_Color;
            label.DOFade(0f, RiseTime);
        }
        var t = go.transform;
        t.localPosition = new Vector3(0, StartY, 0);
        t.localScale = Vector3.One;
        t.DOLocalMoveY(EndY, RiseTime).OnComplete(() => pool.CollectObject(go));
    }
}
