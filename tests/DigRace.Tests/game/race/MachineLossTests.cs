/*
 * Checks what a lost part does to the player's machine, first in a full run of the game that ends
 * in a failed level, then on vehicles built from a small workshop grid. Each test prepares the
 * machine, destroys one part, steps a single frame so the loss can take effect, and reads the
 * result.
 */
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.Race;

/// <summary>What the player's machine does when it loses parts, in the real game and in a small workshop.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class MachineLossTests
{
    [Theory]
    [InlineData("the engine")]
    [InlineData("the last drill")]
    public void LosingTheRootOrTheLastDrill_LosesTheRaceAtOnce(string lost)
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        run.FirstTap();
        // The bot's machine has drills too, so the tag picks out the player's.
        var part = lost == "the engine" ? run.Game.PlayerEngine!.Find<Destroyable>()! : run.Scene.FindAll<Drill>().First(d => d.Object.Tag == "Player");

        part.Destroy();
        run.Host.StepFrame();

        // A loss then the finish: reported the other way round, it would count as a win.
        Assert.Equal(-1, run.Game.FinState);
        Assert.True(run.Find<Bot>().IsFinishGoingDown);
        Assert.True(run.Find<UIController>()._loseScreen.ActiveSelf);
        Assert.Equal("level_failed 1", run.LevelEvents()[^1]);
    }

    [Fact]
    public void LosingAPart_KnocksOffWhatHangsOnIt_DetachedPartsIncluded_AndTheOtherDrillDigsOn()
    {
        // engine ← link ← drill A, and drill B under the engine.
        using var machine = TestMachine.Start(6, 4, [TestParts.Engine(), TestParts.Link(), TestParts.Drill()],
            [("Engine", 0, 0), ("Link", 0, 2), ("Drill", 1, 2), ("Drill", 2, 0)]);
        var drills = machine.Workshop.Forms.Where(f => f.Button?.Object.Name == "Drill").Select(f => f.Object).ToList();
        machine.BuildAndSteer();
        var (hanging, other) = (drills[0], drills[1]);
        // The drill is no child of the link, so its death below has to come through the joint, not
        // from a parent's removal.
        Assert.Null(hanging.Parent);

        machine.Parts["Link"].Find<Destroyable>()!.Destroy();
        machine.Host.StepFrame();

        Assert.True(machine.Parts["Link"].IsDead);
        Assert.True(hanging.IsDead);
        Assert.False(other.IsDead);
        // A knocked-off part is untagged, so the kept tag shows this drill still belongs to the
        // machine.
        Assert.Equal("Player", other.Tag);
    }

    [Fact]
    public void LosingABooster_PutsOutItsFlames_ButKeepsTheSpeedItGave()
    {
        using var machine = TestMachine.Start(6, 4, [TestParts.Engine(), TestParts.Drill(), TestParts.Turbine(power: 10)],
            [("Engine", 0, 0), ("Drill", 2, 0), ("Turbine", 0, 2)]);
        machine.BuildAndSteer();
        var speed = machine.Player.MovementSpeed;
        var booster = machine.Parts["Turbine"].Find<SingleBooster>()!;
        machine.Player.EnableInput();
        machine.Host.StepFrame();
        // Without this check the last one would also pass for flames that never burned.
        Assert.True(booster.IsActive);

        booster.Destroy();
        machine.Host.StepFrame();

        Assert.False(booster.BoostParticles[0].IsPlaying);
        Assert.Equal(speed, machine.Player.MovementSpeed);
    }
}
