/*
 * Checks how ReplyJson turns a named member of a parsed reply into an int, text, double, flag or
 * object. Every case goes through static calls with no server or shared state, and a default
 * stands in wherever the value has no usable form.
 */
using System.Text.Json.Nodes;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Server;

/// <summary>Reply members read as the value the client expects, whatever form they arrive in.</summary>
public sealed class ReplyJsonTests
{
    /// <summary>
    /// Fractions are cut towards zero, so 12.9 gives 12 and "-3.5" gives -3. The default is 7, a
    /// value no readable case yields, so a result of 7 can only mean the fallback was taken.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("\"12\"", 12)]
    [InlineData("\" 12 \"", 12)]
    [InlineData("12.9", 12)]
    [InlineData("\"-3.5\"", -3)]
    [InlineData("true", 1)]
    [InlineData("false", 0)]
    [InlineData("1e400", 7)]          // not finite: the default
    [InlineData("99999999999", 7)]    // beyond an int: the default
    [InlineData("\"abc\"", 7)]
    [InlineData("null", 7)]
    [InlineData("{}", 7)]
    [InlineData("[1]", 7)]
    public void AnIntegerReadsFromNumbersAndTexts(string value, int expected) =>
        Assert.Equal(expected, ReplyJson.Int(JsonNode.Parse("{\"k\":" + value + "}"), "k", 7));

    /// <summary>
    /// A number keeps the spelling it arrived with: 4.50 stays "4.50" and is not reformatted to
    /// 4.5.
    /// </summary>
    [Theory]
    [InlineData("\"u7\"", "u7")]
    [InlineData("42", "42")]
    [InlineData("4.50", "4.50")]
    [InlineData("true", "true")]
    [InlineData("null", "-")]
    [InlineData("{}", "-")]
    [InlineData("\"\\ud800\"", "-")] // a lone surrogate cannot be read as text
    public void ATextReadsFromTextsAndNumbers(string value, string expected) =>
        Assert.Equal(expected, ReplyJson.Str(JsonNode.Parse("{\"k\":" + value + "}"), "k", "-"));

    [Fact]
    public void AMissingMemberOrAMissingObjectReadsAsTheDefault()
    {
        var reply = JsonNode.Parse("{\"data\":5}");
        Assert.Equal(0, ReplyJson.Int(reply, "none"));
        // The member exists but holds a number, so asking for an object gives null, and the next
        // read accepts that null.
        Assert.Null(ReplyJson.Obj(reply, "data"));
        Assert.Equal("", ReplyJson.Str(ReplyJson.Obj(reply, "data"), "id"));
        Assert.Equal(2.5, ReplyJson.Double(null, "x", 2.5));
        Assert.False(ReplyJson.Flag(reply, "none"));
        Assert.True(ReplyJson.Flag(JsonNode.Parse("{\"f\":\"2\"}"), "f"));
    }
}
