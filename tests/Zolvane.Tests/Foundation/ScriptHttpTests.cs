/*
 * Exercises the scripts' HTTP path from NetManager down to the stubbed server and back up to the
 * script function Network.OnSocket. A typical test builds a ScriptHttpFixture, sends through
 * HttpGet or HttpPost, and calls Settle, which steps frames until no request is pending. It then
 * compares what the stub recorded with what the scripts received in Got. Accepted replies pass
 * through the static queue HttpEntry.sRcvedMsgEvents and reach the scripts only when a frame is
 * stepped, so a test that asserts on Got must step or settle first. Where nothing should be sent,
 * a single Step is enough.
 */
using System.Net;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.ServerLink;

namespace Zolvane.Tests.Foundation;

[Collection(ScriptServerAddressCollection.Name)]
public sealed class ScriptHttpTests
{
    [Fact]
    public void RepliesReachTheScriptsInArrivalOrderWithinTheFrameTheyArrive()
    {
        using var f = new ScriptHttpFixture();
        // Holds back the reply to /slow until the test releases it, so the request sent first is
        // certain to be answered last.
        var slowGate = new TaskCompletionSource();
        f.Server.Reply = async req =>
        {
            if (req.RequestUri!.AbsolutePath == "/slow") await slowGate.Task;
            string id = req.RequestUri.AbsolutePath == "/slow" ? "1" : "2";
            return ScriptServerStub.Json(HttpStatusCode.OK, "{\"reqId\":" + id + "}");
        };

        f.Net.HttpGet("slow", "{}");
        f.Net.HttpGet("fast", "{}");
        var completions = f.Host.Runtime.MainThread;
        // Waits on the completion count instead of calling Settle, because Settle steps frames and
        // would hand over the fast reply before the slow one arrives. The second wait, for a count
        // of 2, ensures that one frame has both replies to deliver.
        Assert.True(SpinWait.SpinUntil(() => completions.Count == 1, TimeSpan.FromSeconds(10)), "the fast reply did not arrive");
        slowGate.SetResult();
        Assert.True(SpinWait.SpinUntil(() => completions.Count == 2, TimeSpan.FromSeconds(10)), "the slow reply did not arrive");
        // Both replies have arrived, yet no frame has run, so the scripts must still have nothing.
        Assert.Empty(f.Got);

        f.Host.Step();

        Assert.Equal(new[] { """integer:2 {"reqId":2}""", """integer:1 {"reqId":1}""" }, f.Got);
        // The queue is static, so an entry left here would outlive this fixture.
        Assert.Empty(HttpEntry.sRcvedMsgEvents);
    }

    [Fact]
    public void EachFrameHandsOverWhatWasQueuedBeforeIt()
    {
        using var f = new ScriptHttpFixture();
        // Entries go straight into the queue, without HTTP, to test the hand-over alone. The id
        // and text must come out unchanged and in first-in, first-out order.
        HttpEntry.sRcvedMsgEvents.Enqueue((5, "a"));
        HttpEntry.sRcvedMsgEvents.Enqueue((6, "b"));
        f.Host.Step();
        Assert.Equal(new[] { "integer:5 a", "integer:6 b" }, f.Got);

        HttpEntry.sRcvedMsgEvents.Enqueue((7, "c"));
        f.Host.Step();
        Assert.Equal(new[] { "integer:5 a", "integer:6 b", "integer:7 c" }, f.Got);
    }

