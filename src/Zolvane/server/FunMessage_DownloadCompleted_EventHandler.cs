using System.Text.Json.Nodes;

namespace Zolvane.ServerLink;

/// <summary>A handler of the game server's replies: the parsed reply and the URL of its request.</summary>
public delegate void FunMessage_DownloadCompleted_EventHandler(JsonObject FunMsg, string FunAdress);
