/*
 * Pins down the text that is signed for a request and the form of the signature. SortMap orders
 * the pairs, SignedText joins them and appends the key, and SignByMD5 works from the pairs alone,
 * so the key and the symbol table must be in the settings before it is called.
 */
using Zolvane.Engine;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Foundation;

public sealed class RequestSignatureTests
{
    private const string Key = ScriptHttpFixture.SecretKey;

    private static List<KeyValuePair<string, string?>> Pairs(params (string, string?)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, string?>(p.Item1, p.Item2)).ToList();

    [Fact]
    public void KeysAreSortedByOrdinalOrderNotByCulture()
    {
        var list = Pairs(("b", "1"), ("_x", "2"), ("B", "3"), ("a0", "4"), ("A1", "5"), ("a", "6"));
        // Ordinal order compares character codes: capitals, then the underscore, then small
        // letters, with a before a0. SortMap also sorts the list passed in, not just the table it
        // returns.
        var table = SignUtil.SortMap(list);
        Assert.Equal(new[] { "A1", "B", "_x", "a", "a0", "b" }, table.Keys);
        Assert.Equal(new[] { "A1", "B", "_x", "a", "a0", "b" }, list.Select(p => p.Key));
        Assert.Equal("A1=5&B=3&_x=2&a=6&a0=4&b=1&sk=" + Key, SignUtil.SignedText(table, Key));
    }

    /// <summary>
    /// A pair whose value is sk is dropped, while a pair whose key is sk stays, and so does one
    /// with an empty value.
    /// </summary>
    [Theory]
    [InlineData("b=2|a=1", "a=1&b=2&sk=")]
    [InlineData("a=sk|b=2", "b=2&sk=")]
    [InlineData("sk=3|a=1", "a=1&sk=3&sk=")]
    [InlineData("a=|b=2", "a=&b=2&sk=")]
    [InlineData("", "sk=")]
    public void SignedTextFollowsTheJoiningRules(string pairs, string expected)
    {
        // An empty string would split into one piece without an equals sign and the range would
        // throw, so it becomes an empty list here.
        var list = pairs.Length == 0
            ? Pairs()
            : Pairs(pairs.Split('|').Select(p => (p[..p.IndexOf('=')], (string?)p[(p.IndexOf('=') + 1)..])).ToArray());
        Assert.Equal(expected + Key, SignUtil.SignedText(SignUtil.SortMap(list), Key));
    }

    [Fact]
    public void TheSignatureDoesNotDependOnMemberOrder()
    {
        using var host = new EngineHost();
        host.Runtime.Settings.SetString(SignUtil.SecretKeySetting, Key);
        host.Runtime.Settings.SetString(MD5Util.SymbolTableSetting, ScriptHttpFixture.Symbols);
        string one = SignUtil.SignByMD5(Pairs(("userId", "7"), ("a", "1"), ("z", "")));
        string two = SignUtil.SignByMD5(Pairs(("z", ""), ("a", "1"), ("userId", "7")));
        Assert.Equal(one, two);
        Assert.Matches("^[0-9A-Z]{32}$", one);
        Assert.Null(MD5Util.encodeByMD5(""));
    }

    /// <summary>
    /// The refused rows have, in turn, ten digits and six letters, a repeated q, a capital letter,
    /// and fifteen characters.
    /// </summary>
    [Theory]
    [InlineData("q7w3e9r1t5y0uiop", true)]
    [InlineData("0123456789abcdef", false)]
    [InlineData("q7w3e9r1t5y0uioq", false)]
    [InlineData("Q7w3e9r1t5y0uiop", false)]
    [InlineData("q7w3e9r1t5y0uio", false)]
    public void TheSymbolTableMustBeSixDigitsAndTenLettersAllDifferent(string table, bool valid) =>
        Assert.Equal(valid, MD5Util.IsValidTable(table));
}
