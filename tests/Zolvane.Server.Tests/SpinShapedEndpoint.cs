using System.Globalization;
using System.Text.Json.Nodes;
using Zolvane.Server.Api;
using Zolvane.Server.Rules;

namespace Zolvane.Server.Tests;

/// <summary>
/// "test/spin": a write shaped like a slot spin, for tests and the benchmark: takes the multiple in spins and
/// pays a drawn gold prize times the multiple, in one transaction through the ledger.
/// </summary>
internal static class SpinShapedEndpoint
{
    public const string Path = "test/spin";

    public static void Add(GameApi api) => api.Add(Path, request => api.Game.Database.InTransactionAsync(async session =>
    {
        var game = api.Game;
        var slot = game.Economy.Slot;
        if (!int.TryParse(request["multiple"], NumberStyles.None, CultureInfo.InvariantCulture, out int multiple) || !slot.Multiples.Contains(multiple))
            throw new GameRuleException(ErrorCodes.BadRequest, "Unknown multiple");
        long now = game.Now;
        var player = await game.PlayerAsync(session, request["userId"], now);
        await game.Ledger.ApplyAsync(session, player, Resource.Spins, -multiple, "spin", now);
        int column = slot.Multiples.ToList().IndexOf(multiple);
        var prize = slot.Prizes[game.Random.Pick(slot.Prizes.Select(p => p.Weights[column]).ToList())];
        if (prize.Kind == "gold") await game.Ledger.ApplyAsync(session, player, Resource.Gold, prize.Amount * multiple, "spin prize", now);
        return Reply.Success(new JsonObject { ["goldNum"] = player.GoldNum, ["slotMachineNum"] = player.SlotMachineNum });
    }));
}
