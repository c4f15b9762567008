/*
 * Checks when a MyText label replaces the text of its UI Text component with the translation for
 * its key. The label looks the key up in the table that LocalizationManager.ParseXML builds for
 * the current language, and keeps in m_LanguageType the language it last showed. Most tests fill
 * that table straight from the XML below and then wake, disable or enable a label. The last one
 * runs the whole path, from a file on disk through a scene load to the refresh callback.
 */
using System.Xml.Linq;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;

namespace Zolvane.Tests.Presentation;

[Collection(LanguageCollection.Name)]
public sealed class MyTextTests
{
    /// <summary>
    /// The number in each TranslationN element is the language number: 0 English, 1 Arabic, 2
    /// Hindi, 3 Russian.
    /// </summary>
    private const string File = """
        <root>
          <Text key="menu_shop"><Translation0>Shop</Translation0><Translation1>المتجر</Translation1><Translation2>दुकान</Translation2><Translation3>Магазин</Translation3></Text>
        </root>
        """;

    /// <summary>A label built inactive, as a scene holds it, then activated.</summary>
    private static (MyText Label, Text Text) Label(string key, string sceneText = "scene text")
    {
        var go = new GameObject("Label", true);
        // The key has to be set before the label wakes, because waking already looks it up.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = sceneText;
        var label = go.AddComponent<MyText>();
        label.m_Key = key;
        go.SetActive(true);
        return (label, text);
    }

    /// <summary>
    /// The language is set before the parse because ParseXML copies only the current language's
    /// texts into the table. Setting xml by hand avoids waiting for the file.
    /// </summary>
    private static LocalizationManager Loaded(LocalizationHost loc, int language)
    {
        var manager = loc.Manager(language);
        manager.xml = XDocument.Parse(File);
        manager.ParseXML();
        return manager;
    }

    [Fact]
    public void ALabelTakesItsTextWhenItWakes()
    {
        using var loc = new LocalizationHost();
        Loaded(loc, 1);

        var (label, text) = Label("menu_shop");

        Assert.Equal("المتجر", text.text);
        Assert.Same(text, label.m_Text);
        Assert.Equal(1, label.m_LanguageType);
    }

    [Fact]
    public void ALabelRefreshesOnEnableOnlyAfterALanguageChange()
    {
        using var loc = new LocalizationHost();
        var manager = Loaded(loc, 0);
        var (label, text) = Label("menu_shop");
        Assert.Equal("Shop", text.text);

        // This marker shows whether enabling writes the text: it must survive while the language
        // is still the one the label last showed.
        text.text = "changed";
        label.gameObject.SetActive(false);
        label.gameObject.SetActive(true);
        Assert.Equal("changed", text.text);

        LocalizationManager.CurrentLanguage = 3;
        // Changing the number alone is not enough. The table still holds the English texts until
        // it is parsed again.
        manager.ParseXML();
        label.gameObject.SetActive(false);
        label.gameObject.SetActive(true);
        Assert.Equal("Магазин", text.text);
        Assert.Equal(3, label.m_LanguageType);
    }

    [Fact]
    public void ALabelEnabledBeforeTheFileIsReadTakesItsTextOnTheNextEnable()
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(2);
        var (label, text) = Label("menu_shop");
        Assert.Equal("scene text", text.text);
        // The value -1 means that no translation has been shown yet. It differs from each language
        // number, so the next enable tries again.
        Assert.Equal(-1, label.m_LanguageType);

        manager.xml = XDocument.Parse(File);
        manager.ParseXML();
        label.gameObject.SetActive(false);
        label.gameObject.SetActive(true);

        Assert.Equal("दुकान", text.text);
    }

    [Theory]
    [InlineData("no_such_key")]
    [InlineData("")]
    public void AKeyNotInTheTableLeavesTheLabelAsItIsAndIsLoggedOnce(string key)
    {
        using var loc = new LocalizationHost();
        Loaded(loc, 0);
        var (label, text) = Label(key);
        // The label already looked up the key when it woke, so this is the second failed lookup,
        // and yet only one warning may appear.
        label.SetString();

        Assert.Equal("scene text", text.text);
        Assert.Single(loc.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"asks for the key '{key}'"));
    }

    [Fact]
    public void SetStringFindsTheUiTextAgainWhenItIsMissing()
    {
        using var loc = new LocalizationHost();
        Loaded(loc, 0);
        var (label, text) = Label("menu_shop", "Shop");
        // With the reference cleared, SetString has to get the Text component from its own object
        // again and keep it.
        label.m_Text = null;
        text.text = "old";

        label.SetString();

        Assert.Equal("Shop", text.text);
        Assert.Same(text, label.m_Text);
    }

    [Fact]
    public void InAGameSceneTheLabelsShowTheStoredLanguageOnceTheFileIsRead()
    {
        using var folder = new TempFolder();
        folder.Write(LocalizationManager.FileName, File);
        // The folder is declared before the host, so the host is disposed first and the folder is
        // deleted only afterwards.
        using var loc = new LocalizationHost();
        loc.Runtime.StreamingAssetsPath = folder.Path;
        loc.Runtime.Settings.SetInt(LocalizationManager.LanguageKey, 3);
        MyText? label = null;
        loc.Runtime.Scenes.Register("Game_3", _ =>
        {
            var go = new GameObject("Label", true);
            go.AddComponent<Text>().text = "scene text";
            label = go.AddComponent<MyText>();
            label.m_Key = "menu_shop";
        });
        // Stands in for the main screen, which refreshes the labels it knows.
        LocalizationManager.MainScreenSetText = () => label!.SetString();

        loc.Runtime.Scenes.LoadNow("Game_3");
        var text = label!.m_Text!;
        // The language is already chosen right after the load, but the file has not been read yet,
        // so the label still shows the scene's text.
        Assert.Equal("scene text", text.text);
        Assert.Equal(3, LocalizationManager.CurrentLanguage);

        // Reading the file takes real time, so the host is run until the text changes, for ten
        // seconds at most.
        Assert.True(loc.Host.RunUntilReal(() => text.text == "Магазин", TimeSpan.FromSeconds(10)));
    }
}
