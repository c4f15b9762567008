/*
 * Checks how SafePath joins a root folder with a relative path: accepted inputs come back
 * normalised under the root, the rest are refused. Each case goes through both Combine, which
 * throws, and TryCombine, which returns false, so the two must agree.
 */
namespace Zolvane.Engine.Tests.Platform;

public sealed class SafePathTests
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "zolvane-root");

    [Theory]
    [InlineData("files.txt", "files.txt")]
    [InlineData("lua/main.bytes", "lua/main.bytes")]
    [InlineData("Prefab/Island/小岛3.prefab", "Prefab/Island/小岛3.prefab")]
    [InlineData("a/./b.txt", "a/b.txt")]
    [InlineData("a//b.txt", "a/b.txt")]
    [InlineData(".hidden", ".hidden")]
    [InlineData("name with spaces.png", "name with spaces.png")]
    public void AcceptsPathsInsideTheRoot(string relative, string expected)
    {
        // The expected path uses the platform's separator, since inputs are written with forward
        // slashes on every system.
        string want = Path.Combine(Root, expected.Replace('/', Path.DirectorySeparatorChar));

        Assert.Equal(want, SafePath.Combine(Root, relative));
        Assert.Equal(want, SafePath.Combine(Root + Path.DirectorySeparatorChar, relative));
        Assert.True(SafePath.TryCombine(Root, relative, out string full));
        Assert.Equal(want, full);
    }

    /// <summary>
    /// The rules are stricter than resolving the path: a..b has no parent segment and a/.. ends at
    /// the root itself, yet both are refused, as are backslashes and colons on any platform.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("/etc/passwd")]
    [InlineData("//server/share")]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("a/..")]
    [InlineData("a..b")]
    [InlineData("a\\b")]
    [InlineData("..\\x")]
    [InlineData("C:/Windows/x")]
    [InlineData("c:x")]
    [InlineData("a/D:/x")]
    [InlineData("a\0b")]
    [InlineData("a\nb")]
    [InlineData("a\tb")]
    [InlineData("a\u007Fb")]
    [InlineData("a\u0085b")]
    public void RefusesPathsThatCouldLeaveTheRoot(string relative)
    {
        var e = Assert.Throws<ArgumentException>(() => SafePath.Combine(Root, relative));
        if (!relative.Any(char.IsControl)) Assert.Contains($"'{relative}'", e.Message);
        Assert.False(SafePath.TryCombine(Root, relative, out string full));
        // A refusal leaves an empty string in the out argument, not null or a partial path.
        Assert.Equal("", full);
    }

    [Fact]
    public void AnEmptyRootIsRefused()
    {
        Assert.Throws<ArgumentException>(() => SafePath.Combine("", "a.txt"));
        Assert.False(SafePath.TryCombine("", "a.txt", out _));
    }
}
