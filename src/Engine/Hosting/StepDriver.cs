using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zolvane.Engine.UI;

namespace Zolvane.Engine;

/// <summary>
/// Plays a steps file on the running game, one step a line, then asks the host to quit. The steps:
/// <c>wait SECONDS</c>, <c>tap NAME</c>, <c>tap DX DY</c> (a point off the screen centre, design pixels, y up: for what
/// has no name of its own, such as a board cell), <c>press NAME SECONDS</c>, <c>swipe DX DY</c> (design pixels, y up),
/// <c>type TEXT</c>, <c>shot FILE</c>, <c>expect NAME active|inactive|visible|hidden</c>,
/// <c>expect NAME text "..."</c>, <c>expect setting KEY VALUE|none</c> and <c>setting KEY VALUE</c>. Blank lines and lines starting with '#' are skipped.
/// NAME is the end of an object's hierarchy path ("Btn_Guest", "GO_NamePanel/Btn_StartGame"). The first failed
/// step is reported with its line and what was found, and the exit code becomes 1.
/// </summary>
public sealed class StepDriver
{
    /// <summary>Frames a swipe takes from press to release.</summary>
    public const int SwipeFrames = 8;

    private readonly EngineRuntime m_Runtime;
    private readonly string m_File;
    private readonly string[] m_Lines;
    private readonly Action<string, Action<string?>>? m_Screenshot;

    /// <param name="screenshot">Saves the next drawn frame to the file and reports null or the failure; null when the host draws nothing.</param>
    public StepDriver(EngineRuntime runtime, string file, IEnumerable<string> lines, Action<string, Action<string?>>? screenshot)
    {
        m_Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        m_File = file ?? "";
        m_Lines = lines?.ToArray() ?? throw new ArgumentNullException(nameof(lines));
        m_Screenshot = screenshot;
    }

    /// <summary>Reads a steps file; null with the reason when it cannot be read.</summary>
    public static string[]? ReadFile(string path, out string? error)
    {
        try
        {
            error = null;
            return File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The steps file '{path}' could not be read ({e.Message})";
            return null;
        }
    }

