using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Presentation;

/// <summary>
/// The texts of the game: the built-in texts by id (<see cref="ShowText"/>) and the labels of the translation file
/// by key (<see cref="m_TextDic"/>, read when the service starts). Unlike the other services it belongs to the scene
/// it was found or created in: a scene load destroys it, and the next use makes a new one.
/// </summary>
public sealed class LocalizationManager : MyMonoSingleton<LocalizationManager>
{
    /// <summary>Settings key of the chosen language number.</summary>
    public const string LanguageKey = "Language";

    public const string FileName = "Translation.xml";

    /// <summary>Prefix of an entry's text elements; the language number follows.</summary>
    public const string TranslationElement = "Translation";

    private const string RootElement = "root";
    private const string KeyAttribute = "key";

    private static readonly string EnglishElement = TranslationElement + "0";

    [ThreadStatic] private static Action? t_MainScreenSetText;

    /// <summary>The translation table of the current language: key to text. Empty until the file has been read.</summary>
    public Dictionary<string, string> m_TextDic = new(StringComparer.Ordinal);

    /// <summary>The loaded translation file; empty until it has been read.</summary>
    public XDocument xml = new();

    /// <summary>
    /// The player's current language number (0 English, 1 Arabic, 2 Hindi, 3 Russian), part of the player's state:
    /// written by the language choice, the boot step and the settings panel; read by every text lookup.
    /// </summary>
    public static int CurrentLanguage
    {
        get => ServerLink.LocalUser.m_Language;
        set => ServerLink.LocalUser.m_Language = value;
    }

    /// <summary>
    /// Refreshes the main screen's localised labels after the table is rebuilt. The main screen sets it while it
    /// exists (on its main thread) and clears it when it goes.
    /// </summary>
    public static Action? MainScreenSetText
    {
        get => t_MainScreenSetText;
        set => t_MainScreenSetText = value;
    }

    /// <summary>The language a device language gives when none has been chosen: Arabic and Russian are taken, anything else is English.</summary>
    public static int LanguageOf(SystemLanguage device) => device switch
    {
        SystemLanguage.Arabic => (int)LanguageIndex.Arabic,
        SystemLanguage.Russian => (int)LanguageIndex.Russian,
        _ => (int)LanguageIndex.English,
    };

    /// <summary>The address the translation file is read from: the file in the packaged folder, as a file URL.</summary>
    public static string TranslationUrl(string streamingAssetsPath) =>
        new Uri(Path.Combine(Path.GetFullPath(streamingAssetsPath), FileName)).AbsoluteUri;

