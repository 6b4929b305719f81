/*
 * Checks when the arrow keys may steer, how the pause menu's corner button resumes, and which
 * sounds the game plays or mutes. Most tests run the whole game through GameRun; the coin and part
 * test uses a small DigScene, and the last one a bare Audio. Sounds are observed by giving Audio
 * an output that records instead of playing, which has to be set before the action whose sound is
 * checked.
 */
using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.Core;
using DigRace.Game.Flow;
using DigRace.Game.Parts;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Input;
using DigRace.Platform.Services;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Race;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.UI;

/// <summary>Steering that stops where the race cannot be steered, the pause menu's corner button, and the sound switch.</summary>
public sealed class PauseAndSoundTests
{
    /// <summary>
    /// Keeps the names in the order played, so the last entry is the latest sound and a muted one
    /// leaves no entry.
    /// </summary>
    private sealed class HeardSounds : ISoundOutput
    {
        public List<string> Heard { get; } = new();
        public void Play(string soundName, byte[] wav) => Heard.Add(soundName);
    }

    /// <summary>
    /// The key stays down after this returns, unlike PressKey, whose press lasts one frame. The two
    /// frames let the joystick take the key in.
    /// </summary>
    private static void HoldRight(GameRun run)
    {
        run.Host.KeyDown(Key.Right);
        run.Host.StepFrames(2);
    }

    /// <summary>
    /// Undoes HoldRight; without it the arrow would still be down in the next part of the test.
    /// </summary>
    private static void ReleaseRight(GameRun run)
    {
        run.Host.KeyUp(Key.Right);
        run.Host.StepFrames(2);
    }

    [Fact]
    public void ArrowKeys_SteerInTheRace_ButNotWhilePaused()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        run.ArmRace();
        run.FirstTap();
        var stick = ui._movementJoyStick;

        HoldRight(run);
        Assert.True(stick.Direction.X > 0.9f, "the arrow steers the race");
        ReleaseRight(run);

        run.Click(ui._pauseButton);
        HoldRight(run);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        // Passes for a disabled stick as well as for an enabled one at rest, so a direction left
        // over on a disabled stick does not count as steering.
        Assert.False(stick.IsActiveAndEnabled && stick.Direction != default, "the knob stays put while paused");
        Assert.False(stick.IsHeld);

        // Resumed with the arrow still held: it steers again.
        run.Click(ui._playButton);
        // The arrow has been down since the pause, so steering must pick up a held key without a
        // new press.
        run.Host.StepFrames(2);
        Assert.True(stick.IsActiveAndEnabled && stick.Direction.X > 0.9f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ArrowKeys_DoNothingBehindTheWinAndLoseScreens(bool win)
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        if (win)
        {
            run.WinRace();
            // The win screen is asked for directly, while a wrecked machine brings up the lose
            // screen by the game's own flow; hence the shared wait below.
            run.Game.ShowWinUI();
        }
        else
        {
            run.WreckRace();
        }
        run.Host.StepUntil(() => (win ? ui._winScreen : ui._loseScreen).ActiveSelf, "the end screen", timeoutSeconds: 30);

        HoldRight(run);
        var stick = ui._movementJoyStick;
        Assert.False(stick.IsActiveAndEnabled && stick.Direction != default, "the knob stays put behind the end screen");
    }

    [Fact]
    public void PauseMenu_ShowsAResumeButtonOverThePauseButton_ThatResumes()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        run.Host.StepSeconds(0.5);
        run.Click(ui._pauseButton);
        run.Host.StepSeconds(0.5);

        var corner = ui._pauseMenuAnimator.Object.FindChild("CornerResumeButton")!.Find<UiButton>()!;
        // Both buttons share a centre, so a press aimed at the pause button meets whichever is
        // drawn on top.
        Assert.Equal(GameRun.Centre(ui._pauseButton), GameRun.Centre(corner));
        // What the player's press lands on is the corner button, not the covered pause button.
        var hit = run.Scene.Ui.HitTest(GameRun.Centre(ui._pauseButton))!.Object;
        // The hit may be a child of the button, such as its label, so a direct parent is accepted
        // too.
        Assert.True(hit == corner.Object || hit.Parent == corner.Object, $"the press lands on '{hit.Name}'");

