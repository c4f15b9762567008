using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Foundation;

namespace Zolvane.Board;

/// <summary>A short pop of a sprite (clear particle, landing spark): grows, fades and goes back to the pool.</summary>
public sealed class BoardBurst : Behaviour
{
    public float life = 0.45f;
    public float startScale = 0.6f;
    public float endScale = 1.5f;

    protected override void OnEnable()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        Tween.Kill(gameObject);
        var c = renderer.color;
        renderer.color = new Color(c.r, c.g, c.b, 1f);
        var target = transform.localScale;
        transform.localScale = target * startScale;
        transform.DOScale(target * endScale, life).SetEase(Ease.OutQuad);
        renderer.DOFade(0f, life).SetEase(Ease.InQuad).OnComplete(() =>
        {
            transform.localScale = Vector3.One;
            MyGameObjectPool.Instance.CollectObject(gameObject);
        });
    }
}
