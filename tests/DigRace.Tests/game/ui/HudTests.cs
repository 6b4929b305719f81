/*
 * Plays the game through its buttons, keys and joystick and checks what the HUD shows: panels,
 * warnings, the pause menu, counters and the end screens. Each test opens a fresh GameRun, finds
 * the UIController, acts, and steps the host so that animations and game flow can follow before
 * the result is read. Outcomes are also checked in the clock, the preferences and the level event
 * log. A restart or a next level reloads the scene, so the UIController has to be found again
 * afterwards.
 */
using DigRace.Game.Core;
using DigRace.Game.Flow;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Platform.Animation;
using DigRace.Platform.Input;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.UI;

public sealed class HudTests
{
    /// <summary>
    /// A panel in any state other than Shown counts as hidden, so the host is stepped before each
    /// check to let the animator get there.
    /// </summary>
    private static bool Shown(AnimationController panel) => panel.CurrentState == AnimationPresets.Shown;

    [Fact]
    public void FirstFrames_ShowTheWorkshopUnderARaisedBlackout()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        run.Host.StepSeconds(0.5);

        Assert.True(Shown(ui._assemblePanelAnimator));
        Assert.False(Shown(ui._blackoutAnimator));
        Assert.False(Shown(ui._digPanelAnimator));
        Assert.False(ui._movementJoyStick.Object.ActiveSelf);
        Assert.Equal("LEVEL 1", ui._level.Text);
        // "Disable" is the switch's off look, so false means that vibration is on in a fresh game.
        Assert.False(ui._vibrationAnimator.GetBool("Disable"));
    }

    [Fact]
    public void StartWithALayoutThatCannotRace_OnlyOpensTheWarning_WhichItsButtonCloses()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        run.Host.StepSeconds(0.5);

        run.Click(ui._startDigButton);
        // A start that goes through raises the blackout within a frame. After 1.5 s, its absence
        // and the missing PlayerEngine show that the press got no further than the warning.
        run.Host.StepSeconds(1.5);
        Assert.True(Shown(ui._badAssembleWarning));
        Assert.True(Shown(ui._assemblePanelAnimator));
        Assert.False(Shown(ui._blackoutAnimator));
        Assert.Null(run.Game.PlayerEngine);
        Assert.Equal(["level_started 1 Assemble part"], run.LevelEvents());

        // The button is reached by its path under the warning, so renaming Card or CloseButton in
        // the scene breaks this step.
        run.Click(ui._badAssembleWarning.Object.FindChild("Card/CloseButton")!.Find<DigRace.Platform.UI.UiButton>()!);
        run.Host.StepSeconds(0.5);
        Assert.False(Shown(ui._badAssembleWarning));
    }

    [Fact]
    public void PauseButtonAndKeys_HoldTime_AndResumeBringsItBack()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        var clock = run.Runtime.Clock;
        run.Host.StepSeconds(0.5);

        run.Click(ui._pauseButton);
        // Host steps go on while game time is held, and the menu must still reach Shown at a time
        // scale of 0.
        run.Host.StepSeconds(0.5);
        Assert.Equal(0f, clock.TimeScale);
        Assert.True(Shown(ui._pauseMenuAnimator));

        run.Click(ui._playButton);
        run.Host.StepSeconds(0.5);
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(Shown(ui._pauseMenuAnimator));

        // Either key works as a toggle: the first press pauses, the second resumes.
        foreach (var key in new[] { Key.Escape, Key.P })
        {
            // A key press lasts one frame; the next press can only follow once the key is up again.
            run.Host.PressKey(key);
            run.Host.StepFrames(2);
            Assert.Equal(0f, clock.TimeScale);
            run.Host.PressKey(key);
            run.Host.StepFrames(2);
            Assert.Equal(1f, clock.TimeScale);
        }
    }

    [Fact]
    public void PauseKey_DoesNothingUnderTheRestartBlackout_SoTheRestartGoesThrough()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        run.Host.StepSeconds(0.5);
        run.Click(ui._pauseButton);
        run.Click(ui._restartButton);

        run.Host.PressKey(Key.Escape);
        run.Host.StepFrames(2);

        // The restart has already set time running again; had the key been taken as a pause, the
        // scale would be 0 here.
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        run.StepUntilReloaded("the level reloads");
    }

    [Fact]
    public void VibrationSwitch_ShowsOffWhileOff_AndTheSettingOutlivesARestart()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        run.Host.StepSeconds(0.5);
        run.Click(ui._pauseButton);
        run.Host.StepSeconds(0.5);

        run.Click(ui._vibratonButton);
        // Read without stepping: the press changes both the switch and the saved value at once, 0
        // standing for off.
        Assert.True(ui._vibrationAnimator.GetBool("Disable"));
        Assert.Equal(0, run.Preferences.GetInt(ProgressKeys.VibrationActive));

        run.Click(ui._restartButton);
        // The restart hides the menu and frees time at once, before the reload is waited for.
        Assert.False(ui._pauseMenuAnimator.Object.ActiveSelf);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        run.StepUntilReloaded("the level reloads");

        // The reload brings a new UIController, which must take its switch from the saved
        // preference. The one found earlier belongs to the old scene.
        var reloaded = run.Find<UIController>();
        Assert.True(reloaded._vibrationAnimator.GetBool("Disable"));
        Assert.False(run.Runtime.Haptics.IsActive);
        // Restarting a level counts as failing it, so a failure is logged between the two starts.
        Assert.Equal(["level_started 1 Assemble part", "level_failed 1", "level_started 1 Assemble part"], run.LevelEvents());
    }

    [Fact]
    public void WarningsAndMoneyLabels_ShowTheirNumbers()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();

        run.Game.LevelWarning(5);
        Assert.Equal("Unlocked at Level 5", ui._levelWarningText.Text);
        run.Game.CapacityWarning();
        run.Host.StepSeconds(0.5);
        Assert.True(Shown(ui._levelWarning));
        Assert.True(Shown(ui._maxCapacityWarning));

        // Money coming in or going out counts the balance up or down for a second.
        foreach (var (balance, low, high) in new[] { (1234, 41, 1233), (34, 35, 1233) })
        {
            ui.DisplayMoneyAmount(balance);
            run.Host.StepSeconds(0.5);
            Assert.InRange(int.Parse(ui._moneyAmount.Text), low, high);
            run.Host.StepSeconds(0.6);
            Assert.Equal(balance.ToString(), ui._moneyAmount.Text);
        }
        // Win amounts add up instead of replacing each other: 70 and then 80 show 150.
        ui.SetWinMoneyAmount(70);
        ui.SetWinMoneyAmount(80);
        Assert.Equal("150", ui._bonusMoneyText.Text);
    }

    [Fact]
    public void ALevelPlayedByHand_WinsToTheWinScreen_AndNextPlaysLevelTwo()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        run.Host.StepSeconds(0.5);

        // Taken before the race, so that the money the player already had can be subtracted from
        // the saved total.
        var balanceBefore = run.Find<WalletManager>()._currentMoneyAmount;
        // Without a drill START would only open the warning, so this has to come before the click.
        WorkshopDriver.PlaceFirstDrill(run.Ready());
        run.Click(ui._startDigButton);
        run.Host.StepFrame();
        Assert.True(Shown(ui._blackoutAnimator));
        run.Host.StepUntil(() => run.IsSteerable, "the race is armed");
        run.Host.StepSeconds(0.5);
        Assert.True(Shown(ui._digPanelAnimator));
        Assert.True(Shown(ui._digTutorialAnimator));
        Assert.False(Shown(ui._assemblePanelAnimator));
        Assert.False(ui._level.Object.ActiveSelf);
        Assert.Equal(DigRace.Platform.UI.CanvasRenderMode.ScreenSpaceOverlay, ui._canvas.RenderMode);

        // The press on the joystick is the first tap; the stick pushed down digs.
        run.PushStickDown();
        Assert.False(ui._digTutorialAnimator.GetBool("Show"));
        Assert.True(run.Find<Bot>().IsActive);
        Assert.Null(run.Scene.FindWithTag(SceneTags.Platform));

        run.Host.StepUntil(() => ui._winScreen.ActiveSelf, "the win screen", timeoutSeconds: 30);
        run.ReleaseStick();
        // The saved level counts from zero: 1 here is the level that the label calls LEVEL 2 after
        // the reload.
        Assert.Equal(1, run.Preferences.GetInt(ProgressKeys.CurrentLevel));
        Assert.True(run.Find<ObjectPool>().ConfettiParticles!.IsPlaying);
        // The money won counts up from 0 as the screen comes up.
        Assert.InRange(int.Parse(ui._bonusMoneyText.Text), 0, 20);
        // Lets the count finish, so that the label holds the full prize when it is read for the
        // wallet sum below.
        run.Host.StepSeconds(1.1);
        var money = int.Parse(ui._bonusMoneyText.Text);
        Assert.InRange(money, 60, 89);
        // The wallet also holds a coin for each coin block the drill broke on the way (some may still be flying).
        var coinBlocksBroken = DigRace.Game.Levels.LevelLibrary.Bundled.Fixed[0].Field.Count(DigBlockType.CoinBlock)
            - run.Scene.FindAll<SingleDigBlock>().Count(b => b.BlockType == DigBlockType.CoinBlock);
        // What is left after the old balance and the prize must come from coins. With three blocks
        // broken it lies between 0, no coin landed yet, and three times the coin price.
        Assert.InRange(run.Preferences.GetInt(ProgressKeys.Money) - balanceBefore - money, 0, coinBlocksBroken * run.Find<WalletManager>()._coinPrice);

        run.Click(ui._winScreen.FindChild("Card/NextButton")!.Find<DigRace.Platform.UI.UiButton>()!);
        run.StepUntilReloaded("the next level loads");
        Assert.Equal("LEVEL 2", run.Find<UIController>()._level.Text);
    }

    [Fact]
    public void ALevelLeftToItself_IsLostToTheBot_TheMachineBreaksUpAFewSecondsLater_AndRetryRepeatsIt()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        // The race is armed and tapped off, but the stick is never pushed, so the machine does not
        // dig and the bot can win.
        run.ArmRace();
        run.FirstTap();

        run.Host.StepUntil(() => run.Find<Bot>().IsFinishGoingDown, "the bot crosses first", timeoutSeconds: 40);
        Assert.False(ui._loseScreen.ActiveSelf);
        // The machine never steered stays where it was and cannot reach the line: the race ends without it.
        run.Host.StepSeconds(MainGameController.LostRaceWait - 0.1);
        Assert.False(ui._loseScreen.ActiveSelf);
        run.Host.StepSeconds(0.2);
        Assert.True(ui._loseScreen.ActiveSelf);
        // By now the engine no longer carries a tag of its own, so a search by tag will not find
        // the lost machine.
        Assert.Equal("Untagged", run.Game.PlayerEngine!.Tag);
        Assert.Equal("level_failed 1", run.LevelEvents()[^1]);

        run.Host.StepSeconds(0.5);
        run.Click(ui._loseScreen.FindChild("Card/RetryButton")!.Find<DigRace.Platform.UI.UiButton>()!);
        run.StepUntilReloaded("the level reloads");
        // A loss does not advance the saved level, so the reload shows LEVEL 1 again.
        Assert.Equal("LEVEL 1", run.Find<UIController>()._level.Text);
    }
}
