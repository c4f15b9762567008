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
}
