/*
 * Plays races in a simulated run to check two overlays: the marker that points to a bot outside
 * the view, and the bar that tracks how far each machine has dug. Each test arms the race and then
 * steps the host, because the widgets take up a change only as frames pass, and compares the
 * positions they end up with. The digging test also needs the first tap and the stick held down
 * before progress can grow.
 */
using DigRace.Game.Content;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.UI;

public sealed class RaceProgressTests
{
    [Fact]
    public void ABotAboveTheView_HasItsBadgeAndPointerUnderTheTopBar_ClearOfThePauseButtonAndTheMoney()
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        var marker = run.Find<BotMarker>();
        var ui = run.Find<UIController>();
        // Forty units up puts the bot out of view at the top, and the frames stepped next let the
        // marker notice. Screen y grows downward, so the side it reports is (0, -1).
        run.Game.EnemyBot!.Object.Position += new System.Numerics.Vector3(0f, 40f, 0f);
        run.Host.StepFrames(2);

        Assert.Equal(new System.Numerics.Vector2(0f, -1f), marker.Side);
        // Dividing screen positions by the layout scale lets them be added to PointerReach and
        // _pointerGap, and compared with the bars' feet in the same units.
        var scale = UiLayout.Scale(run.Runtime.Screen);
        var pointerTop = marker._pointer.ScreenCenter.Y / scale - marker.PointerReach + marker._pointerGap;
        foreach (var topBar in new[] { ui._pauseButton.Object.Find<UiRect>()!, ui._moneyAmount.Object.Parent!.Find<UiRect>()! })
        {
            var bottom = (topBar.ScreenRect.Y + topBar.ScreenRect.Height) / scale;
            Assert.True(pointerTop > bottom, $"the pointer's tip at {pointerTop} is under {topBar.Object.Name}, whose foot is at {bottom}");
        }
    }

    [Fact]
    public void ProgressBar_MovesEachMachinesMarkDownAsItDigs_AndRestsAtTheFinishLineOnceThrough()
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        var bar = run.Find<RaceProgressBar>();
        run.Host.StepFrame();
        Assert.True(bar._track.Object.ActiveInHierarchy, "the bar is up in the race");
        Assert.InRange(bar.PlayerProgress, 0f, 0.05f);

        run.FirstTap();
        run.PushStickDown();
        var before = bar.PlayerProgress;
        var marks = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            run.Host.StepFrame();
            // The mark stands on the track where the machine's share of the way puts it, frame by frame.
            Assert.Equal(bar.PlayerProgress * RaceProgressContent.Length, bar._playerMark.AnchoredPosition.Y, 3);
            marks.Add(bar.BotProgress);
        }
        Assert.True(bar.PlayerProgress > before + 0.1f, $"the player's mark went from {before} to {bar.PlayerProgress}");
        Assert.True(marks[^1] > marks[0], "the bot's mark moves down as it digs");

        run.Host.StepUntil(() => run.Game.IsLevelFinished, "the player's machine crosses the line", timeoutSeconds: 60);
        // The mark is at the line the moment the line counts the machine (by its lowest part, not its engine).
        Assert.Equal(1f, bar.PlayerProgress);
        // The run goes on past the finish for a second; progress must stay at exactly 1.
        run.Host.StepSeconds(1);
        Assert.Equal(1f, bar.PlayerProgress);
        var finish = bar._track.Object.Children.Single(c => c.Name == "FinishLine").Find<UiRect>()!;
        Assert.Equal(finish.ScreenCenter.Y, bar._playerMark.ScreenCenter.Y, 1);
    }
}
