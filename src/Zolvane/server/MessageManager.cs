using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.ServerLink;

/// <summary>The game-server request layer: one request method per server operation.</summary>
public sealed class MessageManager : Behaviour
{
    public const string LoginPath = "userMall/getUserById";
    public const string GoToIslandPath = "island/goUserIsland";
    public const string ChallengeSettlePath = "userCustomsPass/challengeSettle";
    public const string UsePropsPath = "prop/use";

    public static MessageManager? Instance;

    /// <summary>Raised with the endpoint path and the player named by each request sent.</summary>
    public event Action<string, string>? RequestSent;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The login request, also the refresh of the player's state; returns at once.</summary>
    public void Login() => Send(LoginPath, LocalUser.m_UserId);

    /// <summary>Asks for a player's island; <paramref name="type"/> is the island view's mode.</summary>
    public void GoToIsland(string userId, int type) => Send(GoToIslandPath, userId);

    /// <summary>Raised with the result and the gold text of each challenge settlement sent.</summary>
    public event Action<string, string>? ChallengeSettled;

    /// <summary>Settles a won challenge level with the server: "success" or "fail" and the gold as a decimal text.</summary>
    public void ChallengeSettlement(string result, string getGold)
    {
        Send(ChallengeSettlePath, LocalUser.m_UserId);
        ChallengeSettled?.Invoke(result, getGold);
    }

    /// <summary>Asks the server to use one of the player's props; the reply applies it.</summary>
    public void UseProps(string propId) => Send(UsePropsPath, LocalUser.m_UserId);

    private void Send(string path, string userId)
    {
        Debuger.Log("send " + path + " userId=" + userId);
        RequestSent?.Invoke(path, userId);
    }
}
