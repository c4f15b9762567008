using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.Tests.Presentation;

/// <summary>The current language and the main screen's refresh are shared state: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LanguageCollection
{
    public const string Name = "Language";
}

/// <summary>A headless host with the localization statics reset; restores them when disposed.</summary>
internal sealed class LocalizationHost : IDisposable
{
    public LocalizationHost()
    {
        LocalizationManager.CurrentLanguage = 0;
        LocalizationManager.MainScreenSetText = null;
    }

    public EngineHost Host { get; } = new();

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>The service, created on first use; its language then set to <paramref name="language"/>.</summary>
    public LocalizationManager Manager(int language)
    {
        var manager = MyMonoSingleton<LocalizationManager>.Instance;
        LocalizationManager.CurrentLanguage = language;
        return manager;
    }

    public bool Logged(string fragment, LogLevel level) => Host.Log.Contains(fragment, level);

    public void Dispose()
    {
        LocalizationManager.MainScreenSetText = null;
        LocalizationManager.CurrentLanguage = 0;
        Host.Dispose();
    }
}
