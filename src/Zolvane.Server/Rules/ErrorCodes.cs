namespace Zolvane.Server.Rules;

/// <summary>The reply codes: 10000 is success; the others are the error codes the client knows or ignores.</summary>
public static class ErrorCodes
{
    public const int Success = 10000;
    public const int BadRequest = 10001;
    public const int UnknownEndpoint = 10002;
    public const int NicknameTaken = 10003;
    public const int NotEnoughGold = 10004;
    public const int LevelUpFailed = 10005;
    public const int NotEnoughGems = 10006;
    public const int UnknownUser = 10007;
    public const int Refused = 10008;
    public const int NotEnoughSailings = 10009;
    public const int TeamNameTaken = 10010;
    public const int TeamInfoError = 10012;
    public const int ApplyFailed = 10014;
    public const int NotEnoughSpins = 10016;
    public const int PrayFailed = 10018;
    public const int HelpFailed = 10019;
    public const int TeamFull = 10020;
    public const int NotEnoughChallenges = 10021;
    public const int ServerFault = 10025;
    public const int FacebookBound = 10026;
    public const int ExchangeFailed = 10028;

    /// <summary>The message of a fault inside the server; the client ends a running spin on it.</summary>
    public const string ServerFaultMessage = "服务器开小差啦！";

    /// <summary>The code of a refused spending of <paramref name="resource"/>.</summary>
    public static int NotEnough(Resource resource) => resource switch
    {
        Resource.Gold => NotEnoughGold,
        Resource.Gems => NotEnoughGems,
        Resource.Spins => NotEnoughSpins,
        Resource.Sailings => NotEnoughSailings,
        Resource.Challenges => NotEnoughChallenges,
        Resource.Stars or Resource.Baubles => ExchangeFailed,
        _ => Refused,
    };
}