    /// <summary>0 while running and after success; 1 after a failed step.</summary>
    public int ExitCode { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>The report of the failed step, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Where reports go; the console by default.</summary>
    public Action<string> Report { get; set; } = Console.Error.WriteLine;

    /// <summary>Asks the host to quit when the steps are done or one failed; on by default.</summary>
    public bool QuitWhenDone { get; set; } = true;

    /// <summary>Starts the steps; the leading setting steps take effect at once, before the first frame.</summary>
    public Routine Start() => m_Runtime.StartRoutine(Run());

    private IEnumerator Run()
    {
        for (int i = 0; i < m_Lines.Length; i++)
        {
            string line = m_Lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var words = Split(line, out string? splitError);
            string? error = splitError;
            IEnumerator? play = null;
            if (error == null)
            {
                try { play = Step(words, out error); }
                catch (Exception e) { error = e.Message; }
            }
            if (play != null)
            {
                // Each frame's part of a step reports its own failure through m_StepError.
                m_StepError = null;
                yield return play;
                error = m_StepError;
            }
            if (error != null)
            {
                Fail(i + 1, line, error);
                yield break;
            }
        }
        Finished = true;
        Report($"{m_File}: all steps passed");
        if (QuitWhenDone) m_Runtime.RequestQuit();
    }

    private string? m_StepError;

    private void Fail(int lineNumber, string line, string error)
    {
        Failure = $"{m_File}:{lineNumber}: step '{line}' failed: {error}";
        ExitCode = 1;
        Finished = true;
        Report(Failure);
        if (QuitWhenDone) m_Runtime.RequestQuit();
    }

    /// <summary>The routine of one step, or null when it completes at once (or failed with <paramref name="error"/>).</summary>
    private IEnumerator? Step(List<string> w, out string? error)
    {
        error = null;
        string verb = w.Count > 0 ? w[0] : "";
        switch (verb)
        {
            case "wait" when w.Count == 2 && Seconds(w[1]) is { } s:
                return Frames(FramesOf(s));
            case "tap" when w.Count == 3 && Number(w[1]) is { } px && Number(w[2]) is { } py:
                return Hold(DesignPoint(new Vector2(px, py)), 1);
            case "tap" when w.Count == 2:
                return Find(w[1], out error) is { } tapped ? Hold(Centre(tapped), 1) : null;
            case "press" when w.Count == 3 && Seconds(w[2]) is { } held:
                return Find(w[1], out error) is { } pressed ? Hold(Centre(pressed), Math.Max(1, FramesOf(held))) : null;
            case "swipe" when w.Count == 3 && Number(w[1]) is { } dx && Number(w[2]) is { } dy:
                return Swipe(new Vector2(dx, dy));
            case "type" when w.Count >= 2:
                if (TextInput.focused == null) { error = "no input field has the focus"; return null; }
                TextInput.Type(string.Join(' ', w.Skip(1)));
                return null;
            case "shot" when w.Count == 2:
                return Shot(w[1]);
            case "expect" when w.Count == 3:
                error = ExpectState(w[1], w[2]);
                return null;
            case "expect" when w.Count == 4 && w[1] == "setting":
                error = ExpectSetting(w[2], w[3]);
                return null;
            case "expect" when w.Count == 4 && w[2] == "text":
                error = ExpectText(w[1], w[3]);
                return null;
            case "setting" when w.Count == 3:
                Setting(w[1], w[2]);
                return null;
            default:
                error = "not a step; expected wait SECONDS, tap NAME, tap DX DY, press NAME SECONDS, swipe DX DY, type TEXT, shot FILE, "
                    + "expect NAME active|inactive|visible|hidden, expect NAME text \"...\", expect setting KEY VALUE|none or setting KEY VALUE";
                return null;
        }
    }

    private static int FramesOf(float seconds) => (int)MathF.Round(seconds * 60f);

    private static IEnumerator Frames(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    // A routine resumes after the frame's pointer was read: a state queued now is the next frame's.
    private IEnumerator Hold(Vector2 point, int frames)
    {
        m_Runtime.Pointer.Enqueue(true, point);
        for (int i = 1; i < frames; i++) m_Runtime.Pointer.Enqueue(true, point);
        m_Runtime.Pointer.Enqueue(false, point);
        while (m_Runtime.Pointer.PendingCount > 0) yield return null;
        yield return null;
    }

    /// <summary>The screen point <paramref name="design"/> design pixels off the screen centre.</summary>
    private Vector2 DesignPoint(Vector2 design) => m_Runtime.ScreenSize * 0.5f + design * (m_Runtime.ScreenSize.X / 1080f);

    private IEnumerator Swipe(Vector2 design)
    {
        var from = m_Runtime.ScreenSize * 0.5f;
        var to = DesignPoint(design);
        for (int i = 0; i <= SwipeFrames; i++) m_Runtime.Pointer.Enqueue(true, Vector2.Lerp(from, to, i / (float)SwipeFrames));
        m_Runtime.Pointer.Enqueue(false, to);
        while (m_Runtime.Pointer.PendingCount > 0) yield return null;
        yield return null;
    }

    private IEnumerator Shot(string file)
    {
        if (m_Screenshot == null)
        {
            Report($"{m_File}: this host draws nothing; 'shot {file}' skipped");
            yield break;
        }
        bool done = false;
        string? failure = null;
        m_Screenshot(file, e => { failure = e; done = true; });
        while (!done) yield return null;
        if (failure != null) m_StepError = "the screenshot was not saved: " + failure;
        else Report($"{m_File}: screenshot {file}");
    }

    private string? ExpectState(string name, string state)
    {
        var all = Matches(name);
        if (all.Count > 1) return $"{all.Count} objects match '{name}': {Paths(all)}";
        var go = all.Count == 1 ? all[0] : null;
        bool active = go != null && go.activeInHierarchy;
        bool visible = go != null && IsVisible(go);
        string found = go == null ? "no object" : $"'{go.transform.GetPath()}' is {(active ? "active" : "inactive")} and {(visible ? "visible" : "hidden")}";
        bool ok = state switch
        {
            "active" => active,
            "inactive" => !active,
            "visible" => visible,
            "hidden" => !visible,
            _ => throw new FormatException($"'{state}' is not active, inactive, visible or hidden"),
        };
        return ok ? null : $"expected {state}; found {found}";
    }

    private string? ExpectText(string name, string expected)
    {
        var go = Find(name, out var error, requireVisible: false);
        if (go == null) return error;
        var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        if (text == null) return $"'{go.transform.GetPath()}' has no text";
        return text.text == expected ? null : $"expected text \"{expected}\"; found \"{text.text}\"";
    }

    /// <summary>The stored setting equals <paramref name="expected"/> (read as its number when it is one); "none" when it must not be stored.</summary>
    private string? ExpectSetting(string key, string expected)
    {
        var store = m_Runtime.Settings;
        if (expected == "none") return store.HasKey(key) ? $"expected setting {key} = none; it is stored" : null;
        if (!store.HasKey(key)) return $"expected setting {key} = {expected}; it is not stored";
        string found;
        if (int.TryParse(expected, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
        {
            int got = store.GetInt(key, int.MinValue);
            if (got == i) return null;
            found = got == int.MinValue ? store.GetString(key, "") : got.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            found = store.GetString(key, "");
            if (found == expected) return null;
        }
        return $"expected setting {key} = {expected}; found {found}";
    }

    private void Setting(string key, string value)
    {
        var store = m_Runtime.Settings;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) store.SetInt(key, i);
        else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) store.SetFloat(key, f);
        else store.SetString(key, value);
    }

    /// <summary>The one active object whose path ends with <paramref name="name"/> (visible, for taps).</summary>
    private GameObject? Find(string name, out string? error, bool requireVisible = true)
    {
        var all = Matches(name).Where(g => g.activeInHierarchy).ToList();
        var usable = requireVisible ? all.Where(IsVisible).ToList() : all;
        error = null;
        if (usable.Count == 1) return usable[0];
        if (usable.Count == 0)
            error = all.Count == 0 ? $"no active object's path ends with '{name}'" : $"'{name}' is not visible: {Paths(all)}";
        else error = $"{usable.Count} objects match '{name}': {Paths(usable)}";
        return null;
    }

    private List<GameObject> Matches(string name)
    {
        var found = new List<GameObject>();
        string suffix = "/" + name.Trim('/');
        foreach (var root in m_Runtime.Scenes.AllRoots()) Collect(root.transform, suffix, found);
        return found;
    }

    private static void Collect(Transform t, string suffix, List<GameObject> found)
    {
        if (("/" + t.GetPath()).EndsWith(suffix, StringComparison.Ordinal)) found.Add(t.gameObject);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), suffix, found);
    }

