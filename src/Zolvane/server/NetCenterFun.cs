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

    /// <summary>The replies that are JSON objects, with their request URLs, on the main thread.</summary>
    public static event FunMessage_DownloadCompleted_EventHandler? DownLoadComplete;

    /// <summary>Raised on the main thread with the URL of each request whose transfer failed.</summary>
    public static event Action<string>? RequestFailed;

    /// <summary>Raised on the main thread when a request succeeds after a failure.</summary>
    public static event Action? Reconnected;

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
                Reconnected?.Invoke();
            }
            var reply = JsonNode.Parse(result.Text, documentOptions: ReplyJson.ParseOptions);
            if (reply is JsonObject o) DownLoadComplete?.Invoke(o, url);
        }
        catch (Exception e)
        {
            // One bad reply or handler ends only the handling of that reply.
            Debuger.LogError(e is JsonException
                ? "The reply of " + url + " is not JSON: " + e.Message
                : "The reply of " + url + " failed in its handler: " + e.GetType().Name + ": " + e.Message);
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
        RequestFailed?.Invoke(url);
    }
}
