using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Server.Storage;

namespace Zolvane.Server.Api;

/// <summary>A player as the account replies carry it; optional keys are left out, never null.</summary>
public static class PlayerJson
{
    public static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The "data" of the login, registration and social-login replies.</summary>
    public static JsonObject Account(PlayerRow p, string defaultHead)
    {
        ArgumentNullException.ThrowIfNull(p);
        var data = new JsonObject
        {
            ["id"] = Id(p.Id),
            ["userName"] = p.UserName,
            ["goldNum"] = p.GoldNum,
            ["masonryNum"] = p.MasonryNum,
            ["setSailNum"] = p.SetSailNum,
            ["slotMachineNum"] = p.SlotMachineNum,
            ["sociatyChallengeNum"] = p.SociatyChallengeNum,
            ["maxCustomsPass"] = p.MaxCustomsPass,
            ["faceBookId"] = p.FaceBookId ?? "",
            ["faceBookHeadPortrait"] = p.FaceBookHeadPortrait ?? defaultHead,
            ["firstGiftFlag"] = p.FirstGiftFlag,
            ["setsail"] = p.ShareSail,
            ["slot"] = p.ShareSlot,
        };
        if (p.SociatyId is long team) data["sociatyId"] = Id(team);
        return data;
    }

    /// <summary>The counts the recovery replies carry under "userMall".</summary>
    public static JsonObject Counts(PlayerRow p)
    {
        ArgumentNullException.ThrowIfNull(p);
        return new JsonObject
        {
            ["id"] = Id(p.Id),
            ["setSailNum"] = p.SetSailNum,
            ["slotMachineNum"] = p.SlotMachineNum,
            ["sociatyChallengeNum"] = p.SociatyChallengeNum,
        };
    }
}
