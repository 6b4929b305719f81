using DigRace.Game.Core;
using DigRace.Game.Flow;
using DigRace.Game.Rewards;
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Flow;

/// <summary>
/// Games open side by side, as the level playtest races them and as the warm-up runs a game beside the window's:
/// each goes by its own level, and the statics of one thread name the game running there.
/// </summary>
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

    [Fact]
    public void AGameComingAndGoingOnAnotherThread_LeavesTheStaticsOfThisThreadOnItsOwnGame()
    {
        using var here = GameRun.Fresh();
        (MainGameController? Current, MainGameController? Game) there = default;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var other = GameRun.Fresh();
                there = (MainGameController.Current, other.Game);
            }
            catch (Exception e) { failed = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failed);
        Assert.Same(there.Game, there.Current);

        Assert.Same(here.Game, MainGameController.Current);
        Assert.Same(here.Find<Grid>(), Grid.Instance);
        Assert.Same(here.Find<WalletManager>(), WalletManager.Current);
        Assert.Same(here.Find<EffectManager>(), EffectManager.Current);
        Assert.Same(here.Find<ObjectPool>(), ObjectPool.Current);
    }
}
