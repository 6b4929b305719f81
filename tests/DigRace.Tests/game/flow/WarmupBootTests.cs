using DigRace.Game;
using DigRace.Game.Levels;
using DigRace.Game.Playtest;
using DigRace.Platform.Hosting;

namespace DigRace.Tests.Game.Flow;

public class WarmupBootTests
{
    /// <summary>The window boots a throwaway game beside the real one while it opens: the real one must race as it would alone.</summary>
    [Fact]
    public async Task AGameBootedBesideARace_LeavesTheRaceAsItWouldBeAlone()
    {
        var library = LevelLibrary.Bundled;
        var alone = ScriptedRace.Race(library, 0, StickPlay.StraightDown);

        var boot = Warmup.Boot(GameScenes.Create(library));
        var beside = ScriptedRace.Race(library, 0, StickPlay.StraightDown);
        await boot;

        Assert.Equal(alone, beside);
        Assert.True(alone.PlayerWon);
    }
}
