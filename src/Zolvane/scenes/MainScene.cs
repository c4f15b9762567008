using Zolvane.Engine;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.ServerLink;

namespace Zolvane.Scenes;

/// <summary>
/// The content of a game scene: the presentation services (music with its two sources, the request layer), the
/// board, the main screen with its panels, the wipes, the menu and settings, the launch screens, and on the top
/// canvas the curtain and the pop-ups. Drawing order on the main canvas: panels, wipes, menu, settings, loading
/// screen, first login, update board.
/// </summary>
public static class MainScene
{
    public const string MusicName = "MusicManager";

    /// <summary>The name of the effect source's object: the board finds its sound source by it.</summary>
    public const string EffectSourceName = "BoardSound";

    public static UIMainLogic Build(Transform canvas, Transform top)
    {
        BuildServices();
        var board = Scenes.BoardScene.BuildBoard(null, withLevelMap: false);

        var main = MainScreenTemplates.Build(canvas);
        PopupTemplates.BuildLeftRightChange(canvas);
        PopupTemplates.BuildUpDownChange(canvas);
        var settings = MenuTemplates.BuildSettings(canvas);
        var menu = MenuTemplates.BuildMenu(canvas);
        var loading = LoginTemplates.BuildLoading(canvas);
        var login = LoginTemplates.BuildFirstLogin(canvas);
        var (updateBoard, updateButton) = LoginTemplates.BuildUpdateBoard(canvas);

        var (left, _) = PopupTemplates.BuildCloudCurtain(top);
        var curtain = left.parent!;
        curtain.name = "TF_OpenGamePanel";
        PopupTemplates.BuildWaitingIndicator(top);
        PopupTemplates.BuildMessageBox(top);
        PopupTemplates.BuildFloatTip(top);
        LevelResultTemplates.Build(main, board);

        main.m_TF_GamePanel = board.transform;
        main.m_TF_OpenGamePanel = curtain;
        main.m_GO_Loading = loading;
        main.m_GO_FirstLoginPanel = login.gameObject;
        main.m_TF_UpdateBoard = updateBoard;
        main.m_Btn_GoToUpdate = updateButton;
        main.m_IsCheckFireBase = 1;

        // Woken in this order, so that each finds what it needs; the menu, the settings and the first login hide themselves.
        settings.gameObject.SetActive(true);
        menu.gameObject.SetActive(true);
        loading.SetActive(true);
        login.gameObject.SetActive(true);
        var habits = new GameObject("DesktopHabits");
        habits.AddComponent<EscapeKey>();
        habits.AddComponent<MouseWheelScroll>();
        main.gameObject.SetActive(true);
        // Last on the main canvas: the tutorial covers every panel, under the curtain and the pop-ups of the top canvas.
        GuideTemplates.Build(canvas);
        return main;
    }

    /// <summary>The services that survive scene loads, made once: the music manager with its music and effect sources, and the request layer.</summary>
    private static void BuildServices()
    {
        if (GameObject.Find(MusicName) == null)
        {
            var go = new GameObject(MusicName);
            go.SetActive(false);
            var music = new GameObject("Music").AddComponent<AudioSource>();
            music.transform.SetParent(go.transform, false);
            music.playOnAwake = false;
            music.loop = true;
            // The board plays every sound on this source, so the sound switch reaches it as well.
            var effects = new GameObject(EffectSourceName).AddComponent<AudioSource>();
            effects.transform.SetParent(go.transform, false);
            effects.playOnAwake = false;
            var manager = go.AddComponent<MusicManager>();
            manager.AS = music;
            manager.ASyinxiao = effects;
            go.SetActive(true);
        }
        if (MessageManager.Instance == null) new GameObject("MessageManager").AddComponent<MessageManager>();
        // The countdown labels come with the island view; the countdowns run from the first login.
        if (GameObject.Find("RecoveryManager") == null) new GameObject("RecoveryManager").AddComponent<RecoveryManager>();
    }
}
