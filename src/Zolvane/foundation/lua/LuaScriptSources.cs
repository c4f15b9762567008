using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Where <c>require</c> finds modules: an in-memory table of module name → source text (filled from the
/// script bundles), then the folders of the search path in order. Module names use "/" or "." between
/// folders and may end in ".lua" or ".lua.bytes"; names that climb out of a folder are refused.
/// </summary>
public sealed class LuaScriptSources
{
    private readonly Dictionary<string, string> m_Modules = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> m_Folders = new();

    public IReadOnlyList<string> SearchPath => m_Folders;

    public int Count => m_Modules.Count;

    /// <summary>Registers (or replaces) one module's source; false when the name is refused.</summary>
    public bool Add(string name, string source)
    {
        var key = Normalize(name);
        if (key == null) return false;
        m_Modules[key] = source.Length > 0 && source[0] == '\uFEFF' ? source[1..] : source;
        return true;
    }

    public bool Remove(string name)
    {
        var key = Normalize(name);
        return key != null && m_Modules.Remove(key);
    }

    public void AddFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        if (!m_Folders.Contains(folder)) m_Folders.Add(folder);
    }

    public void Clear()
    {
        m_Modules.Clear();
        m_Folders.Clear();
    }

    /// <summary>"Logic/Game" for "Logic.Game", "Logic/Game.lua" or "Logic/Game.lua.bytes"; null when refused.</summary>
    public static string? Normalize(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        string n = name.Trim();
        if (n.EndsWith(".bytes", StringComparison.OrdinalIgnoreCase)) n = n[..^6];
        if (n.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)) n = n[..^4];
        if (n.Contains("..", StringComparison.Ordinal)) return null;
        n = n.Replace('.', '/');
        if (n.Length == 0 || n[0] == '/' || n[^1] == '/' || n.Contains("//", StringComparison.Ordinal)) return null;
        foreach (char c in n)
            if (c == '\\' || c == ':' || char.IsControl(c)) return null;
        return n;
    }

    /// <summary>The source of a module, with the name to report it by.</summary>
    public bool TryGet(string name, out string source, out string chunkName, out string? problem)
    {
        source = "";
        problem = null;
        var key = Normalize(name);
        chunkName = key ?? name;
        if (key == null) { problem = $"refused module name '{name}'"; return false; }
        if (m_Modules.TryGetValue(key, out var text))
        {
            source = text;
            chunkName = key + ".lua";
            return true;
        }
        foreach (var folder in m_Folders)
        {
            if (!SafePath.TryCombine(folder, key + ".lua", out var full) || !File.Exists(full)) continue;
            try
            {
                source = File.ReadAllText(full);
                chunkName = key + ".lua";
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"'{full}' cannot be read: {e.Message}";
                return false;
            }
        }
        problem = $"no script source '{key}'";
        return false;
    }
}
