namespace Zolvane.Engine.UI;

/// <summary>
/// Keyboard text for the focused input field. The desktop host feeds it on the main thread: typed
/// characters (a backspace or a return among them are handled as such), and the backspace and return keys.
/// With no field focused the input is dropped.
/// </summary>
public static class TextInput
{
    /// <summary>The field that receives typing in the current runtime, if any.</summary>
    public static InputField? focused => UIState.Current?.FocusedInput;

    public static void Type(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        focused?.ReceiveText(text);
    }

    public static void Backspace() => focused?.ReceiveBackspace();

    public static void Submit() => focused?.ReceiveSubmit();
}
