/*
 * Follows won races from the finish line to the win screen, by two roads. With chests in the scene
 * the winner must end up in one and be paid, however the stick is held; without chests a timed
 * wait opens the screen instead.
 */
using System.Numerics;
using DigRace.Game.Chests;
using DigRace.Game.Playtest;
using DigRace.Game.UI;

namespace DigRace.Tests.Game.Flow;

/// <summary>Every won race reaches the win screen, whatever the winner does with the stick past the line.</summary>
public sealed class WinRoadTests
{
    public static TheoryData<string> PastTheLine => new() { "lets go", "pushes right", "pushes left", "holds down" };

    [Theory]
    [MemberData(nameof(PastTheLine))]
    public void AWinnerWhoStopsSteeringOrSteersPastTheChests_IsCarriedIntoOne_AndSeesTheWinScreen(string stick)
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        // The returned centre is where the stick was pressed, and the sideways moves below are
        // measured from it.
        var centre = ScriptedRace.PressStick(run.Host, Vector2.UnitY);
        run.Host.StepUntil(() => run.Game.FinState != 0, "the race is decided", 30);
        Assert.Equal(1, run.Game.FinState);

        // "holds down" has no case on purpose of the data: the stick simply stays as it was
        // pressed before the line.
        switch (stick)
        {
            case "lets go": run.ReleaseStick(); break;
            case "pushes right": run.Host.PointerMove(centre + new Vector2(200f, 0f)); break;
            case "pushes left": run.Host.PointerMove(centre + new Vector2(-200f, 0f)); break;
        }
        var ui = run.Find<UIController>();
        run.Host.StepUntil(() => ui._winScreen.ActiveSelf, "the win screen", 10);

        Assert.Contains(run.Scene.FindAll<ChestOpening>(), chest => chest.IsOpen);
        Assert.True(ui.WinMoney > 0, "a chest paid the winner");
        // Runs on past the win screen so that late physics messages also reach the log before it
        // is searched.
        run.Host.StepSeconds(1);
        Assert.DoesNotContain(run.Runtime.Log.Recent, e => e.Message.Contains("kinematic"));
    }

    [Fact]
    public void AWonRaceWithNoChestToReach_OpensTheWinScreenAFewSecondsAfterTheLine()
    {
        using var run = GameRun.Fresh(scenes: GameRun.ChangedGame(scene =>
        {
            // Inactive chests are removed too, so none can open later and end the race by the
            // other road.
            foreach (var chest in scene.FindAll<ChestOpening>(includeInactive: true)) chest.Object.Remove();
        }));
        run.WinRace();
        var ui = run.Find<UIController>();

        // Brackets the wait from both sides: 0.1 seconds before it ends the screen is closed, 0.1
        // seconds after it the screen is open. This relies on WinRace returning right when the
        // race is won.
        run.Host.StepSeconds(DigRace.Game.Flow.MainGameController.WonRaceWait - 0.1);
        Assert.False(ui._winScreen.ActiveSelf);
        run.Host.StepSeconds(0.2);
        Assert.True(ui._winScreen.ActiveSelf);
    }
}
