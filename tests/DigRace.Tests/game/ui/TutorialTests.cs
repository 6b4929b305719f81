/*
 * Checks when each tutorial hint shows, where its hand points and what is stored once it is
 * dismissed. A test opens a GameRun, in some cases with preferences seeded before the game starts,
 * acts through the workshop or the game, and then asks the TutorialController and the preferences.
 * Hands move, so their fingertip is sampled frame by frame and the closest distance to a target is
 * judged. What marks a hint as dismissed is that its key exists, whatever value it holds, and
 * several tests rely on this.
 */
using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Flow;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Tests.Game.UI;

[Collection(GameSceneCollection.Name)]
public sealed class TutorialTests
{
    /// <summary>
    /// Built from the enum member's name, so renaming a state also changes the key its dismissal is
    /// stored under.
    /// </summary>
    private static string Key(TutorialState state) => ProgressKeys.Tutorial(state.ToString());

    /// <summary>
    /// Single throws when a state has no overlay or more than one, so this cannot be used on a
    /// scene whose hint list was emptied. Inactive objects are searched too, so the hand is found
    /// even while it is hidden.
    /// </summary>
    private static Hand HandOf(TutorialController tutorial, TutorialState state) =>
        tutorial._tutorial.Single(e => e.Type == state).Animator.FindInChildren<Hand>(includeInactive: true)!;

    /// <summary>
    /// The pivot of the hand's rectangle stands for the fingertip, so moving that pivot shifts
    /// every distance measured here.
    /// </summary>
    private static Vector2 Fingertip(Hand hand) => hand.Object.Find<UiRect>()!.Placement.PivotPoint;

    [Fact]
    public void FreshInstall_DrillHintGivesWayToTheStartHint_AndNeitherComesBackAtTheNextLevel()
    {
        using var run = GameRun.Fresh();
        var tutorial = run.Find<TutorialController>();
        run.Ready();
        Assert.True(tutorial.IsShowing(TutorialState.DragDrill));
        Assert.False(tutorial.IsShowing(TutorialState.TapToStart));

        WorkshopDriver.PlaceFirstDrill(run);
        Assert.False(tutorial.IsShowing(TutorialState.DragDrill));
        Assert.True(tutorial.IsShowing(TutorialState.TapToStart));
        Assert.Equal(1, run.Preferences.GetInt(Key(TutorialState.DragDrill)));
        var drillOverlay = tutorial._tutorial.Single(e => e.Type == TutorialState.DragDrill).Animator.Object;
        // IsShowing turns false at once, but the overlay object stays active while it fades: still
        // there at 0.9 s, gone at 1.1 s.
        run.Host.StepSeconds(0.9);
        Assert.True(drillOverlay.ActiveSelf, "the hint fades out for a second");
        run.Host.StepSeconds(0.2);
        Assert.False(drillOverlay.ActiveSelf);

        run.Click(run.Find<UIController>()._startDigButton);
        Assert.False(tutorial.IsShowing(TutorialState.TapToStart));
        Assert.True(run.Preferences.HasKey(Key(TutorialState.TapToStart)));

        run.Host.StepUntil(() => run.IsSteerable, "the race is armed");
        run.FirstTap();
        // The level is finished before the restart, so the reload brings level 2 and its booster
        // hint instead of the first level again.
        run.Game.LevelFinish();
        run.Game.RestartGame();
        run.StepUntilReloaded("level 2 loads");
        var next = run.Find<TutorialController>();
        Assert.False(next.IsShowing(TutorialState.DragDrill));
        Assert.False(next.IsShowing(TutorialState.TapToStart));
        Assert.True(next.IsShowing(TutorialState.DragBooster));
    }

    [Fact]
    public void DrillHintsHand_GlidesFromTheDrillButtonToTheCellUnderTheEngine_AndBack()
    {
        using var run = GameRun.Fresh().Ready();
        var hand = HandOf(run.Find<TutorialController>(), TutorialState.DragDrill);
        var button = GameRun.Centre(WorkshopDriver.Button(run, PartCatalogue.DrillName));
        var cell = WorkshopDriver.CellPoint(run, HintsContent.DrillRow, HintsContent.DrillColumn);

        // Over the glide's time the fingertip goes from the button to the cell and back.
        var closestToCell = float.MaxValue;
        // Only the two smallest distances are kept, which proves that both ends are reached within
        // the 300 frames but not in which order.
        var closestToButton = float.MaxValue;
        for (var frame = 0; frame < 300; frame++)
        {
            run.Host.StepFrame();
            closestToCell = MathF.Min(closestToCell, Vector2.Distance(Fingertip(hand), cell));
            closestToButton = MathF.Min(closestToButton, Vector2.Distance(Fingertip(hand), button));
        }
        // The hand is seen only once per frame and may pass the exact end between two of them, so
        // a distance of up to 2 is accepted.
        Assert.InRange(closestToCell, 0f, 2f);
        Assert.InRange(closestToButton, 0f, 2f);
    }

