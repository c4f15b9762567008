using System.Globalization;
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Scenes;
using Zolvane.ServerLink;

namespace Zolvane.Desktop;

/// <summary>
/// Developer scene for the game-server link: the pop-ups, the request layer and a status board, launching as
/// the game does (version check, then the login). With the server away the reconnect notice shows and the
/// login is polled; when the server answers the notice goes.
/// </summary>
internal static class ServerLinkScene
{
    public const string Name = "link";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().backgroundColor = new Color(0.09f, 0.36f, 0.6f, 1f);

        var canvas = GameScene.CreateCanvas();
        var boardObject = new GameObject("Text_Status", true);
        boardObject.transform.SetParent(canvas.transform, false);
        boardObject.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(1000, 700));
        var text = boardObject.AddComponent<Text>();
        text.fontSize = 44;
        text.color = Color.white;
        text.alignment = TextAnchor.UpperLeft;
        boardObject.AddComponent<StatusBoard>().m_Text = text;

        PopupTemplates.BuildAll(canvas.transform);
        var manager = new GameObject("MessageManager").AddComponent<MessageManager>();
        new GameObject("RecoveryManager").AddComponent<RecoveryManager>();

        ServerScreens.Reset();
        ServerScreens.VersionChecked = () => MessageManager.Instance?.Login();
        EngineRuntime.Require().MainThread.Post(manager.CheckVersion);
    }

    /// <summary>Shows the server address, the connection and login flags and a few counts, every frame.</summary>
    private sealed class StatusBoard : Behaviour
    {
        public Text? m_Text;

        protected override void Update()
        {
            if (m_Text == null) return;
            m_Text.text = string.Create(CultureInfo.InvariantCulture,
                $"Game server\n{Funnet.BaseAdress}\nconnected: {NetCenterFun.m_IsConnect}\nlogged in: {LocalUser.m_IsLogin}\n" +
                $"player: {(LocalUser.m_UserId.Length == 0 ? "-" : LocalUser.m_UserId)}\ngold {LocalUser.m_GoldNum}   spins {LocalUser.m_SlotNum}/{LocalUser.m_SlotLimitNum}");
        }
    }
}
