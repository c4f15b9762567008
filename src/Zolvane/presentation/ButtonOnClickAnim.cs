using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;

namespace Zolvane.Presentation;

/// <summary>
/// The pressed look of a button: shrinks to 0.9 and plays the click sound on the press, grows back to the scale it
/// woke with on the release or when the pointer leaves.
/// </summary>
public sealed class ButtonOnClickAnim : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private const float PressedScale = 0.9f;
    private const float AnimTime = 0.1f;

    [NonCloned] public Vector3 originScale;

    /// <summary>The pressed look is on.</summary>
    [NonCloned] public bool m_IsScale;

    [NonCloned] private Tween? m_Tween;

    protected override void Awake() => originScale = transform.localScale;

    protected override void OnDisable()
    {
        // A disabled component gets no release: drop the pressed look now rather than keep it for good.
        if (!m_IsScale) return;
        m_Tween?.Kill();
        transform.localScale = originScale;
        m_IsScale = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_IsScale) return;
        m_Tween?.Kill();
        m_Tween = transform.DOScale(transform.localScale * PressedScale, AnimTime);
        MusicManager.Instance.Play_ButtonClickSoundEffect_New();
        m_IsScale = true;
    }

    public void OnPointerUp(PointerEventData eventData) => Restore();

    public void OnPointerExit(PointerEventData eventData)
    {
        if (m_IsScale) Restore();
    }

    private void Restore()
    {
        m_Tween?.Kill();
        m_Tween = transform.DOScale(originScale, AnimTime);
        m_IsScale = false;
    }
}
