using System.Text;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.ServerLink;

/// <summary>
/// The signature of a script-layer request: the parameters sorted by key (ordinal), joined as
/// "key=value&amp;" (entries with an empty key or the value "sk" left out), then "sk=" and the signing key,
/// digested by <see cref="MD5Util.encodeByMD5"/>. The signing key is deployment configuration shared with the
/// script server: the key the host handed over with <see cref="SetSecretKey"/>, else the settings entry
/// <see cref="SecretKeySetting"/>. Neither is reachable from the scripts (their settings bridges refuse the key).
/// </summary>
public static class SignUtil
{
    /// <summary>Settings key of the 32-character signing key (digits and letters).</summary>
    public const string SecretKeySetting = "ScriptSign_SecretKey";

    private sealed class KeyBox(string key)
    {
        public readonly string Key = key;
    }

    /// <summary>The configured signing key; null when it is missing or not 32 digits and letters.</summary>
    public static string? m_SecretKey
    {
        get
        {
            string key = PerRuntime<KeyBox>.Get()?.Key ?? EngineRuntime.Require().Settings.GetString(SecretKeySetting, "");
            return IsValidKey(key) ? key : null;
        }
    }

    /// <summary>Host only: the key this runtime signs with, kept in memory; null goes back to the settings entry.</summary>
    public static void SetSecretKey(string? key) => PerRuntime<KeyBox>.Set(key == null ? null : new KeyBox(key));

    /// <summary>True when a valid signing key is configured.</summary>
    public static bool HasSecretKey => m_SecretKey != null;

    public static bool IsValidKey(string? key)
    {
        if (key == null || key.Length != 32) return false;
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>Sorts <paramref name="paramsDic"/> in place and signs it with the configured key.</summary>
    /// <exception cref="InvalidOperationException">The signing key or the symbol table is not configured.</exception>
    public static string SignByMD5(List<KeyValuePair<string, string?>> paramsDic)
    {
        ArgumentNullException.ThrowIfNull(paramsDic);
        string secretKey = m_SecretKey ?? throw new InvalidOperationException(
            $"The signing key (setting '{SecretKeySetting}') is missing or not 32 digits and letters");
        return CreateSign(SortMap(paramsDic), secretKey)!;
    }

    /// <summary>
    /// Sorts the list in place by key, ordinally and stably, and copies it into an insertion-ordered table; an
    /// empty value is kept as missing, and a repeated key keeps its first place with its last value.
    /// </summary>
    public static OrderedDictionary<string, string?> SortMap(List<KeyValuePair<string, string?>> Linelist)
    {
        ArgumentNullException.ThrowIfNull(Linelist);
        var sorted = Linelist.OrderBy(static p => p.Key ?? "", StringComparer.Ordinal).ToList();
        Linelist.Clear();
        Linelist.AddRange(sorted);

        var table = new OrderedDictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, value) in sorted)
        {
            if (key == null) continue;
            table[key] = string.IsNullOrEmpty(value) ? null : value;
        }
        return table;
    }

    /// <summary>The digest of the joined text; see the class summary.</summary>
    public static string? CreateSign(IEnumerable<KeyValuePair<string, string?>> parameters, string secretKey)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        return MD5Util.encodeByMD5(SignedText(parameters, secretKey));
    }

    /// <summary>The text that is digested.</summary>
    public static string SignedText(IEnumerable<KeyValuePair<string, string?>> parameters, string secretKey)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in parameters)
        {
            if (string.IsNullOrEmpty(key) || value == "sk") continue;
            sb.Append(key).Append('=').Append(value).Append('&');
        }
        sb.Append("sk=").Append(secretKey);
        return sb.ToString();
    }
}
