/*
 * Checks the hints that lead a player through the workshop: the stored one-time hints of the
 * tutorial controller, the hand that acts them out, the choice of part to buy, and the text that
 * says what the machine still lacks. Tests seed the store before the run starts, drive the
 * workshop with clicks and drags, step the host so the hints can react, then read what is shown
 * and what was stored. A hint that is dismissed leaves a key in the store, while one that only
 * steps back leaves none and can return. Hand movements are judged by how near the fingertip comes
 * to a target over many frames.
 */
using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Tests.Game.UI;

public sealed class TutorialTests
{
    /// <summary>
    /// The store key that marks a hint as dismissed; stopping a hint writes 1 to it, and its mere
    /// presence keeps the hint away.
    /// </summary>
    private static string Key(TutorialState state) => ProgressKeys.Tutorial(state.ToString());

    /// <summary>
    /// Inactive objects are searched too, because a hint's overlay may be switched off when the
    /// test asks for its hand. Single fails the test if a state has no entry or has two.
    /// </summary>
    private static Hand HandOf(TutorialController tutorial, TutorialState state) =>
        tutorial._tutorial.Single(e => e.Type == state).Animator.FindInChildren<Hand>(includeInactive: true)!;

    /// <summary>
    /// The hand's pivot is the point that touches the target, so distances are measured from it and
    /// not from the centre of the picture.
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
        // Placing the drill is what dismisses the first hint, and the key is stored at once,
        // before the overlay has faded.
        Assert.Equal(1, run.Preferences.GetInt(Key(TutorialState.DragDrill)));
        var drillOverlay = tutorial._tutorial.Single(e => e.Type == TutorialState.DragDrill).Animator.Object;
        // The two steps bracket the one-second fade: at 0.9 s the overlay is still active, at 1.1
        // s it is off.
        run.Host.StepSeconds(0.9);
        Assert.True(drillOverlay.ActiveSelf, "the hint fades out for a second");
        run.Host.StepSeconds(0.2);
        Assert.False(drillOverlay.ActiveSelf);

        run.Click(run.Find<UIController>()._startDigButton);
        Assert.False(tutorial.IsShowing(TutorialState.TapToStart));
        Assert.True(run.Preferences.HasKey(Key(TutorialState.TapToStart)));

