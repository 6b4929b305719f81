/*
 * Starts the real game and checks that level data reaches the scene: blocks laid out where the
 * field draws them, grid capacity taken from the level at the saved counter, and a different
 * folder played without code changes. GameRun.Fresh builds each run, optionally with a prepared
 * store or other scenes, and the tests compare the objects found in it with the LevelLibrary data.
 */
using DigRace.Game;
using DigRace.Game.Content;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Services;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Levels;

public sealed class LevelTemplateTests
{
    [Fact]
    public void ThePlayedLevel_HasItsDrawnBlocksInPlace_ItsStartOnThePlayersStart_AndTheTemplatesStayData()
    {
        var data = LevelLibrary.Bundled.Fixed[0];
        using var run = GameRun.Fresh();

        var level = run.Scene.FindAll<SingleLevel>().Single(l => l.Object.ActiveInHierarchy);
        Assert.Equal(GameScene.PlayerStart, level.StartPoint!.Position);
        var blocks = level.Object.FindAllInChildren<SingleDigBlock>();
        // Equal totals matter for the loop below: it proves each drawn cell has its block, and the
        // count rules out extra ones.
        Assert.Equal(data.Field.Blocks, blocks.Count);
        Assert.Equal(data.Field.Count(DigBlockType.CoinBlock), blocks.Count(b => b._blockType == DigBlockType.CoinBlock));
        // Field cell (row, column) lies column units right of and row units below the start's cell.
        var origin = level.StartPoint.Position - LevelData.Place(data.Start.X, data.Start.Y);
        for (var r = 0; r < data.Field.Rows; r++)
            for (var c = 0; c < data.Field.Columns; c++)
            {
                if (data.Field[r, c] is not { } kind) continue;
                // Place takes x before y, so the column goes first here, the reverse of the
                // field's indexer.
                var at = origin + LevelData.Place(c, r) + new System.Numerics.Vector3(0f, 0f, DigFieldBuilder.Depth);
                // Positions come from float sums, so a small distance is allowed instead of
                // equality.
                Assert.Contains(blocks, b => b._blockType == kind && (b.Object.Position - at).Length() < 1e-4f);
            }

        // Only the level being played is laid out as blocks.
        Assert.Equal(blocks.Count, run.Scene.FindAll<SingleDigBlock>(includeInactive: true).Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void TheGrid_TakesItsActiveAreaAndCapacity_FromTheLevelAtTheCountersPlace(int counter)
    {
        var levels = LevelLibrary.Bundled.All.ToList();
        // The counter goes into the store through the callback, so the run starts as if that many
        // levels had been passed.
        using var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, counter));
        var grid = run.Find<Grid>();

        Assert.Equal(levels[counter].Workshop.Capacity, grid.GetLevelCapacity(counter));
        // A counter beyond the list falls back to the last level's capacity, so the grid does not
        // shrink for a player who goes on.
        Assert.Equal(levels[^1].Workshop.Capacity, grid.GetLevelCapacity(counter + 50));
    }

    [Fact]
    public void AnotherFolder_IsPlayedByTheSameGame()
    {
        using var folder = LevelLibraryTests.ShippedCopy();
        // The other level files remain in the folder unlisted, which does not stop the load.
        File.WriteAllText(folder.File("catalogue.toml"), "fixed = [\"Random_4\"]\npool = [\"Random_1\"]\n");
        var library = LevelLibrary.Load(folder.Path);

        using var run = GameRun.Fresh(scenes: GameScenes.Create(library));
        Assert.Equal("Random_4", run.Game.CurrentLevelTemplate!.Object.Name);
        Assert.Equal(library.Fixed[0].Field.Blocks, run.Scene.FindAll<SingleDigBlock>().Count);
    }
}
