/*
 * Checks how the language is chosen, both by the LocalizationManager when it is created and by the
 * StartScene boot step that picks the game scene. Each test prepares the stored setting, the
 * device language or the registered scenes first, because the choice is made once, when the
 * service is created or the boot scene runs. It then reads the result from the static
 * CurrentLanguage, the settings store, the active scene and the log.
 */
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.Tests.Presentation;

[Collection(LanguageCollection.Name)]
public sealed class LanguageChoiceTests
{
    /// <summary>
    /// A null means that nothing is stored. A stored -1 also leaves the choice to the device, while
    /// 0 to 3 win over it. Only Arabic and Russian devices get their own language here; a Hindi
    /// device starts in English (0), though a stored 2 is honoured.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.Arabic, 1)]
    [InlineData(null, SystemLanguage.Russian, 3)]
    [InlineData(null, SystemLanguage.Hindi, 0)]
    [InlineData(null, SystemLanguage.French, 0)]
    [InlineData(null, SystemLanguage.Unknown, 0)]
    [InlineData(-1, SystemLanguage.Arabic, 1)]
    [InlineData(2, SystemLanguage.Arabic, 2)]
    [InlineData(0, SystemLanguage.Russian, 0)]
    public void TheServiceTakesTheStoredLanguageElseTheDevicesAndStoresIt(int? stored, SystemLanguage device, int expected)
    {
        using var loc = new LocalizationHost();
        loc.Runtime.Device = new DeviceInfo { Language = device };
        if (stored != null) loc.Runtime.Settings.SetInt(LocalizationManager.LanguageKey, stored.Value);

        // Reading Instance creates the service, and creating it makes the choice. The value itself
        // is not needed.
        _ = MyMonoSingleton<LocalizationManager>.Instance;

        Assert.Equal(expected, LocalizationManager.CurrentLanguage);
        // The fallback of -100 matches no expected value, so the check fails if the service did
        // not store its choice.
        Assert.Equal(expected, loc.Runtime.Settings.GetInt(LocalizationManager.LanguageKey, -100));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-2)]
    public void AStoredLanguageOutOfRangeIsChosenAgainFromTheDevice(int stored)
    {
        using var loc = new LocalizationHost();
        // The device is Russian so that the new choice is 3, which can't be mistaken for the
        // language 0 that the host starts with.
        loc.Runtime.Device = new DeviceInfo { Language = SystemLanguage.Russian };
        loc.Runtime.Settings.SetInt(LocalizationManager.LanguageKey, stored);

        _ = MyMonoSingleton<LocalizationManager>.Instance;

        Assert.Equal(3, LocalizationManager.CurrentLanguage);
        Assert.Equal(3, loc.Runtime.Settings.GetInt(LocalizationManager.LanguageKey));
        Assert.True(loc.Logged($"Stored language {stored} is not one of 0 to 3", LogLevel.Warning));
    }

    [Fact]
    public void TheServiceBelongsToItsSceneAndIsMadeAgainAfterALoad()
    {
        using var loc = new LocalizationHost();
        loc.Runtime.Scenes.Register("A", _ => { });
        loc.Runtime.Scenes.Register("B", _ => { });
        // A scene must be active before the first access, since the service is attached to the
        // scene in which it is created.
        loc.Runtime.Scenes.LoadNow("A");
        var first = MyMonoSingleton<LocalizationManager>.Instance;
        Assert.Same(first, MyMonoSingleton<LocalizationManager>.Instance);

        // The next service decides again from what is stored.
        loc.Runtime.Settings.SetInt(LocalizationManager.LanguageKey, 3);
        loc.Runtime.Scenes.LoadNow("B");

        // Loading B destroys the service along with scene A, so the next access has to build a new
        // one, which reads the stored 3.
        Assert.True(first.IsDestroyed);
        var second = MyMonoSingleton<LocalizationManager>.Instance;
        Assert.NotSame(first, second);
        Assert.Equal("B", second.gameObject.scene!.name);
        Assert.Equal(3, LocalizationManager.CurrentLanguage);
    }

    [Theory]
    [InlineData(null, "Game_0", 0)]
    [InlineData(1, "Game_1", 1)]
    [InlineData(2, "Game_2", 2)]
    [InlineData(3, "Game_3", 3)]
    [InlineData(9, "Game_0", 0)]
    [InlineData(-1, "Game_0", 0)]
    public void TheBootStepLoadsTheGameSceneOfTheStoredLanguage(int? stored, string scene, int language)
    {
        using var loc = new LocalizationHost();
        // The language starts at 2, which only the case with a stored 2 expects. In the others the
        // boot step must have written the result itself.
        LocalizationManager.CurrentLanguage = 2;
        var scenes = loc.Runtime.Scenes;
        scenes.Register("Boot", _ => new GameObject("Boot").AddComponent<StartScene>());
        for (int i = 0; i < BuiltInText.LanguageCount; i++) scenes.Register(StartScene.GameSceneOf(i), _ => { });
        if (stored != null) loc.Runtime.Settings.SetInt(LocalizationManager.LanguageKey, stored.Value);

        scenes.LoadNow("Boot");
        loc.Host.Step();

        Assert.Equal(scene, scenes.Active.name);
        Assert.Equal(language, LocalizationManager.CurrentLanguage);
        // With nothing stored or with 0 to 3 there must be no warning; 9 and -1 must give one.
        // Unlike the service, the boot step goes to English for -1 without asking the device.
        Assert.Equal(stored is null or (>= 0 and <= 3), !loc.Logged("is not one of 0 to 3", LogLevel.Warning));
    }

    [Fact]
    public void AMissingSceneOfALanguageFallsBackToTheEnglishScene()
    {
        using var loc = new LocalizationHost();
        var scenes = loc.Runtime.Scenes;
        scenes.Register("Boot", _ => new GameObject("Boot").AddComponent<StartScene>());
        // Only the English scene is registered, so the stored language 1 asks for a Game_1 that
        // does not exist.
        scenes.Register("Game_0", _ => { });
        loc.Runtime.Settings.SetInt(LocalizationManager.LanguageKey, 1);

        scenes.LoadNow("Boot");
        loc.Host.Step();

        Assert.Equal("Game_0", scenes.Active.name);
        Assert.True(loc.Logged("Scene 'Game_1' is not registered; loading 'Game_0'", LogLevel.Error));
    }
}
