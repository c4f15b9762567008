using System.Text.Json.Nodes;

namespace Zolvane.ServerLink;

/// <summary>The handler of one endpoint's success reply: the reply, its JSON text for the log, the request URL.</summary>
public delegate void ReplyHandler(JsonObject reply, string text, string url);
