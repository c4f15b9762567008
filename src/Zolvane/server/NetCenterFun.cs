using System.Text.Json;
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.Foundation;
using Zolvane.Presentation;

namespace Zolvane.ServerLink;

/// <summary>
/// The game-server transport: one HTTP GET per request, the reply raised as an event on the main thread with the
/// request's URL, and the connection flag that opens the reconnect notice on the first failure and hides the
/// message box on the next success. Nothing that goes wrong inside a completion escapes it.
/// </summary>
public static class NetCenterFun
{
    /// <summary>False from a failed request until the next request that succeeds.</summary>
    public static bool m_IsConnect = true;

    // Subscriptions belong to the runtime whose components made them, so two runtimes (tests) never see each
    // other's replies.
    private sealed class Listeners
    {
        public FunMessage_DownloadCompleted_EventHandler? Replies;
        public Action<string>? Failed;
        public Action? Reconnected;
    }

    private static Listeners Current
    {
        get
        {
            var l = PerRuntime<Listeners>.Get();
            if (l != null) return l;
            l = new Listeners();
            PerRuntime<Listeners>.Set(l);
            return l;
        }
    }

    /// <summary>The replies that are JSON objects, with their request URLs, on the main thread.</summary>
    public static event FunMessage_DownloadCompleted_EventHandler? DownLoadComplete
    {
        add => Swap(ref Current.Replies, h => (FunMessage_DownloadCompleted_EventHandler?)Delegate.Combine(h, value));
        remove => Swap(ref Current.Replies, h => (FunMessage_DownloadCompleted_EventHandler?)Delegate.Remove(h, value));
    }

    /// <summary>Raised on the main thread with the URL of each request whose transfer failed.</summary>
    public static event Action<string>? RequestFailed
    {
        add => Swap(ref Current.Failed, h => (Action<string>?)Delegate.Combine(h, value));
        remove => Swap(ref Current.Failed, h => (Action<string>?)Delegate.Remove(h, value));
    }

    /// <summary>Raised on the main thread when a request succeeds after a failure.</summary>
    public static event Action? Reconnected
    {
        add => Swap(ref Current.Reconnected, h => (Action?)Delegate.Combine(h, value));
        remove => Swap(ref Current.Reconnected, h => (Action?)Delegate.Remove(h, value));
    }

    private static void Swap<T>(ref T? field, Func<T?, T?> change) where T : Delegate
    {
        T? seen = Volatile.Read(ref field);
        while (true)
        {
            T? next = change(seen);
            T? was = Interlocked.CompareExchange(ref field, next, seen);
            if (ReferenceEquals(was, seen)) return;
            seen = was;
        }
    }

    /// <summary>Sends the request for endpoint <paramref name="s"/> with the pairs in order; returns at once.</summary>
    public static void FunGet(string s, IReadOnlyList<KeyValuePair<string, string?>>? dic)
    {
        if (Funnet.BaseAdress.Length == 0)
        {
            Debuger.Log("No game server address is set; " + s + " is not sent");
            return;
        }
        FunGetNow(Funnet.GetReqAdress(s, dic));
    }

    private static void FunGetNow(string RequstUrl)
    {
        Debuger.Log("Requsing Uri: " + RequstUrl);
        var request = EngineRuntime.Require().Http.Get(RequstUrl);
        request.OnDone(FunGetComplete);
    }

    private static void FunGetComplete(WebRequest result)
    {
        string url = result.Url;
        try
        {
            if (result.Result != WebRequestResult.Success)
            {
                Failed(url, result.Error ?? "the request failed");
                return;
            }
            if (!m_IsConnect)
            {
                m_IsConnect = true;
                UIToast.Instance?.gameObject.SetActive(false);
                Current.Reconnected?.Invoke();
            }
            JsonNode? reply;
            try { reply = JsonNode.Parse(result.Text, documentOptions: ReplyJson.ParseOptions); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                // Also a key that is no valid text (a lone surrogate), which the reader refuses while it checks for repeats.
                Debuger.LogError("The reply of " + url + " is not JSON: " + e.Message);
                return;
            }
            if (reply is JsonObject o) Current.Replies?.Invoke(o, url);
        }
        catch (Exception e)
        {
            // One bad reply or handler ends only the handling of that reply.
            Debuger.LogError("The reply of " + url + " failed in its handler: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private static void Failed(string url, string error)
    {
        Debuger.LogError("Request " + url + " failed: " + error);
        ServerScreens.StopSlotPlaying();
        // The waiting indicator would otherwise wait for its own time-out.
        UITips.Instance?.Hide();
        if (m_IsConnect)
        {
            m_IsConnect = false;
            UIToast.Instance?.ShowReconnect();
        }
        Current.Failed?.Invoke(url);
    }
}
