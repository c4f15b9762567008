using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Presentation;

/// <summary>While the screen is touched over the UI, shows a pooled touch effect under the finger every frame, each for a second.</summary>
public sealed class OnclickEffect : Behaviour
{
    public const string PoolKey = "clickEffect";

    private static readonly WaitForSeconds CollectDelay = new(1f);

    /// <summary>Template of the touch effect.</summary>
    public GameObject? m_GO_ClickEffect;

    /// <summary>Parent of the shown effects.</summary>
    public Transform? m_TF_Parent;

    protected override void Update()
    {
        if (Input.touchCount <= 0) return;
        var cam = Camera.main;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(Input.GetTouch(0).position, 0f));
        ShowEffect(new Vector2(p.X, p.Y));
    }

    /// <summary>Shows one touch effect at the world point <paramref name="pos"/> when the pointer is over a UI element.</summary>
    public void ShowEffect(Vector2 pos)
    {
        var events = EventSystem.current;
        if (events == null || !events.IsPointerOverGameObject()) return;
        if (m_GO_ClickEffect == null)
        {
            EngineRuntime.Require().Log.Error($"OnclickEffect on '{name}' has no effect template; nothing shown");
            return;
        }
        var go = MyGameObjectPool.Instance.CreateObject(PoolKey, m_GO_ClickEffect, m_TF_Parent);
        go.transform.position = new Vector3(pos, 0f);
        StartCoroutine(DelayCollect(go));
    }

    private IEnumerator DelayCollect(GameObject go)
    {
        yield return CollectDelay;
        MyGameObjectPool.Instance.CollectObject(go);
    }
}
