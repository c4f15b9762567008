/*
 * Start checks the stored language number, publishes it as the current language and loads the
 * scene named after it.
 */
using System.Globalization;
using Zolvane.Engine;

namespace Zolvane.Presentation;

/// <summary>The boot step: loads the game scene of the stored language ("Game_" + the language number).</summary>
public sealed class StartScene : Behaviour
{
    public const string GameScenePrefix = "Game_";

    /// <summary>
    /// The invariant culture keeps the name independent of the device's locale: 2 gives "Game_2".
    /// </summary>
    public static string GameSceneOf(int language) => GameScenePrefix + language.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        var runtime = EngineRuntime.Require();
        int language = Prefs.GetInt(LocalizationManager.LanguageKey, (int)LanguageIndex.English);
        if (!BuiltInText.IsLanguage(language))
        {
            runtime.Log.Warning($"Stored language {language} is not one of 0 to {BuiltInText.LanguageCount - 1}; starting in English");
            language = (int)LanguageIndex.English;
        }
        // Set before the load, so that labels enabled in the new scene compare against this
        // language.
        LocalizationManager.CurrentLanguage = language;

        string scene = GameSceneOf(language);
        string english = GameSceneOf((int)LanguageIndex.English);
        // Only the scene falls back here; CurrentLanguage stays as set. An unregistered English
        // scene still goes to LoadScene.
        if (!runtime.Scenes.Has(scene) && scene != english)
        {
            runtime.Log.Error($"Scene '{scene}' is not registered; loading '{english}'");
            scene = english;
        }
        SceneManager.LoadScene(scene);
    }
}
