using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Platform.Input;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;
using DigRace.Tests.Support;

namespace DigRace.Tests.Game.UI;

/// <summary>The pause menu's desktop settings: the volume, full screen, the pause when the window loses the focus, and quit.</summary>
public sealed class PauseMenuSettingsTests
{
    private static void OpenPauseMenu(GameRun run)
    {
        run.Host.StepSeconds(0.5);
        run.Click(run.Find<UIController>()._pauseButton);
        run.Host.StepSeconds(0.5);
    }

    [Fact]
    public void LosingTheWindowsFocus_PausesTheRace_UnlessAutoPauseIsOff_AndNeverTheWorkshop()
    {
        using var run = GameRun.Fresh();
        var window = run.Runtime.Window;
        var away = run.Find<AwayPause>();
        Assert.True(away.IsOn);

        window.IsFocused = false;
        run.Host.StepFrames(2);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        window.IsFocused = true;

        // Lost while the race starts under the blackout: the pause waits until the race is on.
        if (!run.Find<DrillPowerController>().CanBuildDrill()) WorkshopDriver.PlaceFirstDrill(run.Ready());
        run.Game.StartDigPart();
        run.Host.StepFrame();
        window.IsFocused = false;
        run.Host.StepFrames(5);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        run.Host.StepUntil(() => run.Runtime.Clock.TimeScale == 0f, "the race pauses once it is on");
        Assert.True(run.Find<UIController>().IsBlackoutClear);
        Assert.True(run.Find<UIController>()._pauseMenuAnimator.GetBool("Show"));
        Assert.Contains("[info] Paused: the window lost the focus.", File.ReadAllLines(run.DataFile("digrace.log")).Select(StripTime));

        // Off with the menu's switch, kept in the store: the race goes on while the window is away.
        window.IsFocused = true;
        run.Host.StepSeconds(0.3);
        run.Click(away._button);
        Assert.False(away.IsOn);
        Assert.Equal(0, run.Preferences.GetInt(ProgressKeys.PauseOnFocusLoss, 1));
        run.Click(run.Find<UIController>()._playButton);
        window.IsFocused = false;
        run.Host.StepFrames(2);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
    }

    /// <summary>The log's lines begin with their time; what follows it.</summary>
    private static string StripTime(string line) => line[(line.IndexOf('[') is var at and >= 0 ? at : 0)..];

    [Fact]
    public void TheVolumeBar_SetsTheVolume_WithTheKeysOrThePointer_AndTheVolumeOutlivesARestart()
    {
        using var run = GameRun.Fresh();
        var volume = run.Find<SoundVolume>();
        var barObject = volume._bar.Object;
        Assert.Equal(1f, run.Runtime.Audio.Volume);
        OpenPauseMenu(run);

        var bar = barObject.Find<UiButton>()!;
        run.Scene.Ui.Focus.Focus(bar);
        // The pointer opened the menu, so the first key only shows the focus again.
        for (var i = 0; i < 3; i++)
        {
            run.Host.PressKey(Key.Left);
            run.Host.StepFrames(2);
        }
        Assert.Equal(100 - 2 * SoundVolume.Step, volume.Percent);
        Assert.Equal(0.8f, run.Runtime.Audio.Volume, 3);
        Assert.Same(bar, run.Scene.Ui.Focus.Current);

        var rect = barObject.Find<UiRect>()!.ScreenRect;
        run.Host.Tap(new System.Numerics.Vector2(rect.Left + rect.Width * 0.25f, rect.Top + rect.Height / 2));
        Assert.Equal(25, volume.Percent);
        Assert.Equal(25, run.Preferences.GetInt(ProgressKeys.SoundVolume));

        run.Click(run.Find<UIController>()._restartButton);
        run.StepUntilReloaded("the level reloads");
        Assert.Equal(25, run.Find<SoundVolume>().Percent);
        Assert.Equal(0.25f, run.Runtime.Audio.Volume, 3);
    }

    [Theory]
    [InlineData(250, 100)]
    [InlineData(-5, 0)]
    public void AStoredVolumeOutsideTheBar_ReadsAsItsNearerEnd(int stored, int read)
    {
        using var run = GameRun.Fresh(prefs => prefs.SetInt(ProgressKeys.SoundVolume, stored));
        Assert.Equal(read, run.Find<SoundVolume>().Percent);
    }

    [Fact]
    public void TheFullScreenSwitch_AsksTheWindowForFullScreen_AndFollowsF11()
    {
        using var run = GameRun.Fresh();
        var switcher = run.Find<FullScreenSwitch>();
        OpenPauseMenu(run);
        Assert.True(switcher._knob.GetBool("Disable"));
        run.Click(switcher._button);
        Assert.True(run.Runtime.Window.FullScreen);
        run.Host.StepFrame();
        Assert.False(switcher._knob.GetBool("Disable"));

        // F11 in the window switches back: the knob follows.
        run.Runtime.Window.FullScreen = false;
        run.Host.StepFrame();
        Assert.True(switcher._knob.GetBool("Disable"));
    }

    [Fact]
    public void Quit_EndsTheRun_WithWhatTheSessionChangedSaved()
    {
        using var folder = new TempFolder();
        var timeline = Path.Combine(folder.Path, "quit.input");
        // Pause, turn the volume down a step with the keys (the focus is on RESUME, the volume bar four rows
        // down), then quit with the pointer; the timeline would run on to 100 s.
        File.WriteAllText(timeline, string.Join('\n', "1.0 key Escape", "1.6 key Down", "1.8 key Down", "2.0 key Down", "2.2 key Down",
            "2.4 key Left", "3.0 tap 270 777", "100 key M") + "\n");
        var run = AppProcess.Run(["--headless", "--input", timeline, "--data-dir", folder.File("data")]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var log = File.ReadAllText(Path.Combine(folder.File("data"), "digrace.log"));
        Assert.Matches(@"Headless run ended after 3\.\d+ s", log);
        Assert.Contains("\"SoundVolume\": 90", File.ReadAllText(Path.Combine(folder.File("data"), "prefs.json")));
    }
}
