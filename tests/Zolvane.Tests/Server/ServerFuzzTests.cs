/*
 * Sends 1200 randomly damaged replies through the real transport, parser and dispatcher and checks
 * that no handler fails and the player state stays usable. Each request carries a number; Mutate
 * prepares the body for that number from one of the Seeds, and the stub server looks it up when
 * the request arrives. Work goes in batches, each settled before the next. Afterwards the log
 * counts prove that the damage reached every stage, and one clean login proves the system still
 * works.
 */
using System.Globalization;
using System.Text;
using Zolvane.Engine;
using Zolvane.ServerLink;
using Zolvane.Tests.Popups;

namespace Zolvane.Tests.Server;

/// <summary>Many mutated replies through the transport and the dispatcher: nothing escapes, the player state stays whole.</summary>
[Collection(PopupsCollection.Name)]
public sealed class ServerFuzzTests : IDisposable
{
    private const string Login = """
        {"code":10000,"AmFlag":1,"adAward":[1,2,3,4,5,6,7],
         "data":{"id":"u7","userName":"Ann","masonryNum":12,"setSailNum":4,"slotMachineNum":30,"sociatyChallengeNum":2,
                 "sociatyId":"t5","faceBookId":"fb","firstGiftFlag":0,"setsail":1,"slot":0,"goldNum":1500,"maxCustomsPass":9}}
        """;

    private const string Recovery = """
        {"code":10000,"setSailNumTime":60,"setSailNumRecoveryTime":300,"setSailNum":5,
         "sociatyChallengeNumTime":10,"sociatyChallengeNumRecoveryTime":600,"sociatyChallengeNum":3,
         "slotMachineNumTime":5,"slotMachineNumRecoveryTime":120,"slotMachineNum":40,
         "userMall":{"setSailNum":2,"slotMachineNum":7,"sociatyChallengeNum":3}}
        """;

    /// <summary>
    /// One valid reply for each path under test. Every body starts with a brace and has a "code"
    /// key, and Mutate relies on the brace when it inserts keys at position 1.
    /// </summary>
    private static readonly (string Path, string Body)[] Seeds =
    [
        (MessageCode.login, Login),
        (MessageCode.getRecoveryTime, Recovery),
        (MessageCode.register, """{"code":10000,"AmFlag":0,"data":{"id":"n1","userName":"G","goldNum":5,"sociatyId":"t"}}"""),
        (MessageCode.FBLogin, """{"code":10000,"data":{"id":"f1","faceBookHeadPortrait":"a%20b","maxCustomsPass":3}}"""),
        (MessageCode.FBBind, """{"code":10000}"""),
        (MessageCode.CheckVersion, """{"code":10000,"isNeed":0}"""),
        (MessageCode.getSetting, """{"code":10000,"SLOT_MACHINE_MAX":40}"""),
        (MessageCode.userRecovery, """{"code":10000}"""),
        (MessageCode.goUserIsland, """{"code":10000,"data":{"grade":2},"userIsland":{"grade":3}}"""),
        (MessageCode.startSlot, """{"code":10004,"msg":"攻击无效，被对方防御"}"""),
        (MessageCode.buy, """{"code":10023,"msg":"服务器开小差啦！","orderId":"o1"}"""),
        (MessageCode.ad, """{"code":10000,"data":[1,2]}"""),
    ];

    /// <summary>
    /// Replacement values in JSON source form: wrong types, numbers beyond int or double, lone
    /// surrogates, a null character, nested containers and a very long text. Each is a complete
    /// value, so putting one in keeps the brackets around it balanced.
    /// </summary>
    private static readonly string[] Values =
    [
        "0", "-1", "7", "\"12\"", "\"12.9\"", "\" 3 \"", "1e400", "-1e400", "99999999999999999999", "1.5", "true", "false", "null",
        "\"\"", "\"\\ud800\"", "\"a\\udc00b\"", "\"\\u0000\"", "{}", "[]", "[1,\"2\",null]", "{\"a\":{\"b\":[]}}", "\"" + new string('x', 5000) + "\"",
    ];