    [Fact]
    public void SignedGetSendsTheMembersInOrderAndTheirSignatureSortedByKey()
    {
        using var f = new ScriptHttpFixture();
        // The members are deliberately out of key order: the address keeps userId before a, while
        // the signed text puts a first.
        f.Net.HttpGet("user/info", """{"userId":7,"a":1}""");
        f.Settle();

        var sent = Assert.Single(f.Server.Requests);
        Assert.Equal("GET", sent.Method);
        Assert.Equal(ScriptHttpFixture.Base + "user/info?userId=7&a=1", sent.Url);

        // Signed text: the pairs sorted by key, each "key=value&", then "sk=" and the key:
        //   a=1&userId=7&sk=Zk4Q9mW2xR7tB1nL8vC3pH6sJ0dF5gYa
        // Its MD5 is 05 b2 24 79 43 59 73 f0 ab 8f b6 aa f7 fd 3f 97. Each byte gives the symbol of its low
        // half-byte, then of its high one, from the table q7w3e9r1t5y0uiop (symbol i at position i):
        //   05 -> low 5 '9', high 0 'q' -> "9q";  b2 -> low 2 'w', high 11 '0' -> "w0";  24 -> "e" + "w" ...
        // Upper-cased, the header is:
        Assert.Equal("9QW0EW513E5931QP0YPTR0YY1PIPP315", sent.Signature);
        // Recomputes the digest with the platform's MD5, so the worked example above is checked
        // independently of SignUtil and its symbol table.
        Assert.Equal("05b22479435973f0ab8fb6aaf7fd3f97",
            Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("a=1&userId=7&sk=Zk4Q9mW2xR7tB1nL8vC3pH6sJ0dF5gYa"u8)));
        // Calls the signer directly with the same pairs. CreateSign is given a map already sorted
        // by SortMap, and must produce the header the request carried.
        Assert.Equal("9QW0EW513E5931QP0YPTR0YY1PIPP315", SignUtil.CreateSign(
            SignUtil.SortMap([new("userId", "7"), new("a", "1")]), ScriptHttpFixture.SecretKey));
        Assert.Equal(new[] { """integer:1 {"reqId":1}""" }, f.Got);
    }

    [Fact]
    public void ValuesAreEscapedInTheAddressAndSignedAsTheyAre()
    {
        using var f = new ScriptHttpFixture();
        f.Net.HttpGet("find", """{"q":"a b&c=d","名":"岛"}""");
        f.Settle();

        var sent = Assert.Single(f.Server.Requests);
        // The names are escaped as well as the values: the space becomes %20, & becomes %26, =
        // becomes %3D, and 名 becomes its three UTF-8 bytes. Unescaped, the & inside the value
        // would start a new parameter.
        Assert.Equal(ScriptHttpFixture.Base + "find?q=a%20b%26c%3Dd&%E5%90%8D=%E5%B2%9B", sent.Url);
        // The expected signature is built from the raw values, so signing the escaped text would
        // fail here.
        Assert.Equal(SignUtil.CreateSign(SignUtil.SortMap([new("q", "a b&c=d"), new("名", "岛")]), ScriptHttpFixture.SecretKey), sent.Signature);
    }

    /// <summary>
    /// Only a JSON integer counts as the request id. A missing reqId and the string "12" both give
    /// 0, and the reply is still delivered with its body unchanged.
    /// </summary>
    [Theory]
    [InlineData("""{"reqId":12,"x":1}""", 12)]
    [InlineData("""{"x":1}""", 0)]
    [InlineData("""{"reqId":"12"}""", 0)]
    public void AJsonObjectReplyIsQueuedWithItsIntegerRequestId(string body, int id)
    {
        using var f = new ScriptHttpFixture();
        f.Server.Reply = _ => Task.FromResult(ScriptServerStub.Json(HttpStatusCode.OK, body));
        f.Net.HttpGet("r", "{}");
        f.Settle();
        Assert.Equal(new[] { $"integer:{id} {body}" }, f.Got);
        Assert.True(f.Host.Log.Contains("-------------------------" + body));
    }

    /// <summary>
    /// The cases cover plain text, an empty body, an array at the root, a truncated object and a
    /// member name that is not valid Unicode.
    /// </summary>
    [Theory]
    [InlineData("<html>Bad gateway</html>")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("""{"reqId":3""")]
    [InlineData("""{"re\ud800":1}""")] // a lone surrogate in a member name
    public void AReplyThatIsNotAJsonObjectIsLoggedAndDropped(string body)
    {
        using var f = new ScriptHttpFixture();
        f.Server.Reply = _ => Task.FromResult(ScriptServerStub.Json(HttpStatusCode.OK, body));
        f.Net.HttpGet("r", "{}");
        // The stub answers whatever the host and port, so nothing has to listen on port 9. The GET
        // and the POST get the same bad body and log one error apiece, which makes the 2 below.
        f.Net.HttpPost("http://127.0.0.1:9/form", "{}");
        f.Settle();
        Assert.Empty(f.Got);
        Assert.Equal(2, f.Host.LogLines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("Script reply from", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 204 is a success code but is refused like 500, so the rule is exactly 200. The body holds a
    /// valid reqId, which leaves the status as the only reason for the drop.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.NoContent, "HTTP 204    url: http://127.0.0.1:8080/r")]
    [InlineData(HttpStatusCode.InternalServerError, "500 Internal Server Error    url: http://127.0.0.1:8080/r")]
    public void AStatusOtherThan200IsLoggedAndNotQueued(HttpStatusCode status, string line)
    {
        using var f = new ScriptHttpFixture();
        f.Server.Reply = _ => Task.FromResult(ScriptServerStub.Json(status, """{"reqId":1}"""));
        f.Net.HttpGet("r", "{}");
        f.Settle();
        Assert.Empty(f.Got);
        Assert.True(f.HasError(line));
    }

    [Fact]
    public void ANetworkFailureIsLoggedWithTheAddressAndGivesTheScriptsNothing()
    {
        using var f = new ScriptHttpFixture();
        // The exception surfaces where the stub awaits Reply, so the client sees a failed send
        // rather than a response. The logged address includes the query string.
        f.Server.Reply = _ => throw new HttpRequestException("connection refused");
        f.Net.HttpGet("r", """{"a":1}""");
        f.Settle();
        Assert.Empty(f.Got);
        Assert.True(f.HasError("connection refused    url: http://127.0.0.1:8080/r?a=1"));
    }

    [Fact]
    public void TheBaseAddressIsNeitherUsedNorKeptBeforeTheScriptsSetIt()
    {
        using var f = new ScriptHttpFixture(setAddress: false);
        f.Net.HttpGet("early", "{}");
        f.Host.Step();
        Assert.Empty(f.Server.Requests);
        Assert.True(f.HasError("the script server address is not set"));
        // The failed attempt must leave the kept address empty. Had it stored one built from the
        // blank host and port 0, the later request would go to the wrong place.
        Assert.Equal("", HttpEntry.baseUrl);

        (AppConst.ServerAddress, AppConst.ServerPort) = (ScriptHttpFixture.Address, ScriptHttpFixture.Port);
        f.Net.HttpGet("late", "{}");
        f.Settle();
        Assert.Equal(ScriptHttpFixture.Base + "late", Assert.Single(f.Server.Requests).Url);

        // Once built, the address is kept for the run.
        AppConst.ServerPort = 9090;
        // Passing false returns the kept address despite the new port; passing true rebuilds it
        // from the current AppConst values.
        Assert.Equal(ScriptHttpFixture.Base, HttpEntry.getBaseUrl(false));
        Assert.Equal("http://127.0.0.1:9090/", HttpEntry.getBaseUrl(true));
    }

    /// <summary>
    /// A duplicate member name is refused just like an array, broken text or null. Both verbs must
    /// reject the data before sending and name the verb and target in the error.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("not json")]
    [InlineData("""{"a":1,"a":2}""")]
    [InlineData(null)]
    public void DataThatIsNotAJsonObjectSendsNothing(string? data)
    {
        using var f = new ScriptHttpFixture();
        f.Net.HttpGet("r", data!);
        f.Net.HttpPost("http://127.0.0.1:9/p", data!);
        f.Host.Step();
        Assert.Empty(f.Server.Requests);
        Assert.True(f.HasError("Script GET 'r'"));
        Assert.True(f.HasError("Script POST 'http://127.0.0.1:9/p'"));
    }

    /// <summary>
    /// One setting at a time is spoiled: a key that is too short, a table refused although its
    /// sixteen symbols differ, and a table whose first and last symbols are both q. The error must
    /// name the setting at fault.
    /// </summary>
    [Theory]
    [InlineData(SignUtil.SecretKeySetting, "too-short")]
    [InlineData(MD5Util.SymbolTableSetting, "0123456789abcdef")]
    [InlineData(MD5Util.SymbolTableSetting, "q7w3e9r1t5y0uioq")]
    public void WithoutAValidSigningConfigurationNothingIsSent(string setting, string value)
    {
        using var f = new ScriptHttpFixture();
        // The fixture has already stored valid values, so this overwrite takes effect only because
        // the settings are checked after construction.
        f.Host.Runtime.Settings.SetString(setting, value);
        f.Net.HttpGet("r", """{"a":1}""");
        f.Host.Step();
        Assert.Empty(f.Server.Requests);
        Assert.True(f.HasError(setting));
    }

    [Fact]
    public void FormPostGoesToTheAddressAsGivenWithEachMembersJsonText()
    {
        // No server address is set, which shows that a POST uses the full address it is given and
        // needs no base address.
        using var f = new ScriptHttpFixture(setAddress: false);
        f.Net.HttpPost("http://127.0.0.1:9/upload?x=1", """{"name":"Ann","n":7,"ok":true,"o":{"k":[1]}}""");
        f.Settle();

        var sent = Assert.Single(f.Server.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("http://127.0.0.1:9/upload?x=1", sent.Url);
        Assert.Null(sent.Signature);
        // Decodes the form body. Plus signs become spaces before percent-decoding, so a literal
        // plus sent as %2B would survive.
        var fields = sent.Body.Split('&').Select(p => p.Split('=')).ToDictionary(
            kv => Uri.UnescapeDataString(kv[0]), kv => Uri.UnescapeDataString(kv[1].Replace('+', ' ')));
        // Values arrive as JSON text, so the string Ann keeps its quotes. The number 7 arrives
        // quoted too, while true and the nested object stay bare.
        Assert.Equal("\"Ann\"", fields["name"]);
        Assert.Equal("\"7\"", fields["n"]);
        Assert.Equal("true", fields["ok"]);
        Assert.Equal("""{"k":[1]}""", fields["o"]);
        Assert.Equal(new[] { """integer:1 {"reqId":1}""" }, f.Got);
        // The dashed line that logs the reply body belongs to GET; a POST must not write it.
        Assert.False(f.Host.Log.Contains("-------------------------"));
    }

    [Fact]
    public void NetworkEntryPointsAreScriptCallsThatTolerateMissingFunctions()
    {
        using var f = new ScriptHttpFixture();
        // At this point the Network module has only OnSocket, so calling the absent Start must
        // pass without an error. The second OnInit finds the Start defined in between, so
        // functions are looked up at call time.
        f.Net.OnInit();
        f.Lua.DoString("calls = '' function Network.Start() calls = calls .. 'S' end function Network.Unload() calls = calls .. 'U' end");
        f.Net.OnInit();
        f.Net.Unload();
        Assert.Equal("SU", f.Lua.DoString("return calls")[0]);
        Assert.Null(f.Net.CallMethod("Missing"));
        Assert.DoesNotContain(f.Host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ScriptsSendThroughTheExposedManager()
    {
        using var f = new ScriptHttpFixture();
        // The Lua string is single-quoted so that the JSON can keep its double quotes.
        f.Lua.DoString("""NetManager.Instance:HttpGet("lua/route", '{"k":"v"}')""");
        f.Settle();
        Assert.Equal(ScriptHttpFixture.Base + "lua/route?k=v", Assert.Single(f.Server.Requests).Url);
        Assert.Single(f.Got);
    }
}
