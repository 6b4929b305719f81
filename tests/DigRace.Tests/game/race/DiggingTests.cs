using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Race;

/// <summary>The player's machine, built from a new player's layout, digging through blocks in the real game.</summary>
public sealed class DiggingTests
{
    private const int Rows = 8;

    /// <summary>
    /// The first level with a shaft of dirt blocks, three wide and <see cref="Rows"/> deep, under the player's
    /// start, and without the bot, whose wandering drills would reach the shaft's side.
    /// </summary>
    private static GameRun WithShaft() => WithDirt(-1, 1);

    /// <summary>The first level, without the bot, whose field is dirt in columns <paramref name="left"/> to <paramref name="right"/> of the start.</summary>
    private static GameRun WithDirt(int left, int right) => GameRun.Fresh(scenes: GameRun.ChangedGame(scene =>
    {
        var level = scene.FindAll<SingleLevel>(includeInactive: true).First().Object;
        // The shaft is the whole field: the level's own drawing is left out.
        level.FindInChildren<DigFieldBuilder>(includeInactive: true)!._field = new LevelField(1, 1, [null]);
        foreach (var bot in level.FindAllInChildren<Bot>(includeInactive: true))
        {
            bot.Object.SetActive(false);
            bot.Object.SetParent(null);
        }
        var start = GameScene.PlayerStart;
        for (var row = 0; row < Rows; row++)
            for (var column = left; column <= right; column++)
                DigBlockBuilder.Create(scene, level, DigBlockType.DirtBlock1, start + new Vector3(column, -2.5f - row, 0f), DigBlockContent.DefaultCatalogue);
    }));

    [Fact]
    public void StickPushedDown_DrillsThroughTheBlocksToTheFinish_ButLetGo_TheMachineRestsOnThem()
    {
        using var run = WithShaft();
        run.ArmRace();
        run.FirstTap();
        var engine = run.Game.PlayerEngine!;
        int Blocks() => run.Scene.FindAll<SingleDigBlock>().Count;
        var all = Blocks();

        // Pushed down, the machine meets the first row and stops there until its drill has broken through.
        run.PushStickDown();
        run.Host.StepSeconds(0.3);
        Assert.Equal(all, Blocks());
        run.Host.StepUntil(() => Blocks() < all, "the drill breaks a block", timeoutSeconds: 2);
        run.Host.StepSeconds(1);
        run.ReleaseStick();
        var resting = engine.Position;
        var left = Blocks();
        run.Host.StepSeconds(1);
        Assert.Equal(left, Blocks());
        Assert.True(Vector3.Distance(resting, engine.Position) < 0.05f, $"the machine rests: {resting} → {engine.Position}");
        Assert.True(engine.Position.Y > GameScene.PlayerStart.Y - Rows, "the machine is still in the shaft");

        run.PushStickDown();
        run.Host.StepUntil(() => run.Game.FinState == 1, "the machine crosses the finish line", timeoutSeconds: 30);
        // The head reaches past the drill's sides: the shaft it digs is wide enough for the engine above it.
        Assert.True(Blocks() <= all - 2 * Rows, $"a wide way was dug through every row: {Blocks()} of {all} blocks left");
    }

    /// <summary>
    /// A stick held on a slant rolls the machine so its drills lead, and it digs its way along the slant through
    /// whatever its drills meet, the sides of the drills included, rather than catching on the blocks beside them.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void StickHeldOnASlant_DigsItsWayAlongTheSlant(float lean)
    {
        using var run = WithDirt(-1, 6);
        run.ArmRace();
        var engine = run.Game.PlayerEngine!;
        var start = engine.Position;
        run.PushStick(new Vector2(lean, 1f));
        run.Host.StepSeconds(4);

        var moved = engine.Position - start;
        // A machine that catches on the blocks beside its drills stalls and slides and gets far less deep.
        Assert.True(moved.X > 2.5f * lean, $"the machine went right: {moved}");
        Assert.True(-moved.Y > 5f, $"the machine went down: {moved}");
    }
}
