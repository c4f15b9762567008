/*
 * Loads the developer scene for the pop-ups as a whole and checks that its parts work together.
 * The constructor registers, loads and steps the scene; the tests then tap its buttons by object
 * path and read the pop-ups through their static instances. Later actions in a test build on the
 * time already passed, so waits are counted from the host's current time.
 */
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Meta;
using Zolvane.Presentation;
using Zolvane.Scenes;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Popups;

[Collection(PopupsCollection.Name)]
public sealed class PopupsDeveloperSceneTests : IDisposable
{
    private const string Buttons = GameScene.CanvasName + "/DeveloperButtons/";

    private readonly PopupsHost m_Fx = new();

    public PopupsDeveloperSceneTests()
    {
        m_Fx.Host.Runtime.Scenes.Register(PopupTemplates.SceneName, PopupTemplates.BuildScene);
        // Loading needs the scene registered under the same name first; the single step afterwards
        // lets the new objects start before a test looks at them.
        m_Fx.Host.Runtime.Scenes.LoadNow(PopupTemplates.SceneName);
        m_Fx.Host.Step();
    }

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// The message box and one floating text are up from the beginning, while the waiting indicator
    /// and both transition overlays must have hidden themselves.
    /// </summary>
    [Fact]
    public void TheSceneOpensWithAMessageAndAFloatingTextOverTheOwnIsland()
    {
        Assert.True(UIToast.Instance!.gameObject.activeSelf);
        Assert.StartsWith("Not enough gems", UIToast.Instance.text!.text); // built-in text 3 in English, the default language
        Assert.Single(MyGameObjectPool.Instance.cache[UIFloatTip.PoolKey], go => go.activeSelf);
        Assert.False(UITips.Instance!.gameObject.activeSelf);
        Assert.False(LeftRightChange.Instance!.gameObject.activeSelf);
        Assert.False(UpDownChange.Instance!.gameObject.activeSelf);
    }

    [Fact]
    public void TheButtonsShowEachPopUpAndRunTheWipe()
    {
        m_Fx.RunTo(0.5f);
        Assert.True(m_Fx.Host.Tap(GameScene.CanvasName + "/UIToast/Board/Btn_Confirm"));
        m_Fx.RunTo(m_Fx.Now + 0.3f);
        Assert.False(UIToast.Instance!.gameObject.activeSelf);

        Assert.True(m_Fx.Host.Tap(Buttons + "Btn_Wait5s"));
        Assert.True(UITips.Instance!.gameObject.activeSelf);
        UITips.Instance.Hide();

        var main = UIMainLogic.Instance!;
        Assert.True(m_Fx.Host.Tap(Buttons + "Btn_Wipe"));
        // The wipe hides its overlay about half a second after it starts, so at 0.6 seconds the
        // panels are swapped and the changing flag is released.
        m_Fx.RunTo(m_Fx.Now + 0.6f);
        Assert.Equal(0f, main.m_TF_MainPanel!.GetComponent<Zolvane.Engine.UI.CanvasGroup>()!.alpha);
        Assert.Equal(1f, main.m_TF_LaoHuJiPanel!.GetComponent<Zolvane.Engine.UI.CanvasGroup>()!.alpha);
        Assert.False(main.m_IsChanging);

        var sent = new List<string>();
        MessageManager.Instance!.RequestSent += (path, _) => sent.Add(path);
        Assert.True(m_Fx.Host.Tap(Buttons + "Btn_Reconnect"));
        Assert.Equal(UIToast.ReconnectText, UIToast.Instance.text!.text);
        m_Fx.RunTo(m_Fx.Now + 5f);
        // The login is sent at once and then every two seconds, so five seconds hold three
        // requests, at 0, 2 and 4. By the end the connection flag is back and the notice has
        // closed.
        Assert.Equal(3, sent.Count);
        Assert.True(NetCenterFun.m_IsConnect);
        Assert.False(UIToast.Instance.gameObject.activeSelf);
    }
}