    /// <summary>Reads a translation document; no DTDs or external entities. Throws <see cref="XmlException"/> when malformed.</summary>
    public static XDocument ReadDocument(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader);
    }

    // Replaces the base wake, which would keep the object across scene loads.
    protected override void Awake() => ChooseLanguage();

    protected override void Start()
    {
        LoadXML();
        EngineRuntime.Require().Log.Error("**********************");
    }

    /// <summary>
    /// Built-in text <paramref name="type"/> in the current language with the arguments placed; <paramref name="arg2"/>
    /// is accepted for the callers that pass it and never shown. An unknown id gives the empty text; a language
    /// outside 0 to 3 gives the English text. Both are logged.
    /// </summary>
    public string ShowText(int type, string? arg0 = "", string? arg1 = "", string? arg2 = "")
    {
        if (!BuiltInText.IsId(type))
        {
            EngineRuntime.Current?.Log.Error($"Built-in text {type} does not exist (ids 0 to {BuiltInText.Count - 1}); showing nothing");
            return "";
        }
        int language = CurrentLanguage;
        if (!BuiltInText.IsLanguage(language))
        {
            EngineRuntime.Current?.Log.Warning($"Language {language} is not one of 0 to {BuiltInText.LanguageCount - 1}; built-in text {type} is shown in English");
            language = (int)LanguageIndex.English;
        }
        return BuiltInText.Format(type, language, arg0, arg1);
    }

    /// <summary>Starts reading the translation file again; the table is rebuilt when it has been read.</summary>
    public Routine LoadXML() => StartCoroutine(LoadRoutine());

    /// <summary>
    /// Rebuilds <see cref="m_TextDic"/> from <see cref="xml"/> for the current language, then has the main screen
    /// refresh its labels. The first entry of a key counts; an empty text falls back to the entry's English text.
    /// Entries without a key, or without any text to show, are skipped and logged.
    /// </summary>
    public void ParseXML()
    {
        var log = EngineRuntime.Current?.Log;
        var root = xml.Root;
        if (root == null || root.Name.LocalName != RootElement)
        {
            log?.Error($"{FileName} has no <{RootElement}> element; the text table is left as it was");
            return;
        }

        int language = CurrentLanguage;
        string element = TranslationElement + language.ToString(CultureInfo.InvariantCulture);
        m_TextDic.Clear();
        int withoutKey = 0, withoutLanguage = 0;
        List<string>? withoutText = null;
        foreach (var entry in root.Elements())
        {
            var key = (string?)entry.Attribute(KeyAttribute);
            if (key == null)
            {
                withoutKey++;
                continue;
            }
            if (m_TextDic.ContainsKey(key)) continue;

            var own = entry.Element(element);
            if (own == null) withoutLanguage++;
            string? text = own?.Value;
            if (string.IsNullOrEmpty(text)) text = entry.Element(EnglishElement)?.Value;
            if (text == null)
            {
                (withoutText ??= new List<string>()).Add(key);
                continue;
            }
            m_TextDic.Add(key, text);
        }

        if (withoutKey > 0)
            log?.Warning($"{FileName}: {withoutKey} entries without a '{KeyAttribute}' attribute were skipped");
        if (withoutLanguage > 0)
            log?.Warning($"{FileName}: {withoutLanguage} entries have no <{element}>; their English text is used");
        if (withoutText != null)
            log?.Warning($"{FileName}: entries {Quoted(withoutText)} have neither <{element}> text nor <{EnglishElement}>; their labels keep their texts");

        RefreshMainScreen(log);
    }

    private void ChooseLanguage()
    {
        int stored = Prefs.GetInt(LanguageKey, -1);
        if (BuiltInText.IsLanguage(stored))
        {
            CurrentLanguage = stored;
            return;
        }
        if (stored != -1)
            EngineRuntime.Require().Log.Warning($"Stored language {stored} is not one of 0 to {BuiltInText.LanguageCount - 1}; choosing again from the device");
        int chosen = LanguageOf(Application.systemLanguage);
        CurrentLanguage = chosen;
        Prefs.SetInt(LanguageKey, chosen);
    }

    private IEnumerator LoadRoutine()
    {
        var runtime = EngineRuntime.Require();
        string url = TranslationUrl(runtime.StreamingAssetsPath);
        var request = runtime.Http.Get(url);
        yield return request;

        if (request.Result != WebRequestResult.Success)
        {
            runtime.Log.Error($"{FileName} could not be read from {url} ({request.Error}); labels keep their texts");
            yield break;
        }
        XDocument document;
        try
        {
            document = ReadDocument(request.Text);
        }
        catch (XmlException e)
        {
            runtime.Log.Error($"{FileName} at {url} is not well-formed XML ({e.Message}); labels keep their texts");
            yield break;
        }
        xml = document;
        ParseXML();
    }

    private static void RefreshMainScreen(EngineLog? log)
    {
        var refresh = MainScreenSetText;
        if (refresh == null)
        {
            log?.Error("The main screen does not exist; its localised labels were not refreshed");
            return;
        }
        // The table is complete either way; a failing refresh must not break the caller (a language change stores the choice after this).
        try { refresh(); }
        catch (Exception e) { log?.Exception("Refreshing the main screen's localised labels", e); }
    }

    private static string Quoted(List<string> keys)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append('\'').Append(keys[i]).Append('\'');
        }
        return sb.ToString();
    }
}
