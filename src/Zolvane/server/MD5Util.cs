using System.Security.Cryptography;
using System.Text;
using Zolvane.Engine;

namespace Zolvane.ServerLink;

/// <summary>
/// The digest text of the script-layer signature: MD5 of the UTF-8 bytes, each byte written as two symbols of
/// <see cref="chars"/> (low half-byte first), upper-cased. The symbol table is deployment configuration shared
/// with the script server, read from the settings store under <see cref="SymbolTableSetting"/>.
/// </summary>
public static class MD5Util
{
    /// <summary>Settings key of the 16-symbol table: six digits and ten lower-case letters, all different.</summary>
    public const string SymbolTableSetting = "ScriptSign_Symbols";

    /// <summary>The configured table as 16 one-character strings; null when it is missing or malformed.</summary>
    public static string[]? chars
    {
        get
        {
            string table = EngineRuntime.Require().Settings.GetString(SymbolTableSetting, "");
            if (!IsValidTable(table)) return null;
            var symbols = new string[16];
            for (int i = 0; i < 16; i++) symbols[i] = table[i].ToString();
            return symbols;
        }
    }

    public static bool IsValidTable(string? table)
    {
        if (table == null || table.Length != 16) return false;
        int digits = 0, letters = 0;
        for (int i = 0; i < table.Length; i++)
        {
            char c = table[i];
            if (c is >= '0' and <= '9') digits++;
            else if (c is >= 'a' and <= 'z') letters++;
            else return false;
            if (table.IndexOf(c, i + 1) >= 0) return false;
        }
        return digits == 6 && letters == 10;
    }

    /// <summary>32 symbols (digits and capitals), or null for a missing or empty text.</summary>
    /// <exception cref="InvalidOperationException">No valid symbol table is configured.</exception>
    public static string? encodeByMD5(string? originstring)
    {
        if (string.IsNullOrEmpty(originstring)) return null;
        var table = chars ?? throw new InvalidOperationException(
            $"The signing symbol table (setting '{SymbolTableSetting}') is missing or not six digits and ten lower-case letters");
        return byteArrayToString(MD5.HashData(Encoding.UTF8.GetBytes(originstring)), table).ToUpperInvariant();
    }

    public static string byteArrayToString(byte[] bytes, string[] table)
    {
        var sb = new StringBuilder(bytes.Length * 2);
        foreach (byte b in bytes) sb.Append(byteToChar(b, table));
        return sb.ToString();
    }

    public static string byteToChar(byte b, string[] table) => table[b % 16] + table[b / 16];
}