    private static string Paths(List<GameObject> objects) => string.Join(", ", objects.Take(5).Select(g => "'" + g.transform.GetPath() + "'"));

    private Vector2 Centre(GameObject go) => UITestPoints.ScreenPointOf(go) ?? m_Runtime.ScreenSize * 0.5f;

    /// <summary>Active, its centre on the screen and no canvas group above it faded out.</summary>
    public bool IsVisible(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group != null && group.enabled && group.alpha < 0.01f) return false;
        }
        if (UITestPoints.ScreenPointOf(go) is not { } c) return true;
        var screen = m_Runtime.ScreenSize;
        return c.X >= 0 && c.Y >= 0 && c.X <= screen.X && c.Y <= screen.Y;
    }

    private static float? Seconds(string text) => Number(text) is { } v && v >= 0 ? v : null;

    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;

    /// <summary>Words split at spaces; a double-quoted word keeps its spaces (\" and \\ inside it).</summary>
    public static List<string> Split(string line, out string? error)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        error = null;
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            sb.Clear();
            if (line[i] == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i++];
                    if (c == '\\' && i < line.Length) { sb.Append(line[i++]); continue; }
                    if (c == '"') { closed = true; break; }
                    sb.Append(c);
                }
                if (!closed) { error = "a quoted text is not closed"; return words; }
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) sb.Append(line[i++]);
            }
            words.Add(sb.ToString());
        }
        return words;
    }
}
