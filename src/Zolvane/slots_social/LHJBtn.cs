using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.SlotsSocial;

/// <summary>
/// The spin button: a press asks for one spin, a press held 1.5 s switches auto-spin on (the button stays
/// down), and a further tap switches it off.
/// </summary>
public sealed class LHJBtn : Behaviour, IPointerDownHandler, IPointerExitHandler
{
    public const float HoldSeconds = 1.5f;
    public const float Dip = 25f;

    public bool m_IsPressed;
    public float m_Time;
    public bool m_IsReach;
    public Button? m_Btn;
    public int m_ClickTime;

    protected override void Awake()
    {
        m_Btn = GetComponent<Button>();
        m_Btn?.onClick.AddListener(OnClick);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        m_ClickTime += 1;
        if (m_IsPressed) return;
        m_IsPressed = true;
        m_Time = 0;
        transform.localPosition -= new Vector3(0, Dip, 0);
        MusicManager.Instance.Play_ButtonClickSoundEffect_New();
        UIGame_LHJ.Instance?.StartSlotEvent();
    }

    protected override void Update()
    {
        if (!m_IsPressed || m_IsReach) return;
        m_Time += Time.deltaTime;
        if (m_Time >= HoldSeconds)
        {
            m_IsReach = true;
            if (UIGame_LHJ.Instance is { } screen) screen.m_IsAuto = true;
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (m_IsPressed && m_Time < HoldSeconds) BtnCancelAuto();
    }

    private void OnClick()
    {
        if (m_Time < HoldSeconds) BtnCancelAuto();
        if (m_ClickTime == 1) return;
        if (m_IsPressed) MusicManager.Instance.Play_ButtonClickSoundEffect_LHJ();
        BtnCancelAuto();
    }

    /// <summary>Raises a lowered button, switches auto-spin off and clears the press.</summary>
    public void BtnCancelAuto()
    {
        if (m_IsPressed)
        {
            transform.localPosition += new Vector3(0, Dip, 0);
            m_IsPressed = false;
        }
        if (UIGame_LHJ.Instance is { } screen) screen.m_IsAuto = false;
        m_Time = 0;
        m_IsReach = false;
        m_ClickTime = 0;
    }
}
