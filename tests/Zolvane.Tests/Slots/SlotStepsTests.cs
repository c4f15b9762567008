using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Slots;

/// <summary>The slot journey under tests/steps, played by the real desktop app against its in-process server.</summary>
[Collection(MetaCollection.Name)]
public sealed class SlotStepsTests
{
    [Fact]
    public async Task ANewPlayerSpinsTheSlotMachine()
    {
        using var data = new TempFolder();
        await DesktopStepsTests.Play("slot-spin.steps", data.Path);
    }

    /// <summary>Seed 38 deals an attack on an unshielded island, then one that a shield blocks.</summary>
    [Fact]
    public async Task ANewPlayerStrikesAnIslandAndMeetsAShield()
    {
        using var data = new TempFolder();
        await DesktopStepsTests.Play("slot-attack.steps", data.Path, "--seed", "38");
    }

    /// <summary>Seed 15 deals a sneak on the first spin.</summary>
    [Fact]
    public async Task ANewPlayerDigsThreeBuildingsOfASneak()
    {
        using var data = new TempFolder();
        await DesktopStepsTests.Play("slot-sneak.steps", data.Path, "--seed", "15");
    }
}
