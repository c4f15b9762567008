using System.Collections;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;
using Zolvane.ServerLink;

namespace Zolvane.Presentation;

/// <summary>
/// The message box: a text with a confirm button on the board (child 1 of its root), opened and closed by zoom.
/// It doubles as the reconnect notice of the game-server connection. The box is open exactly while its object
/// is active.
/// </summary>
public sealed class UIToast : Behaviour
{
    public const int BoardIndex = 1;
    public const string ReconnectText = "Network Anomaly \r\n Reconnecting...";
    public const float ReconnectRetrySeconds = 2f;

    private static UIToast? instance;
    private static readonly WaitForSeconds s_RetryWait = new(ReconnectRetrySeconds);

    public Text? text;
    public Image? background;
    public Image? m_Board;
    public Vector3 mSize;
    public Button? m_Btn_Confirm;
    public Transform? m_TF_BG;

    [NonCloned] private Routine? m_Reconnect;

    public static UIToast? Instance => instance;

    protected override void Awake()
    {
        instance = this;
        m_Btn_Confirm?.onClick.AddListener(OnConfirm);
        gameObject.SetActive(false);
    }

    /// <summary>Shows a message with the confirm button; <paramref name="seconds"/> is not read.</summary>
    public void SetText(string tooltipText, float seconds)
    {
        if (m_Btn_Confirm != null && !m_Btn_Confirm.gameObject.activeInHierarchy) m_Btn_Confirm.gameObject.SetActive(true);
        if (text != null) text.text = tooltipText;
        GameMain.Instance.PanelOpenByZoom(transform, BoardIndex);
    }

    /// <summary>Shows the reconnect notice at once and starts re-sending the login until the connection is back or the player has logged in.</summary>
    public void ShowReconnect()
    {
        gameObject.SetActive(true);
        // A close zoom still running would hide the notice and end its retries a moment later.
        if (transform.childCount > BoardIndex)
        {
            var board = transform.GetChild(BoardIndex);
            if (Tween.Kill(board) > 0) board.localScale = Vector3.One;
        }
        m_Reconnect?.Stop();
        m_Reconnect = StartCoroutine(Reconnect());
    }

    private IEnumerator Reconnect()
    {
        if (m_Btn_Confirm != null && m_Btn_Confirm.gameObject.activeInHierarchy) m_Btn_Confirm.gameObject.SetActive(false);
        if (text != null) text.text = ReconnectText;
        while (!NetCenterFun.m_IsConnect && !LocalUser.m_IsLogin)
        {
            if (MessageManager.Instance != null) MessageManager.Instance.Login();
            else Debuger.LogError("UIToast: no request layer to send the login");
            yield return s_RetryWait;
        }
        m_Reconnect = null;
        GameMain.Instance.PanelCloseByZoom(transform, BoardIndex);
    }

    /// <summary>A routine that hides the box after <paramref name="seconds"/>.</summary>
    public IEnumerator HideToast(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        gameObject.SetActive(false);
    }

    private void OnConfirm()
    {
        MusicManager.Instance.Play_ButtonClickSoundEffect();
        GameMain.Instance.PanelCloseByZoom(transform, BoardIndex);
    }
}
