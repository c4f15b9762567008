using System.Text.Json.Nodes;
using Zolvane.Engine;

namespace Zolvane.ServerLink;

/// <summary>A scene component that receives every game-server reply while it is alive.</summary>
public abstract class PageCtl : Behaviour
{
    protected override void Awake() => NetCenterFun.DownLoadComplete += Fun_NetMessage_DealingAsync;

    protected override void OnDestroy() => NetCenterFun.DownLoadComplete -= Fun_NetMessage_DealingAsync;

    /// <summary>Handles one reply: the parsed JSON object and the full request URL.</summary>
    public abstract void Fun_NetMessage_DealingAsync(JsonObject FunMsg, string FunAdress);
}
