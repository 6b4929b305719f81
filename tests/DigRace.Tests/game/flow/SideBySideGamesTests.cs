using DigRace.Game.Core;
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Flow;

/// <summary>Games open side by side at different levels, as the level playtest races them: each goes by its own level.</summary>
public sealed class SideBySideGamesTests
{
    [Fact]
    public void AGameOpenedAtALaterLevel_LeavesTheFirstGamesWorkshopAtItsOwnLevel()
    {
        using var first = GameRun.Fresh();
        var grid = first.Find<Grid>();
        var (next, last) = (grid.GetTargetButton(), grid.GetLastOpenedButton());

        using var later = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, 9));

        Assert.Equal(1, next!.Level);
        Assert.Same(next, grid.GetTargetButton());
        Assert.Same(last, grid.GetLastOpenedButton());
        Assert.Equal(9, later.Find<Grid>().GetLastOpenedButton()!.Level);
    }
}
