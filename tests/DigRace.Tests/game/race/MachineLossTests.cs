using System.Numerics;
using DigRace.Game.Levels;
using DigRace.Game.Parts;
using DigRace.Game.Playtest;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Platform.Physics;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.Race;

/// <summary>What the player's machine does when it loses parts, in the real game and in a small workshop.</summary>
public sealed class MachineLossTests
{
    [Theory]
    [InlineData("the engine", false, "Your machine lost its engine.")]
    [InlineData("the last drill", false, "Your machine lost its last drill.")]
    [InlineData("the engine", true, "The bot got there first.")]
    public void LosingTheRootOrTheLastDrill_LosesTheRaceAtOnce_AndTheLoseScreenSaysWhatHappened(string lost, bool botFirst, string message)
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        run.FirstTap();
        var part = lost == "the engine" ? run.Game.PlayerEngine!.Find<Destroyable>()! : run.Scene.FindAll<Drill>().First(d => d.Object.Tag == "Player");

        // The bot crossing the line first decides the race; a machine broken after that lost to the bot.
        if (botFirst) run.Game.LevelLose();
        part.Destroy();
        run.Host.StepFrame();

        Assert.Equal(message, run.Find<UIController>()._loseMessage!.Text);

        // A loss then the finish: reported the other way round, it would count as a win.
        Assert.Equal(-1, run.Game.FinState);
        Assert.True(run.Find<Bot>().IsFinishGoingDown);
        Assert.True(run.Find<UIController>()._loseScreen.ActiveSelf);
        Assert.Equal("level_failed 1", run.LevelEvents()[^1]);
    }

    /// <summary>
    /// Level 6 with the stick held straight down: the bot gets there first and the player's machine comes in
    /// after it, still steering. The wreck flies apart where it lost and stays there, over the floor and between
    /// the walls; and no part of the race ever made a machine kinematic as a whole.
    /// </summary>
    [Fact]
    public void AMachineThatLoses_BreaksApartVisibly_AndStaysInTheLevel()
    {
        var (spread, lowest, floorTop, warnings) = ScriptedRace.Race(LevelLibrary.Bundled, 5, host =>
        {
            var outcome = ScriptedRace.Play(host, StickPlay.StraightDown);
            Assert.False(outcome.PlayerWon);
            var lose = ScriptedRace.Find<UIController>(host)._loseScreen;
            host.StepUntil(() => lose.ActiveSelf, "the lose screen");
            var parts = host.Scene.FindAll<PhysicsBody>().Where(b => b.Object.Find<Destroyable>() is not null && b.Object.Tag != "Bot"
                && b.Object.Name is "Engine" or "Drill").ToList();
            var start = parts.Select(p => p.Position).ToList();

            host.StepSeconds(4);
            var floor = host.Scene.FindAll<BoxCollider>().Single(c => c.Object.Name == "Floor");
            var moved = parts.Select((p, i) => Vector3.Distance(p.Position, start[i])).ToList();
            var gaps = parts.SelectMany((p, i) => parts.Skip(i + 1).Select((q, j) =>
                Math.Abs(Vector3.Distance(p.Position, q.Position) - Vector3.Distance(start[i], start[i + 1 + j])))).ToList();
            var warned = host.Runtime.Log.Recent.Where(e => e.Message.Contains("kinematic")).Select(e => e.Message).ToList();
            return (gaps.Min(), parts.Min(p => p.Position.Y), floor.WorldBounds.Max.Y, warned);
        });

        Assert.True(spread > 0.3f, $"the parts flew apart (the closest pair moved {spread:0.00} relative to each other)");
        Assert.True(lowest > floorTop, $"the wreck stays over the floor (lowest part at {lowest:0.0}, floor at {floorTop:0.0})");
        Assert.Empty(warnings);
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
