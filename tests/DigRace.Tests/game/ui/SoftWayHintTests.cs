/*
 * Checks the hint that draws a softer way down through hard stone: when it appears, what way it
 * draws, and the two ways it ends. Running out of time only hides it, while steering sideways also
 * stores its key, which keeps it away after a reload. The order of steps matters, since the race
 * must be armed and tapped before the hint can show. Density looks up the blocks in the scene so
 * that the drawn way can be weighed against a straight one.
 */
using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.UI;

/// <summary>The race hint of the first level that straight down cannot win: hard stone is slow, the soft way winds.</summary>
public sealed class SoftWayHintTests
{
    /// <summary>
    /// The stored level counts from zero, so 5 is level 6.
    /// </summary>
    private const int Level6 = 5;
    private static readonly string Key = ProgressKeys.Tutorial(SoftWayHint.HintName);

    [Fact]
    public void OnLevel6_TheHandDrawsASofterWayThanStraightDown_ForAFewSeconds_AndSteeringSidewaysDismissesItForGood()
    {
        using var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, Level6));
        run.ArmRace();
        var hint = run.Find<SoftWayHint>();
        run.Host.StepFrames(2);
        Assert.False(hint.IsShowing, "not before the first tap");

        run.FirstTap();
        run.Host.StepFrames(2);
        Assert.True(hint.IsShowing);
        Assert.True(hint._overlay.ActiveInHierarchy);
        var engine = run.Game.PlayerEngine!.Position;
        var way = hint.Way;
        // The way may hold several points in one row where it runs sideways, so rows are counted
        // by distinct y and not by points.
        Assert.Equal(SoftWayHint.RowsAhead, way.Select(p => p.Y).Distinct().Count());
        Assert.InRange(way[0].X, engine.X - 1f, engine.X + 1f);
        Assert.True(way[0].Y < engine.Y, "the way starts under the machine");
        // The straight way takes one block per row, in the column where the drawn way starts,
        // rounded to a whole cell. The soft sum counts each point of the way, sideways cells
        // included, so a detour must pay for its extra blocks.
        var straightDown = way.Select(p => p.Y).Distinct().Sum(y => Density(run, new Vector2(MathF.Round(way[0].X), y)));
        var soft = way.Sum(p => Density(run, new Vector2(p.X, p.Y)));
        Assert.True(soft < straightDown, $"the way drawn ({soft}) is softer than straight down ({straightDown})");

        // Held straight down, the hint goes after its few seconds but is not dismissed.
        run.PushStickDown();
        run.Host.StepSeconds(SoftWayHint.ShowSeconds);
        Assert.False(hint.IsShowing);
        Assert.False(hint._overlay.ActiveSelf);
        Assert.False(run.Preferences.HasKey(Key));

        run.ReleaseStick();
        // A push that is mostly sideways is what dismisses the hint, even though it is already
        // hidden by now.
        run.PushStick(new Vector2(1f, 0.3f));
        run.Host.StepFrames(3);
        Assert.Equal(1, run.Preferences.GetInt(Key));

        run.ReleaseStick();
        // The reload builds a new scene, so only the stored key can keep the hint from showing
        // again.
        run.Game.RestartGame();
        run.StepUntilReloaded("level 6 again");
        run.ArmRace();
        run.FirstTap();
        run.Host.StepFrames(2);
        Assert.False(run.Find<SoftWayHint>().IsShowing);
    }

    [Fact]
    public void ALevelWhoseFileDoesNotAskForIt_NeverShowsIt()
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        run.FirstTap();
        run.Host.StepFrames(2);
        Assert.False(run.Find<SoftWayHint>().IsShowing);
        Assert.False(run.Find<SoftWayHint>()._overlay.ActiveInHierarchy);
    }

    /// <summary>The density of the block whose cell is at <paramref name="at"/> (x, y in the world), 0 where there is none.</summary>
    private static float Density(GameRun run, Vector2 at) => run.Scene.FindAll<SingleDigBlock>()
        .Where(b => Vector2.Distance(new Vector2(b.Object.Position.X, b.Object.Position.Y), at) < 0.3f)
        .Sum(b => b.Density);
}