    private readonly ServerLinkHost m_Fx = new();

    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// Picks the kind of damage by a draw from 0 to 9. Draws 0 to 3 return one special form each,
    /// about a tenth of the calls apiece; the other six fall through to the value edits below the
    /// switch.
    /// </summary>
    private static string Mutate(string body, Random rng)
    {
        switch (rng.Next(10))
        {
            case 0: // not JSON at all, or cut short
                return rng.Next(3) switch
                {
                    0 => body[..rng.Next(body.Length)],
                    1 => "<html>502 Bad Gateway</html>",
                    _ => new string('[', 5000) + new string(']', 5000),
                };
            case 1: // deep nesting inside an object
                int depth = rng.Next(50, 400);
                return "{\"code\":10000,\"data\":" + new string('[', depth) + new string(']', depth) + "}";
            case 2: // a repeated key
                // Position 1 is just after the opening brace. Every seed has its own "code", so
                // this always makes a duplicate.
                return body.Insert(1, "\"code\":\"x\",\"data\":5,");
            case 3: // keys that are lone surrogates, beside the real ones
                int at = body.IndexOf("\"data\":{", StringComparison.Ordinal);
                string odd = "\"\\ud800\":\"\\udfff\",\"a\\udc00\":1,";
                // The searched text is 8 characters long, so at + 8 is just inside the data
                // object. Seeds without such an object get the keys at the top level.
                return at < 0 ? body.Insert(1, odd) : body.Insert(at + 8, odd);
        }
        // Replace the values of a few keys, or drop them.
        var sb = new StringBuilder(body);
        int edits = rng.Next(1, 6);
        for (int e = 0; e < edits; e++)
        {
            // Read afresh on each pass, because the last edit moved the positions and may have
            // brought in new keys.
            string text = sb.ToString();
            var keys = new List<int>();
            // Collects where each value starts: a closing quote and colon take 2 characters, so
            // the value begins at i + 2.
            for (int i = text.IndexOf("\":", StringComparison.Ordinal); i >= 0; i = text.IndexOf("\":", i + 2, StringComparison.Ordinal)) keys.Add(i + 2);
            if (keys.Count == 0) break;
            int start = keys[rng.Next(keys.Count)];
            int end = ValueEnd(text, start);
            if (end <= start) continue;
            // One draw in eight uses a lone high surrogate. If the chosen value belongs to "code",
            // whose quoted name and colon fill the 7 characters before it, three edits in four are
            // skipped.
            string replacement = rng.Next(8) == 0 ? "\"\\ud83d\"" : Values[rng.Next(Values.Length)];
            // Keep "code" a success most of the time, so the handlers get the mutations.
            if (text.LastIndexOf("\"code\"", start, StringComparison.Ordinal) == start - 7 && rng.Next(4) != 0) continue;
            sb.Remove(start, end - start).Insert(start, replacement);
        }
        return sb.ToString();
    }

    /// <summary>The end of the JSON value that starts at <paramref name="i"/> (a scalar, or a balanced object or array).</summary>
    private static int ValueEnd(string s, int i)
    {
        int depth = 0;
        bool inString = false;
        for (int j = i; j < s.Length; j++)
        {
            char c = s[j];
            if (inString)
            {
                // An escaped character is stepped over, so \" does not end the string. Brackets
                // and commas inside a string never reach the switch.
                if (c == '\\') j++;
                else if (c == '"') { inString = false; if (depth == 0) return j + 1; }
                continue;
            }
            switch (c)
            {
                case '"': inString = true; break;
                case '{' or '[': depth++; break;
                case '}' or ']':
                    // At depth 0 this bracket closes the enclosing object, so a scalar ended just
                    // before it.
                    if (depth == 0) return j;
                    if (--depth == 0) return j + 1;
                    break;
                case ',':
                    if (depth == 0) return j;
                    break;
            }
        }
        // Reached when the text runs out before the value is closed.
        return s.Length;
    }

