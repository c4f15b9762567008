using System.Text.Json.Nodes;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Api;

/// <summary>The reply envelope: "code" 10000 and the operation's keys, or an error code with "msg".</summary>
public static class Reply
{
    public static JsonObject Success() => new() { ["code"] = ErrorCodes.Success, ["msg"] = "success" };

    public static JsonObject Success(JsonNode data)
    {
        var reply = Success();
        reply["data"] = data;
        return reply;
    }

    public static JsonObject Error(int code, string message) => new() { ["code"] = code, ["msg"] = message };
}
