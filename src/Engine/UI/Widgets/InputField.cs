using System.Globalization;
using System.Text;

namespace Zolvane.Engine.UI;

/// <summary>
/// A one-line text box. A press on it focuses it; typing then arrives through <see cref="TextInput"/>.
/// Text longer than <see cref="characterLimit"/> (0: no limit) is cut, and an integer field keeps only an
/// optional leading minus and digits, whether the text is typed or set by code. Submitting, pressing
/// elsewhere or <see cref="DeactivateInputField"/> ends the edit and fires <see cref="onEndEdit"/>.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard, IntegerNumber }

    private string m_Text = "";
    private int m_CharacterLimit;
    private ContentType m_ContentType = ContentType.Standard;

    /// <summary>Shows the text.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    public bool readOnly;

    [NonCloned] public UIEvent<string> onValueChanged = new();
    [NonCloned] public UIEvent<string> onEndEdit = new();

    [NonCloned] private UIState? m_State;

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int characterLimit
    {
        get => m_CharacterLimit;
        set { m_CharacterLimit = Math.Max(0, value); SetText(m_Text, true); }
    }

    public ContentType contentType
    {
        get => m_ContentType;
        set { m_ContentType = value; SetText(m_Text, true); }
    }

    public bool isFocused => m_State != null && ReferenceEquals(m_State.FocusedInput, this);

    protected override void OnEnable()
    {
        base.OnEnable();
        m_State = UIState.For(gameObject.Runtime);
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Focuses the field (ending the edit of any other focused field).</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || m_State == null) return;
        var other = m_State.FocusedInput;
        if (ReferenceEquals(other, this)) return;
        if (other != null) other.DeactivateInputField();
        m_State.FocusedInput = this;
    }

    /// <summary>Ends the edit: the field loses focus and <see cref="onEndEdit"/> fires with the text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        m_State!.FocusedInput = null;
        onEndEdit.Invoke(m_Text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ActivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    internal void ReceiveText(string input)
    {
        if (!isFocused || readOnly) return;
        var sb = new StringBuilder(m_Text);
        bool submit = false;
        foreach (char ch in input)
        {
            if (ch == '\b') { RemoveLast(sb); continue; }
            if (ch == '\r' || ch == '\n') { submit = true; break; }
            if (char.IsControl(ch)) continue;
            sb.Append(ch);
        }
        SetText(sb.ToString(), true);
        if (submit) ReceiveSubmit();
    }

    internal void ReceiveBackspace()
    {
        if (!isFocused || readOnly || m_Text.Length == 0) return;
        var sb = new StringBuilder(m_Text);
        RemoveLast(sb);
        SetText(sb.ToString(), true);
    }

    internal void ReceiveSubmit()
    {
        if (isFocused) DeactivateInputField();
    }

    private static void RemoveLast(StringBuilder sb)
    {
        if (sb.Length == 0) return;
        var s = sb.ToString();
        int start = 0;
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) start = e.ElementIndex;
        sb.Length = start;
    }

    private void SetText(string? value, bool notify)
    {
        var v = Filter(value ?? "");
        if (v == m_Text) { UpdateLabel(); return; }
        m_Text = v;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    private string Filter(string s)
    {
        if (m_ContentType == ContentType.IntegerNumber)
        {
            var sb = new StringBuilder(s.Length);
            foreach (char ch in s)
            {
                if (ch is >= '0' and <= '9') sb.Append(ch);
                else if (ch == '-' && sb.Length == 0) sb.Append(ch);
            }
            s = sb.ToString();
        }
        if (m_CharacterLimit > 0 && s.Length > m_CharacterLimit)
        {
            int cut = m_CharacterLimit;
            // Never split a surrogate pair.
            if (char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s[..cut];
        }
        return s;
    }

    private void UpdateLabel()
    {
        if (textComponent) textComponent!.text = m_Text;
        if (placeholder) placeholder!.enabled = m_Text.Length == 0;
    }
}