    [Fact]
    public void TurbineHintsHand_TapsTheTurbineTabWhileTheShopShowsNoTurbine_ThenGlidesFromTheTurbine()
    {
        // Starts directly at the level that shows the booster hint, without playing the first one.
        using var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, 1));
        run.Ready();
        var hand = HandOf(run.Find<TutorialController>(), TutorialState.DragBooster);
        var turbine = WorkshopDriver.Button(run, HintsContent.TurbineName);
        var tab = run.Find<Filter>()._buttonTypes.Single(t => t.Type == BlockType.Turbine).Button;
        // The turbine has to be hidden at first, since that is the case in which the hand points
        // at the tab and not at the grid.
        Assert.False(turbine.Object.ActiveInHierarchy);

        Assert.InRange(ClosestApproach(run, hand, GameRun.Centre(tab), frames: 180), 0f, 2f);

        run.Click(tab);
        Assert.True(turbine.Object.ActiveInHierarchy);
        var cell = WorkshopDriver.CellPoint(run, HintsContent.TurbineRow, HintsContent.TurbineColumn);
        Assert.InRange(ClosestApproach(run, hand, cell, frames: 300), 0f, 2f);
    }

    /// <summary>
    /// Advances the game by the given number of frames, so calls add up in game time. Frames with a
    /// hidden hand are skipped; if it is never visible the result stays float.MaxValue, which fails
    /// the callers' range checks.
    /// </summary>
    private static float ClosestApproach(GameRun run, Hand hand, Vector2 point, int frames)
    {
        var closest = float.MaxValue;
        for (var frame = 0; frame < frames; frame++)
        {
            run.Host.StepFrame();
            if (hand.Object.ActiveInHierarchy) closest = MathF.Min(closest, Vector2.Distance(Fingertip(hand), point));
        }
        return closest;
    }

    [Fact]
    public void ADismissedHint_NeverShowsAgain_AndStoppingAHintNeverShown_DismissesIt()
    {
        // The stored value is 0, yet the hint stays away: the existence of the key decides, not
        // its value.
        using var run = GameRun.Fresh(store => store.SetInt(Key(TutorialState.DragDrill), 0));
        var tutorial = run.Find<TutorialController>();
        Assert.False(tutorial.IsShowing(TutorialState.DragDrill));

        // Stopping a hint that was never shown still stores it as dismissed, so the ShowBuyTutor
        // call that follows has no effect.
        run.Game.StopBuyTutor();
        Assert.Equal(1, run.Preferences.GetInt(Key(TutorialState.BuyDetail)));
        run.Game.ShowBuyTutor();
        run.Host.StepSeconds(0.5);
        Assert.False(tutorial.IsShowing(TutorialState.BuyDetail));
    }

    [Fact]
    public void AHintTheSceneHasNoOverlayFor_NeitherShowsNorIsStored()
    {
        // The hint list is emptied in the scene before the run starts, so the controller never
        // sees an overlay.
        var scenes = GameRun.ChangedGame(scene => scene.FindFirst<TutorialController>(includeInactive: true)!._tutorial = []);
        using var run = GameRun.Fresh(scenes: scenes);
        var tutorial = run.Find<TutorialController>();

        tutorial.StartTutorial(TutorialState.BuyDetail);
        tutorial.StopTutorial(TutorialState.BuyDetail);
        // Placing the drill normally dismisses one hint and shows the next, so this also covers
        // the path through the workshop, after the two direct calls.
        WorkshopDriver.PlaceFirstDrill(run.Ready());

        foreach (var state in Enum.GetValues<TutorialState>())
        {
            Assert.False(tutorial.IsShowing(state));
            Assert.False(run.Preferences.HasKey(Key(state)), $"{state} stored");
        }
    }

    [Fact]
    public void BuyHint_TapsTheCheapestPart_WhenEveryOwnedPartIsPlaced_AndGoesForGoodWithThePurchase()
    {
        using var run = GameRun.Fresh(store =>
        {
            store.SetInt(ProgressKeys.CurrentLevel, 2);
            store.SetInt(ProgressKeys.Money, 100);
            // With no drill left in the shop there is no owned part still to place, which is what
            // lets the buy hint show. The next test leaves this line out, and there the hint
            // waits.
            store.SetInt(ProgressKeys.FormButton(PartCatalogue.DrillName), 0);
            store.SetInt(Key(TutorialState.DragDrill), 1);
        });
        run.Ready();
        run.Host.StepSeconds(0.5);
        var tutorial = run.Find<TutorialController>();
        Assert.True(tutorial.IsShowing(TutorialState.BuyDetail));
        var cheapest = WorkshopDriver.Button(run, "Block");
        var hand = HandOf(tutorial, TutorialState.BuyDetail);
        var closest = float.MaxValue;
        for (var frame = 0; frame < 60; frame++)
        {
            run.Host.StepFrame();
            // Needs no check that the hand is visible, unlike ClosestApproach, because the hint
            // was just asserted to be showing.
            closest = MathF.Min(closest, Vector2.Distance(Fingertip(hand), GameRun.Centre(cheapest)));
        }
        Assert.InRange(closest, 0f, 2f);

        WorkshopDriver.BuyOrTakeAndDrop(run, "Block", WorkshopContent.StartEngineRow, WorkshopContent.StartEngineColumn + 2);
        Assert.False(tutorial.IsShowing(TutorialState.BuyDetail));
        Assert.True(run.Preferences.HasKey(Key(TutorialState.BuyDetail)));
    }

    [Fact]
    public void BuyHint_WaitsWhileAnOwnedPartIsStillInTheShop()
    {
        // The same level, money and dismissed drill hint as in the test before, but the drill
        // keeps its starting stock, so an owned part is still unplaced.
        using var run = GameRun.Fresh(store =>
        {
            store.SetInt(ProgressKeys.CurrentLevel, 2);
            store.SetInt(ProgressKeys.Money, 100);
            store.SetInt(Key(TutorialState.DragDrill), 1);
        });
        run.Ready();
        run.Host.StepSeconds(0.5);
        Assert.False(run.Find<TutorialController>().IsShowing(TutorialState.BuyDetail));
        // Waiting must not store the key, because a stored key would keep the hint from ever
        // showing later.
        Assert.False(run.Preferences.HasKey(Key(TutorialState.BuyDetail)));
    }
}
