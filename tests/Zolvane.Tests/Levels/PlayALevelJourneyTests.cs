using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Levels;

/// <summary>The play-a-level journey (tests/steps/play-a-level.steps) played by the real desktop app, headless, against its in-process game server.</summary>
[Collection(MetaCollection.Name)]
public sealed class PlayALevelJourneyTests
{
    /// <summary>The board's deal is fixed, so that the journey plays the same every run.</summary>
    public const int Seed = 11;

    [Fact]
    public async Task FromTheLevelMapThroughTheBoardToTheResultPanelAndBack()
    {
        using var data = new TempFolder();
        await DesktopStepsTests.Play("play-a-level.steps", data.Path, "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
