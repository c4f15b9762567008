using System.Collections;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>The launch half of the main screen: the version check, the stored account, and the loading screen.</summary>
public sealed partial class UIMainLogic
{
    /// <summary>Settings key of the update board's store page.</summary>
    public const string StoreUrlKey = "StorePageUrl";

    public const string DefaultStoreUrl = "https://zolvane.example/download";

    /// <summary>Start flag: while it is 0 and nobody is logged in, the launch waits. The scene sets it to 1.</summary>
    public int m_IsCheckFireBase = 1;

    /// <summary>0 until the version reply lets the launch go on.</summary>
    public int m_IsNeedUpdate;

    /// <summary>Loading is finished (the loading timer reads it).</summary>
    public bool m_IsEndLoading;

    /// <summary>The loading screen, shown when the scene starts.</summary>
    public GameObject? m_GO_Loading;

    /// <summary>The first-login panel (the object of <see cref="UIFirstLogin"/>).</summary>
    public GameObject? m_GO_FirstLoginPanel;

    public Transform? m_TF_UpdateBoard;
    public Button? m_Btn_GoToUpdate;

    /// <summary>The account-id key: the game server's address followed by ":userId".</summary>
    public static string AccountKey => Funnet.UserIdKey;

    /// <summary>The social-login-id key: the server's address followed by ":FB_ID".</summary>
    public static string SocialKey => Funnet.FbIdKey;

    /// <summary>What the request layer's replies do to the launch screens.</summary>
    private void LinkReplies()
    {
        ServerScreens.OpenUpdateBoard = ShowUpdateBoard;
        ServerScreens.VersionChecked = () => m_IsNeedUpdate = 1;
        ServerScreens.DelayCloseLoading = DelayCloseLoading;
        ServerScreens.CloudAnim = (first, second) => StartCoroutine(CloudAnim(first, second));
        ServerScreens.RegisterComplete = () => UIFirstLogin.Instance?.RegisterComplete();
        ServerScreens.FBLoginComplete = () => UIFirstLogin.Instance?.FBLoginComplete();
        ServerScreens.HideFirstLoginPanel = () => m_GO_FirstLoginPanel?.SetActive(false);
        ServerScreens.ShowGuide = GuideManager.ShowGuide;
        ServerScreens.IsGamePanelShown = () => m_TF_GamePanel != null && m_TF_GamePanel.gameObject.activeInHierarchy;
        ServerScreens.RefreshShop = () => MetaLinks.RefreshShop();
    }

    private static void UnlinkReplies()
    {
        ServerScreens.OpenUpdateBoard = () => { };
        ServerScreens.VersionChecked = () => { };
        ServerScreens.DelayCloseLoading = () => { };
        ServerScreens.CloudAnim = (first, _) => first?.Invoke();
        ServerScreens.RegisterComplete = () => { };
        ServerScreens.FBLoginComplete = () => { };
        ServerScreens.HideFirstLoginPanel = () => { };
        ServerScreens.ShowGuide = _ => { };
        ServerScreens.IsGamePanelShown = () => false;
        ServerScreens.RefreshShop = () => { };
    }

    private bool m_StartUpPanelTaken;

    protected override void Update()
    {
        if (!m_StartUpPanelTaken) TakeStartUpPanel();
    }

    /// <summary>
    /// The start-up's own loading panel is put on top of the canvas when it has loaded. It becomes part of the loading
    /// screen, so that the first login shows above it and it goes when the loading screen goes.
    /// </summary>
    private void TakeStartUpPanel()
    {
        if (m_GO_Loading == null) return;
        var panel = GameObject.Find(Loading.CanvasName + "/" + Loading.PanelName);
        if (panel == null) return;
        m_StartUpPanelTaken = true;
        panel.transform.SetParent(m_GO_Loading.transform, false);
    }

    private IEnumerator LoadingTimer()
    {
        var poll = new WaitForSeconds(0.2f);
        while (!m_IsEndLoading) yield return poll;
        yield return new WaitForSeconds(1f);
        if (LocalUser.m_IsLogin && MetaLinks.IsSeasonalEvent()) MetaLinks.GetAllSignIn();
    }

    private IEnumerator LaunchRoutine()
    {
        var endOfFrame = new WaitForEndOfFrame();
        if (!LocalUser.m_IsLogin)
            while (m_IsCheckFireBase == 0) yield return endOfFrame;

        m_IsNeedUpdate = 0;
        MetaLinks.CheckVersion();
        // The first check is in the same frame as the request; an update needed keeps the launch here.
        while (m_IsNeedUpdate == 0) yield return endOfFrame;

        string account = Prefs.GetString(AccountKey, "");
        if (string.IsNullOrEmpty(account))
        {
            ShowFirstLogin();
            m_IsEndLoading = true;
        }
        else if (string.IsNullOrEmpty(Prefs.GetString(SocialKey, "")))
        {
            ShowFirstLogin();
        }
        else
        {
            m_GO_FirstLoginPanel?.SetActive(false);
            MetaLinks.Login();
        }
    }

    private void ShowFirstLogin()
    {
        if (m_GO_FirstLoginPanel == null)
        {
            EngineRuntime.Current?.Log.Error("UIMainLogic: no first-login panel in the scene; a new player cannot register");
            return;
        }
        m_GO_FirstLoginPanel.SetActive(true);
    }

    /// <summary>Opens the update board (the version reply when an update is needed).</summary>
    public void ShowUpdateBoard()
    {
        if (m_TF_UpdateBoard != null) GameMain.Instance.PanelOpenByZoom(m_TF_UpdateBoard, 0);
    }

    private void GoToUpdate()
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        Application.OpenURL(Prefs.GetString(StoreUrlKey, DefaultStoreUrl));
    }

    /// <summary>Hides the loading screen at once.</summary>
    public void CloseLoading() => m_GO_Loading?.SetActive(false);

    /// <summary>Closes the loading screen behind the curtain: 2 s, the curtain (2 s), 1 s, then the rate-us count. Nothing when it is hidden.</summary>
    public void DelayCloseLoading()
    {
        if (m_GO_Loading == null || !m_GO_Loading.activeSelf) return;
        StartCoroutine(DelayCloseLoadingRoutine());
    }

    private IEnumerator DelayCloseLoadingRoutine()
    {
        yield return new WaitForSeconds(2f);
        yield return CloudAnim(CloseLoading, null);
        // A curtain refused because another one ran must not leave the loading screen up.
        if (m_GO_Loading != null && m_GO_Loading.activeSelf) CloseLoading();
        yield return new WaitForSeconds(1f);
        MetaLinks.SetRateCount();
    }
}
