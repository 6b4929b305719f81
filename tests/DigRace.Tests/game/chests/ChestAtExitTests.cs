using System.Numerics;
using DigRace.Game.Chests;
using DigRace.Game.Core;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Playtest;
using DigRace.Game.UI;
using DigRace.Platform.Hosting;
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.Game.Chests;

/// <summary>
/// The win is saved at the finish line and the chest pays a moment later, when the machine lands in it: a clean
/// exit in between plays the landing out first, so the chest's coins are saved as if the player had waited.
/// </summary>
public sealed class ChestAtExitTests
{
    /// <summary>The first level raced straight down to the finish line; the host is left in the gap before the chest.</summary>
    private static HeadlessHost WonUpToTheChest(string folder)
    {
        var host = ScriptedRace.Workshop(LevelLibrary.Bundled, 0, folder);
        ScriptedRace.Arm(host);
        ScriptedRace.PressStick(host, Vector2.UnitY);
        var game = ScriptedRace.Find<MainGameController>(host);
        host.StepUntil(() => game.FinState != 0, "the race is decided", 120);
        Assert.Equal(1, game.FinState);
        Assert.DoesNotContain(host.Scene.FindAll<ChestOpening>(), chest => chest.IsOpen);
        return host;
    }

    private static int SavedMoney(string folder) =>
        PreferencesStore.Open(Path.Combine(folder, DataFolder.PreferencesFile), DebugLog.Silent()).GetInt(ProgressKeys.Money);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clean_exit_between_the_finish_line_and_the_chest_saves_what_the_chest_pays(bool paused)
    {
        using var waited = new TempFolder();
        using var left = new TempFolder();

        int atFinish;
        string landedIn;
        using (var host = WonUpToTheChest(waited.Path))
        {
            atFinish = host.Runtime.Preferences.GetInt(ProgressKeys.Money);
            host.StepUntil(() => host.Scene.FindAll<ChestOpening>().Any(chest => chest.IsOpen), "the machine lands in a chest");
            landedIn = host.Scene.FindAll<ChestOpening>().Single(chest => chest.IsOpen).Object.Name;
        }
        var exited = WonUpToTheChest(left.Path);
        Assert.Equal(atFinish, exited.Runtime.Preferences.GetInt(ProgressKeys.Money));
        if (paused)
        {
            ScriptedRace.Find<UIController>(exited).OnPause();
            exited.StepFrame();
            Assert.Equal(0f, exited.Runtime.Clock.TimeScale);
        }
        var chests = exited.Scene.FindAll<ChestOpening>();
        exited.Dispose();

        Assert.True(exited.Runtime.ProgressSaved);
        Assert.Equal(landedIn, Assert.Single(chests, chest => chest.IsOpen).Object.Name);
        Assert.InRange(SavedMoney(left.Path) - atFinish, 60, 159);
        Assert.InRange(SavedMoney(waited.Path) - atFinish, 60, 159);
    }
}