    [Fact]
    public void MutatedRepliesNeverEscapeAndLeaveTheStateWhole()
    {
        var rng = new Random(20261227);
        // Maps a request number to its damaged body. The stub cuts the number out of the raw
        // query: "i=17&" gives 17. A number with no entry gets the 10007 error reply.
        var bodies = new Dictionary<int, string>();
        foreach (var (path, _) in Seeds)
            m_Fx.Server.Reply(path, query => bodies.TryGetValue(int.Parse(query.Split('=')[1].TrimEnd('&'), CultureInfo.InvariantCulture), out var b) ? b : """{"code":10007}""");
        // Answers at random, so login replies meet both the spinning and the idle case.
        ServerScreens.IsSlotPlaying = () => rng.Next(2) == 0;
        var recovery = new GameObject("RecoveryManager").AddComponent<RecoveryManager>();

        const int Replies = 1200, Batch = 40;
        for (int n = 0; n < Replies; n += Batch)
        {
            for (int i = n; i < n + Batch; i++)
            {
                var (path, seed) = Seeds[rng.Next(Seeds.Length)];
                // Stored before the request is made, because the stub looks the body up by this
                // number on arrival.
                bodies[i] = Mutate(seed, rng);
                NetCenterFun.FunGet(path, [new("i", i.ToString(CultureInfo.InvariantCulture))]);
            }
            m_Fx.Settle();
            // Lets some game time pass, so that timed work started by the replies runs between
            // batches.
            m_Fx.RunFor(0.2f);
        }
        m_Fx.Settle();

        // A fault inside a handler would be logged by the transport's catch-all; the readers leave none.
        Assert.DoesNotContain(m_Fx.Host.LogLines, l => l.Text.Contains("failed in its handler", StringComparison.Ordinal));
        int Count(string fragment) => m_Fx.Host.LogLines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));
        // The mutations reached every stage: the parser, the error branch and the handlers.
        Assert.InRange(Count("is not JSON"), 50, Replies);
        Assert.InRange(Count(MessageManager.ErrorTag), 50, Replies);
        // The brace after the tag ties the match to a logged reply. Each of the 12 seeds is drawn
        // about 100 times, and only those that still parse and carry the success code get here.
        Assert.InRange(Count("获取用户恢复时间{"), 15, Replies);
        Assert.InRange(Count("FB登录{"), 15, Replies);
        Assert.Equal(7, LocalUser.m_AD_AwardNumArray.Length);
        Assert.Equal([8, 5, 5, 5, -1, -1, 5], LocalUser.m_AD_AwardNumLimitArray);
        Assert.NotNull(LocalUser.m_UserId);
        // Values such as 1e400 overflow a double to infinity, which must not end up in these
        // numbers.
        Assert.All(new[] { LocalUser.m_SetSailNumTime, LocalUser.m_GHChallengeNumTime, LocalUser.m_SlotNumTime, LocalUser.m_SlotLimitNum },
            t => Assert.True(double.IsFinite(t)));
        // A damaged body is still an answer, so it must not be taken for a lost connection.
        Assert.True(NetCenterFun.m_IsConnect);

        // Still working: a plain refresh reads as sent.
        ServerScreens.IsSlotPlaying = () => false;
        // Makes the next login a refresh. With the spin hook returning false just before, spins
        // and gold are taken from the reply too.
        LocalUser.m_IsLogin = true;
        bodies.Clear();
        m_Fx.Server.Reply(MessageCode.login, Login);
        m_Fx.Manager.Login();
        m_Fx.Settle();
        Assert.Equal(("u7", 1500, 30, "t5"), (LocalUser.m_UserId, LocalUser.m_GoldNum, LocalUser.m_SlotNum, LocalUser.m_SocietyID));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], LocalUser.m_AD_AwardNumArray);
        recovery.StopCountDown_QH();
    }
}
