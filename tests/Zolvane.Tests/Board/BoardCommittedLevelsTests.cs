/*
 * Opens levels 1 to 210 one after another on a single headless board and checks what was built,
 * then checks the camera size on three screen shapes. The level test gathers faults in a list
 * instead of stopping at the first, so one run covers all 210. Both tests use the real scene
 * build: BoardHost calls it for the levels, and the camera test calls it directly.
 */
using System.Numerics;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Meta;
using static Zolvane.Tests.Board.LevelFixtures;

namespace Zolvane.Tests.Board;

/// <summary>The committed level file on the real board, and the camera fit.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class BoardCommittedLevelsTests
{
    [Fact]
    public void EveryCommittedLevelIsBuiltWithItsTargetsAndAMove()
    {
        using var b = new BoardHost(Committed);
        var faults = new List<string>();
        for (int level = 1; level <= 210; level++)
        {
            UIChooseLevel.Instance!.OpenLevel(level);
            var ctrl = b.Ctrl;
            if (!ctrl.LevelLoaded) faults.Add($"{level}: {ctrl.LastLoadError}");
            else if (ctrl.CheckCurrentMap() == 0) faults.Add($"{level}: no move");
            else if (ctrl.m_CurrentTargetDic.Count == 0 || ctrl.m_TargetTFDict.Count != ctrl.m_CurrentTargetDic.Count) faults.Add($"{level}: targets");
            // Runs even after a load or target fault, so one level can add several entries.
            for (int x = 0; x < 9; x++)
                for (int y = 0; y < 9; y++)
                {
                    var type = ctrl.m_MapTypeArray[x, y];
                    bool hasPiece = ctrl.m_MapArray[x, y] != null;
                    // Walls and empty cells must hold no piece and other types must hold one; a
                    // mismatch either way is a fault.
                    if (hasPiece != (type is not (ItemType.WALL or ItemType.EMPTY))) faults.Add($"{level}: cell {x},{y} is {type} with piece {hasPiece}");
                }
            b.Host.RunFor(1.05f); // given-back pieces come back into use
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(3)) + "\n" + string.Join("\n", b.Host.LogLines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text).Take(5)));
        Assert.DoesNotContain(b.Host.LogLines, l => l.Text.Contains("no piece template") || l.Text.Contains("no barrier template"));
    }

    /// <summary>
    /// The size is half the height needed for 9 units across, but at least 8: 4.5 × 2400 / 1080 =
    /// 10, while 4.5 × 2048 / 1536 = 6 stays at 8.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 8f)]   // 9 units across already
    [InlineData(1080, 2400, 10f)]  // a narrow screen widens the view to 9 units
    [InlineData(1536, 2048, 8f)]   // a wide screen keeps the scene's size
    public void TheCameraShowsAtLeastNineUnitsAcross(int width, int height, float size)
    {
        using var host = new EngineHost(screenSize: new Vector2(width, height));
        SortingLayers.Setup();
        Zolvane.Scenes.BoardScene.Build(host.Runtime.Scenes.Active);
        host.Step();

        Assert.Equal(size, Camera.main!.orthographicSize, 3);
    }
}
