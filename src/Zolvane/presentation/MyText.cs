using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Presentation;

/// <summary>A label whose text comes from the translation table by <see cref="m_Key"/>, refreshed when it is enabled in a new language.</summary>
public sealed class MyText : Behaviour
{
    /// <summary>The UI text on the same object.</summary>
    public Text? m_Text;

    /// <summary>The key of the text in the translation table; set in the scene.</summary>
    public string m_Key = "";

    /// <summary>The language the label last showed; -1 until it has shown a text from the table.</summary>
    public int m_LanguageType = -1;

    [NonCloned] private bool m_Reported;

    protected override void Awake()
    {
        m_Text = GetComponent<Text>();
        m_LanguageType = -1;
    }

    protected override void OnEnable()
    {
        if (m_LanguageType == LocalizationManager.CurrentLanguage) return;
        // Recorded only once a text was shown: a label enabled before the file was read tries again on its next enable.
        if (Apply()) m_LanguageType = LocalizationManager.CurrentLanguage;
    }

    /// <summary>Shows the table's text of <see cref="m_Key"/>; leaves the label as it is when the table does not hold the key.</summary>
    public void SetString() => Apply();

    private bool Apply()
    {
        var table = MyMonoSingleton<LocalizationManager>.Instance.m_TextDic;
        if (string.IsNullOrEmpty(m_Key) || !table.TryGetValue(m_Key, out var text))
        {
            // An empty table means the file has not been read yet; that is not a fault of the label.
            if (table.Count > 0) ReportOnce($"asks for the key '{m_Key}', which {LocalizationManager.FileName} does not hold; it keeps its text");
            return false;
        }
        if (!EngineObject.IsAlive(m_Text)) m_Text = GetComponent<Text>();
        if (!EngineObject.IsAlive(m_Text))
        {
            ReportOnce("has no UI text to show its text in");
            return false;
        }
        m_Text.text = text;
        return true;
    }

    private void ReportOnce(string what)
    {
        if (m_Reported) return;
        m_Reported = true;
        EngineRuntime.Current?.Log.Warning($"Localised label '{transform.GetPath()}' {what}");
    }
}
