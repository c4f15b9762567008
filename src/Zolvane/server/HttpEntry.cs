using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.ServerLink;

/// <summary>
/// The script layer's own HTTP path: a signed GET against the script server's base address and an unsigned form
/// POST to a full address. Replies with status 200 that are JSON objects are queued, tagged with their "reqId",
/// in the order they arrive; <see cref="NetManager"/> hands them to the scripts every frame. Failures are only
/// logged: the scripts see nothing for that request. The base address and the queue belong to the runtime.
/// </summary>
public static class HttpEntry
{
    public const string SignatureHeader = "si";
    public const string ReplyIdMember = "reqId";
    private const string ReplyLogPrefix = "-------------------------";
    private const string UrlSeparator = "    url: ";

    private sealed class State
    {
        public string BaseUrl = "";
        public readonly Queue<(int reqId, string text)> Events = new();
    }

    private static State Current
    {
        get
        {
            var s = PerRuntime<State>.Get();
            if (s != null) return s;
            s = new State();
            PerRuntime<State>.Set(s);
            return s;
        }
    }

    /// <summary>The kept base address of the script server; empty until it has been built.</summary>
    public static string baseUrl
    {
        get => Current.BaseUrl;
        set => Current.BaseUrl = value ?? "";
    }

    /// <summary>Received replies in arrival order: the reply's "reqId" (0 when absent) and the whole reply text.</summary>
    public static Queue<(int reqId, string text)> sRcvedMsgEvents => Current.Events;

    /// <summary>
    /// "http://" + <see cref="AppConst.ServerAddress"/> + ":" + <see cref="AppConst.ServerPort"/> + "/", built and
    /// kept when none is kept or <paramref name="force"/> is set. While the scripts have not set the address and
    /// a port, nothing is kept and the result is empty.
    /// </summary>
    public static string getBaseUrl(bool force)
    {
        var state = Current;
        if (state.BaseUrl.Length == 0 || force)
        {
            string address = AppConst.ServerAddress;
            int port = AppConst.ServerPort;
            if (string.IsNullOrWhiteSpace(address) || port is <= 0 or > 65535) return state.BaseUrl = "";
            state.BaseUrl = "http://" + address + ":" + port.ToString(CultureInfo.InvariantCulture) + "/";
        }
        return state.BaseUrl;
    }

    /// <summary>
    /// The signed GET: the base address + <paramref name="url"/>, the members of the JSON object
    /// <paramref name="data"/> as the query in member order, their signature in the header "si".
    /// </summary>
    public static IEnumerator LSend1(string? url, string? data)
    {
        var rt = EngineRuntime.Require();
        var log = rt.Log;
        url ??= "";
        var members = ReadMembers(data, PlainValue, out string? problem);
        if (members == null)
        {
            log.Error($"Script GET '{url}': {problem}; not sent");
            yield break;
        }
        string root = getBaseUrl(false);
        if (root.Length == 0)
        {
            log.Error($"Script GET '{url}': the script server address is not set (AppConst.ServerAddress, AppConst.ServerPort); not sent");
            yield break;
        }

        var address = new StringBuilder(root).Append(url);
        var pairs = new List<KeyValuePair<string, string?>>(members.Count);
        for (int i = 0; i < members.Count; i++)
        {
            var (key, value) = members[i];
            address.Append(i == 0 ? '?' : '&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
            pairs.Add(new KeyValuePair<string, string?>(key, value));
        }
        string target = address.ToString();

        string signature;
        try { signature = SignUtil.SignByMD5(pairs); }
        catch (InvalidOperationException e)
        {
            log.Error($"Script GET '{target}' cannot be signed: {e.Message}; not sent");
            yield break;
        }

        log.Info(target);
        var state = Current;
        var request = rt.Http.Get(target, [new KeyValuePair<string, string>(SignatureHeader, signature)]);
        request.OnDone(r => Receive(r, target, logReply: true, state, log));
        yield return request;
    }

    /// <summary>The unsigned form POST to <paramref name="url"/> as given: one field per member, valued by its JSON text.</summary>
    public static IEnumerator LSend2(string? url, string? data)
    {
        var rt = EngineRuntime.Require();
        var log = rt.Log;
        url ??= "";
        var members = ReadMembers(data, FormValue, out string? problem);
        if (members == null)
        {
            log.Error($"Script POST '{url}': {problem}; not sent");
            yield break;
        }
        var form = new List<KeyValuePair<string, string>>(members.Count);
        foreach (var (key, value) in members) form.Add(new KeyValuePair<string, string>(key, value));

        var state = Current;
        var request = rt.Http.PostForm(url, form);
        request.OnDone(r => Receive(r, url, logReply: false, state, log));
        yield return request;
    }

    // Queued at completion, so replies keep the order in which they arrived.
    private static void Receive(WebRequest r, string address, bool logReply, State state, EngineLog log)
    {
        if (r.Result != WebRequestResult.Success)
        {
            log.Error(r.Error + UrlSeparator + address);
            return;
        }
        if (r.ResponseCode != 200)
        {
            log.Error("HTTP " + r.ResponseCode.ToString(CultureInfo.InvariantCulture) + UrlSeparator + address);
            return;
        }
        string text = r.Text;
        if (logReply) log.Info(ReplyLogPrefix + text);
        if (!TryReadReplyId(text, out int reqId, out string? problem))
        {
            log.Error($"Script reply from '{address}' dropped: {problem}");
            return;
        }
        state.Events.Enqueue((reqId, text));
    }

    private static bool TryReadReplyId(string text, out int reqId, out string? problem)
    {
        reqId = 0;
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the reply is JSON but not an object ({doc.RootElement.ValueKind})";
                return false;
            }
            if (doc.RootElement.TryGetProperty(ReplyIdMember, out var id) && !TryInteger(id, out reqId))
                EngineRuntime.Current?.Log.Warning($"Script reply's \"{ReplyIdMember}\" is not an integer ({id.GetRawText()}); queued with id 0");
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A lone surrogate in a member name parses but throws when the names are compared.
            problem = "the reply is not JSON: " + e.Message;
            return false;
        }
    }

    private static bool TryInteger(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        if (e.TryGetDouble(out double d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    /// <summary>The members of a JSON object text, in order, with their values as texts; null when it is not one.</summary>
    private static List<(string Key, string Value)>? ReadMembers(string? data, Func<JsonElement, string> valueOf, out string? problem)
    {
        problem = null;
        if (data == null)
        {
            problem = "no request data";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the request data is not a JSON object ({doc.RootElement.ValueKind})";
                return null;
            }
            var list = new List<(string, string)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(member.Name))
                {
                    problem = $"the request data names the member \"{member.Name}\" twice";
                    return null;
                }
                list.Add((member.Name, valueOf(member.Value)));
            }
            return list;
        }
        catch (JsonException e)
        {
            problem = "the request data is not JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>A member's value as plain text: a text's characters, JSON null as empty, anything else its JSON text.</summary>
    private static string PlainValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.Null => "",
        _ => e.GetRawText(),
    };

    /// <summary>A member's value as a form field: its JSON text, with a number put in double quotation marks.</summary>
    private static string FormValue(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number ? "\"" + e.GetRawText() + "\"" : e.GetRawText();
}