        run.Click(ui._pauseButton);
        run.Host.StepSeconds(0.5);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        Assert.False(ui._pauseMenuAnimator.GetBool("Show"));
    }

    [Fact]
    public void SoundSwitchAndMKey_MuteAndUnmute_AndMutedOutlivesARestart()
    {
        using var run = GameRun.Fresh();
        var heard = new HeardSounds();
        run.Runtime.Audio.SetOutput(heard);
        var ui = run.Find<UIController>();
        var sound = run.Find<SoundSwitch>();
        run.Host.StepSeconds(0.5);
        Assert.True(sound.IsOn);
        // Nothing is saved until the switch is used, so a missing key has to mean that sound is
        // on.
        Assert.False(run.Preferences.HasKey(ProgressKeys.SoundActive));

        run.Host.PressKey(Key.M);
        run.Host.StepFrames(2);
        Assert.False(sound.IsOn);
        // The fallback of 1 makes a missing key read as on, so a 0 proves that muting was saved.
        Assert.Equal(0, run.Preferences.GetInt(ProgressKeys.SoundActive, 1));
        run.Click(ui._pauseButton);
        // A button press normally sounds "click", so its absence shows that muting reaches the
        // output and not only the switch.
        Assert.DoesNotContain("click", heard.Heard);

        // The switch in the pause menu shows it, and turns it back on; then M mutes again.
        run.Host.StepSeconds(0.5);
        Assert.True(sound._knob.GetBool("Disable"));
        run.Click(sound._button);
        Assert.True(sound.IsOn);
        Assert.False(sound._knob.GetBool("Disable"));
        Assert.Equal(1, run.Preferences.GetInt(ProgressKeys.SoundActive));
        run.Click(ui._playButton);
        // The same kind of press is heard again once the sound is back on.
        Assert.Equal("click", heard.Heard[^1]);
        // Muted again ahead of the restart, so that the reloaded level has an off setting to
        // restore.
        run.Host.PressKey(Key.M);
        run.Host.StepFrames(2);

        run.Click(ui._pauseButton);
        run.Click(ui._restartButton);
        run.StepUntilReloaded("the level reloads");
        // Found anew, because the reload replaced the switch held in the variable above.
        Assert.False(run.Find<SoundSwitch>().IsOn);
        Assert.True(run.Find<SoundSwitch>()._knob.GetBool("Disable"));
    }

    [Fact]
    public void GameEvents_PlayTheirSounds()
    {
        using var run = GameRun.Fresh();
        var heard = new HeardSounds();
        run.Runtime.Audio.SetOutput(heard);
        run.Host.StepSeconds(0.5);
        var drill = WorkshopDriver.Button(run.Ready(), PartCatalogue.DrillName);

        // Dropped outside the grid, the drill flies back; dropped on the cell under the engine, it stays.
        WorkshopDriver.DragAndRelease(run.Host, GameRun.Centre(drill), new System.Numerics.Vector2(40f, 120f));
        Assert.Equal(GameSounds.SoundName(GameSound.PartFlyBack), heard.Heard[^1]);
        // Gives the drill time to fly back into stock; it has to be there before it can be placed.
        run.Host.StepSeconds(1.5);
        WorkshopDriver.PlaceFirstDrill(run);
        Assert.Equal(GameSounds.SoundName(GameSound.PartDrop), heard.Heard[^1]);

        run.WinRace();
        run.Game.ShowWinUI();
        Assert.Equal(GameSounds.SoundName(GameSound.Win), heard.Heard[^1]);
    }

    [Fact]
    public void ARaceRunToTheEnd_SoundsItsChestAndTheWin()
    {
        using var run = GameRun.Fresh();
        var heard = new HeardSounds();
        run.Runtime.Audio.SetOutput(heard);
        var ui = run.Find<UIController>();
        run.ArmRace();
        run.Host.StepSeconds(0.5);
        run.PushStickDown();
        run.Host.StepUntil(() => ui._winScreen.ActiveSelf, "the win screen", timeoutSeconds: 30);
        run.ReleaseStick();

        // Distinct keeps the first time each name was heard, so this compares the two names that
        // turned up latest. Heard as break, chest, break, win, the list becomes break, chest, win
        // and yields chest, win. Digging sounds repeated after the chest therefore do no harm.
        Assert.Equal([GameSounds.SoundName(GameSound.Chest), GameSounds.SoundName(GameSound.Win)], heard.Heard.Distinct().TakeLast(2));
    }

    [Fact]
    public void BrokenCoinBlock_SoundsTheBreakAndTheCoinAtTheWallet_AndALostPartItsLoss()
    {
        // Filled in by the callback that builds the scene, so neither may be used before Start has
        // returned.
        SingleDigBlock block = null!;
        Destroyable part = null!;
        using var dig = DigScene.Start(scene =>
        {
            block = DigScene.Block(scene, Vector3.Zero, kind: DigBlockType.CoinBlock);
            part = DigScene.Part<Destroyable>(scene, "Part", new Vector3(4f, 0f, 0f));
        });
        var heard = new HeardSounds();
        dig.Runtime.Audio.SetOutput(heard);

        block.HurtBlock(100f);
        // The break is the only sound at the moment of the hit; the coin's sound waits until the
        // coin has reached the wallet.
        Assert.Equal([GameSounds.SoundName(GameSound.BlockBreak)], heard.Heard);
        dig.Host.StepUntil(() => dig.Money == 1, "the coin reaches the wallet");
        Assert.Equal(GameSounds.SoundName(GameSound.Coin), heard.Heard[^1]);

        part.Destroy();
        // Destroying a part a second time must stay silent, so the count below is still one.
        part.Destroy();
        Assert.Equal(1, heard.Heard.Count(name => name == GameSounds.SoundName(GameSound.PartLoss)));
    }

    [Fact]
    public void EveryGameSound_IsRegisteredAsAWavFile()
    {
        var audio = new Audio();
        var heard = new HeardWavs();
        audio.SetOutput(heard);
        GameSoundSet.RegisterOn(audio);
        // Runs over the enum's own values, so a newly added sound is covered here without changing
        // the test.
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            audio.Play(GameSounds.SoundName(sound));
            // A WAV file opens with the four ASCII letters RIFF, so the first four bytes are
            // enough to tell its format.
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(heard.Last, 0, 4));
        }
    }

    private sealed class HeardWavs : ISoundOutput
    {
        /// <summary>
        /// Holds the latest sound's bytes only, so it must be read before the next Play. While it
        /// is still empty, reading four bytes from it throws and fails the test.
        /// </summary>
        public byte[] Last { get; private set; } = [];
        public void Play(string soundName, byte[] wav) => Last = wav;
    }
}
