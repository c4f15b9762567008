using Zolvane.Engine;
using Zolvane.Presentation;

namespace Zolvane.Meta;

/// <summary>
/// The Esc key: closes the topmost pop-up or panel (message box, settings, guest confirmation, menu, shop, team)
/// and otherwise opens the menu. It does nothing while the loading screen, the first login or the board is up.
/// </summary>
public sealed class EscapeKey : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Handle();
    }

    /// <summary>What Esc does now; returns what it closed or opened, for the log and the tests.</summary>
    public static string Handle()
    {
        var toast = UIToast.Instance;
        if (toast != null && toast.gameObject.activeInHierarchy)
        {
            // The reconnect notice has no confirm button and stays until the link is back.
            if (toast.m_Btn_Confirm == null || !toast.m_Btn_Confirm.gameObject.activeSelf) return "";
            toast.m_Btn_Confirm.onClick.Invoke();
            return "UIToast";
        }
        var setting = UISetting.Instance;
        if (setting != null && setting.gameObject.activeInHierarchy)
        {
            setting.m_Btn_Close?.onClick.Invoke();
            return "UISetting";
        }
        var main = UIMainLogic.Instance;
        if (main == null) return "";
        var login = UIFirstLogin.Instance;
        if (login != null && login.gameObject.activeInHierarchy)
        {
            if (login.m_GO_ConfirmLoginPanel == null || !login.m_GO_ConfirmLoginPanel.activeSelf) return "";
            login.m_Btn_CancelGuest?.onClick.Invoke();
            return "GO_ConfirmLoginPanel";
        }
        if ((main.m_GO_Loading != null && main.m_GO_Loading.activeInHierarchy)
            || (main.m_TF_GamePanel != null && main.m_TF_GamePanel.gameObject.activeInHierarchy)
            || (main.m_TF_UpdateBoard != null && main.m_TF_UpdateBoard.gameObject.activeInHierarchy)
            || main.IsCurtainRunning || main.m_IsChanging)
            return "";
        var menu = UIMenu.Instance;
        if (menu != null && menu.gameObject.activeInHierarchy)
        {
            menu.Close();
            return "UIMenu";
        }
        if (main.m_CurrentPanel == MainPanelIndex.Shop)
        {
            main.HideShop();
            return "TF_ShopPanel";
        }
        if (main.m_CurrentPanel == MainPanelIndex.Team)
        {
            main.ChangePanel(MainPanelIndex.Island);
            return "TF_GongHuiPanel";
        }
        if (menu == null) return "";
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        menu.Open();
        return "UIMenu opened";
    }
}
