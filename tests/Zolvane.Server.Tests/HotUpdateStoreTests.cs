/*
 * Checks over HTTP what the hot-update store serves and what it refuses. The tests share one
 * ServedStore, which xUnit creates once for the class, so they only read from it. Ordinary
 * requests go through its HttpClient, and paths that must arrive exactly as written go through
 * RawHttp. The files' bytes and the secret text to look for come from the test store.
 */
using System.Net;

namespace Zolvane.Server.Tests;

public sealed class HotUpdateStoreTests(ServedStore served) : IClassFixture<ServedStore>
{
    private const string Text = "text/plain; charset=utf-8";
    private const string Binary = "application/octet-stream";

    [Theory]
    [InlineData("files.txt", Text)]
    [InlineData("files.txt.sig", Binary)]
    [InlineData("lua/lua.orbane3d", Binary)]
    [InlineData("StreamingAssets", Binary)]
    [InlineData("Prefab/小岛3.orbane3d", Binary)]
    [InlineData("empty.orbane3d", Binary)]
    public async Task ListedFileIsServedByteExactWithTheTimeStampQuery(string relative, string contentType)
    {
        // UrlPath turns the relative name into a URL path, which names like the Chinese one need.
        // The stamp in the query must not affect which file is found.
        using var response = await served.Client.GetAsync(served.Server.StoreUrl + TestStore.UrlPath(relative) + "?v=" + TestStore.Stamp);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Compares the whole header including the charset, unlike a check of MediaType alone.
        Assert.Equal(contentType, response.Content.Headers.ContentType?.ToString());
        var expected = served.Store.Bytes(relative);
        // The length must be announced in the header, even for the empty file, where it is 0.
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("..%2Fsecret.txt")]
    [InlineData("..%2fsecret.txt")]
    [InlineData("%2e%2e/secret.txt")]
    [InlineData("%2E%2E%2Fsecret.txt")]
    [InlineData("../secret.txt")]
    [InlineData("lua/../../secret.txt")]
    [InlineData("lua/..%2F..%2Fsecret.txt")]
    [InlineData("..%5Csecret.txt")]
    [InlineData("lua%5C..%5C..%5Csecret.txt")]
    [InlineData("%252e%252e%252fsecret.txt")]
    [InlineData(".%2e/secret.txt")]
    [InlineData("ABSOLUTE")]
    [InlineData("%2FABSOLUTE")]
    public async Task PathThatLeavesTheStoreIsRefusedAndReadsNothing(string path)
    {
        string secretPath = served.Store.SecretFile.TrimStart('/');
        // The longer mark has to be replaced first because it contains the shorter one. For a
        // secret at /tmp/secret.txt, "%2FABSOLUTE" becomes "%2Ftmp%2Fsecret.txt" and "ABSOLUTE"
        // becomes "/tmp/secret.txt", which gives a double slash after the store's path.
        path = path.Replace("%2FABSOLUTE", "%2F" + secretPath.Replace("/", "%2F")).Replace("ABSOLUTE", "/" + secretPath);

        // HttpClient would resolve "../" while building the address, and the server would never
        // see it. RawHttp is used so that the path arrives as written.
        var (status, body) = await RawHttp.GetAsync(served.Server.Port, "/zolvane/hotfix/Android/StreamingAssets/" + path + "?v=" + TestStore.Stamp);

        // Either status will do, since some paths may be rejected as malformed and others simply
        // not found. What counts is that the secret is not in the body.
        Assert.True(status is 400 or 404, $"'{path}' answered {status}");
        Assert.DoesNotContain(TestStore.Secret, body);
    }

    [Fact]
    public async Task RawRequestForAListedFileIsServed()
    {
        // Shows that RawHttp can fetch a file that exists, so the refusals above are not just
        // failures of the raw request itself.
        var (status, body) = await RawHttp.GetAsync(served.Server.Port, "/zolvane/hotfix/Android/StreamingAssets/files.txt?v=" + TestStore.Stamp);

        Assert.Equal(200, status);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(served.Store.Bytes("files.txt")), body);
    }

    [Theory]
    [InlineData("missing.orbane3d")]
    [InlineData("lua/missing.orbane3d")]
    [InlineData("lua")]
    [InlineData("lua/")]
    [InlineData("")]
    [InlineData("files.txt/")]
    public async Task MissingFileOrFolderAnswers404(string path)
    {
        // A folder is treated like a missing file, with or without its slash, and so is a file
        // name followed by a slash.
        using var response = await served.Client.GetAsync(served.Server.StoreUrl + path + "?v=" + TestStore.Stamp);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // The empty body also rules out a folder listing or an error page.
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task StoreIsServedBelowItsFixedPathOnly()
    {
        Assert.Equal(served.Server.BaseUrl + "zolvane/hotfix/Android/StreamingAssets/", served.Server.StoreUrl);

        // files.txt does exist in the store, so the 404 comes from the missing path prefix and not
        // from a missing file.
        using var response = await served.Client.GetAsync(served.Server.BaseUrl + "files.txt");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