        run.Host.StepUntil(() => run.IsSteerable, "the race is armed");
        run.FirstTap();
        // Finishing the level by a direct call spares the test the dig; the restart after it then
        // loads level 2 instead of level 1.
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
        // Both minima start at the largest float, so the first frame replaces them. The two ends
        // may be reached in either order within the 300 frames.
        var closestToButton = float.MaxValue;
        for (var frame = 0; frame < 300; frame++)
        {
            run.Host.StepFrame();
            closestToCell = MathF.Min(closestToCell, Vector2.Distance(Fingertip(hand), cell));
            closestToButton = MathF.Min(closestToButton, Vector2.Distance(Fingertip(hand), button));
        }
        Assert.InRange(closestToCell, 0f, 2f);
        Assert.InRange(closestToButton, 0f, 2f);
    }

    [Fact]
    public void TurbineHintsHand_TapsTheTurbineTabWhileTheShopShowsNoTurbine_ThenGlidesFromTheTurbine()
    {
        // Levels are stored from zero, so 1 opens level 2, where the turbine hint is due.
        using var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, 1));
        run.Ready();
        var hand = HandOf(run.Find<TutorialController>(), TutorialState.DragBooster);
        var turbine = WorkshopDriver.Button(run, HintsContent.TurbineName);
        var tab = run.Find<Filter>()._buttonTypes.Single(t => t.Type == BlockType.Turbine).Button;
        Assert.False(turbine.Object.ActiveInHierarchy);

        // With the turbine's button hidden, a drag from it would start at nothing the player can
        // see, so the hand points at the tab that reveals it.
        Assert.InRange(ClosestApproach(run, hand, GameRun.Centre(tab), frames: 180), 0f, 2f);

        // Choosing the tab lists the turbine, and the same hand must then switch to the drag
        // towards the cell.
        run.Click(tab);
        Assert.True(turbine.Object.ActiveInHierarchy);
        var cell = WorkshopDriver.CellPoint(run, HintsContent.TurbineRow, HintsContent.TurbineColumn);
        Assert.InRange(ClosestApproach(run, hand, cell, frames: 300), 0f, 2f);
    }

    /// <summary>
    /// Steps the given number of frames and returns the fingertip's smallest distance to the point.
    /// Frames in which the hand is hidden do not count, so a hand that stays hidden returns
    /// float.MaxValue and fails the caller's range check.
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
        // The stored value is 0 on purpose: having the key is enough to dismiss the hint, whatever
        // its number.
        using var run = GameRun.Fresh(store => store.SetInt(Key(TutorialState.DragDrill), 0));
        var tutorial = run.Find<TutorialController>();
        Assert.False(tutorial.IsShowing(TutorialState.DragDrill));

        // Stopping the buy hint before it was shown still stores its key, so the request to show
        // it afterwards has no effect.
        run.Game.StopBuyTutor();
        Assert.Equal(1, run.Preferences.GetInt(Key(TutorialState.BuyDetail)));
        run.Game.ShowBuyTutor();
        run.Host.StepSeconds(0.5);
        Assert.False(tutorial.IsShowing(TutorialState.BuyDetail));
    }

    [Fact]
    public void AHintTheSceneHasNoOverlayFor_NeitherShowsNorIsStored()
    {
        // The overlays are removed from the scene before the run is made, so the controller starts
        // with an empty list.
        var scenes = GameRun.ChangedGame(scene => scene.FindFirst<TutorialController>(includeInactive: true)!._tutorial = []);
        using var run = GameRun.Fresh(scenes: scenes);
        var tutorial = run.Find<TutorialController>();

        tutorial.StartTutorial(TutorialState.BuyDetail);
        tutorial.StopTutorial(TutorialState.BuyDetail);
        WorkshopDriver.PlaceFirstDrill(run.Ready());

        // Placing the drill would normally dismiss the drill hint, so going through all states
        // also proves that this path stores nothing without an overlay.
        foreach (var state in Enum.GetValues<TutorialState>())
        {
            Assert.False(tutorial.IsShowing(state));
            Assert.False(run.Preferences.HasKey(Key(state)), $"{state} stored");
        }
    }

    /// <summary>A player past the first level: the drill and start hints are behind them.</summary>
    private static GameRun Veteran(int level, int money, params (string Part, int Count)[] owned) => GameRun.Fresh(store =>
    {
        // The level counts from zero: 2 here is the player's level 3.
        store.SetInt(ProgressKeys.CurrentLevel, level);
        store.SetInt(ProgressKeys.Money, money);
        store.SetInt(Key(TutorialState.DragDrill), 1);
        store.SetInt(Key(TutorialState.TapToStart), 1);
        // Owned parts are stored as the count on their shop button, so they begin in the shop and
        // not on the grid.
        foreach (var (part, count) in owned) store.SetInt(ProgressKeys.FormButton(part), count);
    });

    [Fact]
    public void BuyHint_OnLevel3_TapsThePageTurnToTheNewWideDrill_ThenTheWideDrill_AndItsPurchaseIsFollowedByTheDragOntoWhereItCounts()
    {
        using var run = Veteran(2, 100, ("Link", 1));
        run.Ready();
        WorkshopDriver.PlaceFirstDrill(run);
        // The link must leave the shop, since an owned part waiting there holds the buy hint back.
        // On cell (2, 4) it also gives the wide drill a place to count beside the small one, at
        // (3, 3) and (3, 4).
        WorkshopDriver.BuyOrTakeAndDrop(run, "Link", 2, 4);
        run.Host.StepSeconds(0.5);

        var tutorial = run.Find<TutorialController>();
        var buy = run.Find<BuyPartHint>();
        var wide = WorkshopDriver.Button(run, "WideDrill");
        Assert.True(tutorial.IsShowing(TutorialState.BuyDetail));
        Assert.Same(wide, buy.Target);
        // The target is already the wide drill although its button is hidden, so the hand has to
        // tap the page turn first.
        Assert.False(wide.Object.ActiveInHierarchy, "the wide drill is on the shop's second page");
        var hand = HandOf(tutorial, TutorialState.BuyDetail);
        var next = run.Scene.FindAll<UiButton>().Single(b => b.Object.Name == "Next");
        Assert.InRange(ClosestApproach(run, hand, GameRun.Centre(next), frames: 120), 0f, 2f);

        run.Click(next);
        Assert.True(wide.Object.ActiveInHierarchy);
        Assert.InRange(ClosestApproach(run, hand, GameRun.Centre(wide), frames: 120), 0f, 2f);

        // Bought, and let go off the grid: it waits in the shop, and the drag hint shows where it counts.
        run.Click(wide);
        run.Host.StepSeconds(0.5);
        Assert.False(tutorial.IsShowing(TutorialState.BuyDetail));
        Assert.True(run.Preferences.HasKey(Key(TutorialState.BuyDetail)));
        var next2 = run.Find<NextStepHint>();
        Assert.True(next2.IsShowing);
        Assert.Equal("Drag the WIDE DRILL onto the ring", next2.Text);
        Assert.Same(wide.Object, next2.From);
        Assert.Equal([(3, 3), (3, 4)], next2.Marked.Select(c => c.Index));

        // The wide drill covers two cells, so it is let go halfway between their centres to land
        // on both.
        WorkshopDriver.DragAndRelease(run.Host, GameRun.Centre(wide),
            (WorkshopDriver.CellPoint(run, 3, 3) + WorkshopDriver.CellPoint(run, 3, 4)) / 2f);
        run.Host.StepSeconds(0.5);
        Assert.True(run.Find<Grid>()[3, 4].Form!.IsCorrect);
        Assert.False(next2.IsShowing);
    }

    [Fact]
    public void BuyHint_WhileTheChosenTabDoesNotListTheNewPart_TapsTheTabOfItsKind()
    {
        using var run = Veteran(2, 100);
        WorkshopDriver.PlaceFirstDrill(run.Ready());
        var tabs = run.Find<Filter>()._buttonTypes;
        // This tab does not list the wide drill, so the hand must go to the drill tab before it
        // can tap the part itself.
        run.Click(tabs.Single(t => t.Type == BlockType.Empty).Button);
        run.Host.StepSeconds(0.5);

        var tutorial = run.Find<TutorialController>();
        var hand = HandOf(tutorial, TutorialState.BuyDetail);
        var drillTab = tabs.Single(t => t.Type == BlockType.Drill).Button;
        Assert.InRange(ClosestApproach(run, hand, GameRun.Centre(drillTab), frames: 120), 0f, 2f);
        run.Click(drillTab);
        Assert.InRange(ClosestApproach(run, hand, GameRun.Centre(WorkshopDriver.Button(run, "WideDrill")), frames: 120), 0f, 2f);
    }

    [Fact]
    public void ABoughtPartWithNoFreePlaceToCount_AsksForTheSmallDrillToMakeRoom_ThenForItselfUnderTheEngine()
    {
        // No link is owned here, unlike in the level 3 test above, so the small drill at (3, 2)
        // takes the room the wide one needs.
        using var run = Veteran(2, 100);
        WorkshopDriver.PlaceFirstDrill(run.Ready());
        var wide = WorkshopDriver.Button(run, "WideDrill");
        run.Click(run.Scene.FindAll<UiButton>().Single(b => b.Object.Name == "Next"));
        run.Click(wide);
        run.Host.StepSeconds(0.5);

        var next = run.Find<NextStepHint>();
        var grid = run.Find<Grid>();
        var small = grid[3, 2].Form!;
        Assert.Equal("Make room: take the DRILL off", next.Text);
        Assert.Same(small.Object, next.From);

        // Letting go at (270, 900) takes the small drill off the grid. The machine then has no
        // drill, so the text changes and the wide drill may claim (3, 2) and (3, 3).
        WorkshopDriver.DragAndRelease(run.Host, WorkshopDriver.CellPoint(run, 3, 2), new Vector2(270f, 900f));
        run.Host.StepSeconds(0.5);
        Assert.Equal(NextStepHint.MissingDrillText, next.Text);
        Assert.Same(wide.Object, next.From);
        Assert.Equal([(3, 2), (3, 3)], next.Marked.Select(c => c.Index));

        WorkshopDriver.DragAndRelease(run.Host, GameRun.Centre(wide),
            (WorkshopDriver.CellPoint(run, 3, 2) + WorkshopDriver.CellPoint(run, 3, 3)) / 2f);
        run.Host.StepSeconds(0.5);
        Assert.True(run.Find<DrillPowerController>().CanBuildDrill());
        Assert.False(next.IsShowing);
    }

    [Fact]
    public void BuyHint_WithNothingNewToBuy_TapsTheCheapestPartThatAddsToTheMachine_AndWaitsWhileAnOwnedPartIsStillInTheShop()
    {
        // Each run has its own block, so the first is disposed before the second starts with a
        // different store.
        using (var run = Veteran(8, 100))
        {
            WorkshopDriver.PlaceFirstDrill(run.Ready());
            run.Host.StepSeconds(0.5);
            Assert.True(run.Find<TutorialController>().IsShowing(TutorialState.BuyDetail));
            Assert.Same(WorkshopDriver.Button(run, PartCatalogue.DrillName), run.Find<BuyPartHint>().Target);
        }

        using (var run = Veteran(8, 100, ("Link", 1)))
        {
            WorkshopDriver.PlaceFirstDrill(run.Ready());
            run.Host.StepSeconds(0.5);
            Assert.False(run.Find<TutorialController>().IsShowing(TutorialState.BuyDetail));
            // Holding back is not dismissal: with no key stored, the hint can still come once the
            // link is placed.
            Assert.False(run.Preferences.HasKey(Key(TutorialState.BuyDetail)));
        }
    }

    [Fact]
    public void WithTheDrillTakenBackOffTheGrid_TheStartAndBuyHintsStepBack_AndTheHintSaysTheDrillIsMissingAndWhereItGoes()
    {
        using var run = GameRun.Fresh();
        var tutorial = run.Find<TutorialController>();
        var next = run.Find<NextStepHint>();
        WorkshopDriver.PlaceFirstDrill(run.Ready());
        run.Host.StepSeconds(0.5);
        Assert.True(tutorial.IsShowing(TutorialState.TapToStart));
        Assert.False(next.IsShowing);

        var drill = WorkshopDriver.Button(run, PartCatalogue.DrillName);
        // Dropping the drill on its own shop button gives it back to the shop, which leaves the
        // engine without a drill.
        WorkshopDriver.DragAndRelease(run.Host, WorkshopDriver.CellPoint(run, 3, 2), GameRun.Centre(drill));
        run.Host.StepSeconds(0.5);
        Assert.False(tutorial.IsShowing(TutorialState.TapToStart));
        // The start hint only steps back. Had its key been stored here, it could not return when
        // the drill is placed again below.
        Assert.False(run.Preferences.HasKey(Key(TutorialState.TapToStart)));
        Assert.True(next.IsShowing);
        Assert.Equal(NextStepHint.MissingDrillText, next.Text);
        Assert.Same(drill.Object, next.From);
        // The small drill needs one cell, so exactly one is marked; either of the two under the
        // engine is accepted.
        Assert.Contains(Assert.Single(next.Marked).Index, new[] { (3, 2), (3, 3) });

        WorkshopDriver.PlaceFirstDrill(run);
        run.Host.StepSeconds(0.5);
        Assert.False(next.IsShowing);
        Assert.True(tutorial.IsShowing(TutorialState.TapToStart));
    }

    // What is done to a veteran's level 1 workshop (a drill owned, 40 money), and what the hint then says.
    private static readonly Dictionary<string, Action<GameRun>> Done = new()
    {
        ["the drill dropped beside the engine"] = run => WorkshopDriver.BuyOrTakeAndDrop(run, PartCatalogue.DrillName, 2, 4),
        ["the engine taken off"] = run => WorkshopDriver.DragAndRelease(run.Host, WorkshopDriver.CellPoint(run, 1, 2), new Vector2(270f, 900f)),
        ["no drill owned"] = run => WorkshopDriver.Button(run, PartCatalogue.DrillName).Count = 0,
    };

    /// <summary>
    /// Attribute arguments must be constants, so each case passes the name of an action, which the
    /// test looks up in Done. A name missing there throws instead of passing quietly.
    /// </summary>
    [Theory]
    [InlineData("the drill dropped beside the engine", NextStepHint.MissingDrillText)]
    [InlineData("the engine taken off", NextStepHint.MissingEngineText)]
    [InlineData("no drill owned", NextStepHint.BuyDrillText)]
    public void ALayoutThatCannotRace_SaysWhatItMisses(string done, string said)
    {
        using var run = Veteran(0, 40);
        run.Ready();
        // The change is made after the workshop is ready, and the half second that follows gives
        // the hint time to read the new layout.
        Done[done](run);
        run.Host.StepSeconds(0.5);
        var next = run.Find<NextStepHint>();
        Assert.True(next.IsShowing, done);
        Assert.Equal(said, next.Text);
        Assert.NotNull(next.To);
    }
}
