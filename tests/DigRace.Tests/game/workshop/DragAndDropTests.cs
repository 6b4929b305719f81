/*
 * Checks which parts of a machine count as correct, and which body each one is linked to. Each
 * test starts a workshop from a small part list, steps a frame so that the layout is built and
 * evaluated, and then reads forms, grid cells, button counts or the saved layout. The later tests
 * move a part with the pointer and, where it flies back to its button, let more time pass before
 * they assert. Cells are given as row and column from the top left, so a larger row lies lower.
 */
using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Services;

namespace DigRace.Tests.Game.Workshop;

/// <summary>
/// The layout evaluation after the workshop's first frame and after drops, on a 6 × 4 grid whose engine
/// stands on the top-left 2 × 2 cells.
/// </summary>
public sealed class DragAndDropTests
{
    /// <summary>
    /// The engine has a stock of two because some tests stand a second one on the grid. Inner and
    /// Outer carry the same requirement and differ in type: Inner is a frame and Outer is not.
    /// </summary>
    private static readonly PartDesign[] Parts =
    [
        TestParts.Engine(stock: 2), TestParts.Link(), TestParts.Drill(),
        TestParts.Block("Inner", RequiredType.Any, TestParts.Frame),
        TestParts.Block("Outer", RequiredType.Any, BlockType.Empty), TestParts.Turbine(),
    ];

    /// <summary>
    /// Puts the fixed engine ahead of the given layout, so Form("Engine") is that one and an added
    /// engine is Form("Engine", 1). The frame is stepped here because the tests read what the first
    /// evaluation produced.
    /// </summary>
    private static TestWorkshop Open(params (string, int, int)[] layout)
    {
        var workshop = TestWorkshop.Start(6, 4, Parts, [("Engine", 0, 0), .. layout]);
        workshop.Host.StepFrame();
        return workshop;
    }

    private static PhysicsBody Body(FormConstructor form) => form.Object.Find<PhysicsBody>()!;

    /// <summary>
    /// The engine fills rows 0 and 1, the links stand at rows 2 and 3 and the drill at row 4, all
    /// in column 0. Each part therefore touches only its neighbours in the chain, and each must be
    /// linked to the body just before it. The engine is the root and has no link of its own.
    /// </summary>
    [Fact]
    public void RepeaterChain_CarriesTheConnection_AndLinksEachPartToTheBodyItTouches()
    {
        using var workshop = Open(("Link", 2, 0), ("Link", 3, 0), ("Drill", 4, 0));
        var engine = workshop.Form("Engine");
        var (first, second) = (workshop.Form("Link"), workshop.Form("Link", 1));
        var drill = workshop.Form("Drill");

        Assert.All([engine, first, second, drill], f => Assert.True(f.IsCorrect));
        Assert.Null(engine.ConnectedRigidbody);
        Assert.Same(Body(engine), first.ConnectedRigidbody);
        Assert.Same(Body(first), second.ConnectedRigidbody);
        Assert.Same(Body(second), drill.ConnectedRigidbody);
        Assert.Equal(1f, engine.Object.FindInChildren<AnimationController>()!.GetFloat("Speed"));
        Assert.Equal(1.5f, drill.Object.FindInChildren<AnimationController>()!.GetFloat("Speed"));
    }

    /// <summary>
    /// The drill at (2, 0) counts because the engine is right above it, but a drill does not pass
    /// the connection on. The link below it stays unlinked, and its cell is marked as well as the
    /// form.
    /// </summary>
    [Fact]
    public void RepeaterTouchingOnlyADrill_IsNotReached()
    {
        using var workshop = Open(("Drill", 2, 0), ("Link", 3, 0));

        Assert.True(workshop.Form("Drill").IsCorrect);
        Assert.False(workshop.Form("Link").IsCorrect);
        Assert.Null(workshop.Form("Link").ConnectedRigidbody);
        Assert.True(workshop.Grid[3, 0].Uncorrect);
    }

    [Fact]
    public void TwoEnginesThatCanStay_TheFirstListedIsTheRoot()
    {
        // The second engine fills columns 2 and 3. Form("Drill") is the one below it at (2, 3),
        // and Form("Drill", 1) is the one below the root at (2, 0), so the order of this list
        // decides which drill each assertion reads.
        using var workshop = Open(("Engine", 0, 2), ("Drill", 2, 3), ("Drill", 2, 0));
        var (root, other) = (workshop.Form("Engine"), workshop.Form("Engine", 1));

        Assert.True(root.IsCorrect);
        Assert.False(other.IsCorrect);
        Assert.Null(other.ConnectedRigidbody);
        // A drill under the second engine hangs from a frame that is not correct.
        Assert.False(workshop.Form("Drill").IsCorrect);
        Assert.True(workshop.Form("Drill", 1).IsCorrect);
    }

    [Fact]
    public void NoEngineOnTheGrid_NothingIsReached_ButPartsMayStillPassTheirOwnRule()
    {
        // Starts the workshop directly, because Open would add an engine. Without a root the link
        // is not reached, so the drill below it fails too and its animation stands at speed 0
        // instead of the 1.5 of a correct drill.
        using var workshop = TestWorkshop.Start(4, 4, Parts, [("Link", 0, 0), ("Drill", 1, 0), ("Outer", 3, 3)]);
        workshop.Host.StepFrame();

        Assert.False(workshop.Form("Link").IsCorrect);
        Assert.False(workshop.Form("Drill").IsCorrect);
        Assert.Equal(0f, workshop.Form("Drill").Object.FindInChildren<AnimationController>()!.GetFloat("Speed"));
        Assert.Equal("", workshop.Store.Layout);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Candidates_AreMarkedInSceneOrder_WithoutASecondPass(bool innerFirst, bool outerCorrect)
    {
        (string, int, int) inner = ("Inner", 2, 0), outer = ("Outer", 3, 0);
        // Inner touches the engine and passes in either order, while Outer at (3, 0) touches only
        // Inner. Listed first, Outer is judged while Inner is not yet marked, and it is not looked
        // at again once Inner passes.
        using var workshop = Open(innerFirst ? [inner, outer] : [outer, inner]);

        Assert.True(workshop.Form("Inner").IsCorrect);
        Assert.Equal(outerCorrect, workshop.Form("Outer").IsCorrect);
    }

    /// <summary>The colour a form's first cube is drawn in now.</summary>
    private static Color Drawn(FormConstructor form) => form.Object.FindInChildren<MeshRenderer>()!.SharedMaterials[0].Color;

    [Fact]
    public void APartThatDoesNotCount_IsDrawnFadedOnTheGrid_AndInItsOwnColoursOnceItCounts()
    {
        // A link under the drill is not reached; a drill beside the engine has no frame above it.
        using var workshop = Open(("Drill", 2, 0), ("Link", 3, 0), ("Drill", 0, 2));
        var (link, loose, sound) = (workshop.Form("Link"), workshop.Form("Drill", 1), workshop.Form("Drill"));
        var own = Drawn(sound);

        // The faded look must mirror correctness on every form, the engine included, and not just
        // on the two parts picked out below.
        Assert.All(workshop.Forms, f => Assert.Equal(!f.IsCorrect, f.LooksUnable));
        Assert.True(link.LooksUnable);
        Assert.True(loose.LooksUnable);
        Assert.All([link, loose], f => Assert.True(Drawn(f).A < 1f));
        Assert.Equal(1f, own.A);

        // Picked up, the loose drill looks like itself in the hand; dropped under the engine it counts and stays so.
        workshop.Host.PointerDown(workshop.ScreenPoint(loose.Object.Position));
        // Press, move and release each get a frame of their own, so that the look can be checked
        // while the part is still in the hand. A single Drag call would leave no place for that
        // check.
        workshop.Host.StepFrame();
        Assert.False(loose.LooksUnable);
        Assert.Equal(own, Drawn(loose));
        workshop.Host.PointerMove(workshop.ScreenPoint(workshop.Cell(2, 1)));
        workshop.Host.StepFrame();
        workshop.Host.PointerUp(workshop.ScreenPoint(workshop.Cell(2, 1)));
        workshop.Host.StepFrame();

        Assert.True(loose.IsCorrect);
        Assert.False(loose.LooksUnable);
        Assert.Equal(own, Drawn(loose));
        Assert.True(link.LooksUnable);
    }

    [Fact]
    public void PressAndReleaseWithoutMoving_SnapsBackOntoTheSameCells_AndSavesAgain()
    {
        using var workshop = Open(("Drill", 2, 1));
        var drill = workshop.Form("Drill");
        var saved = workshop.Store.Layout;
        // Overwrites the stored value first, so the final comparison can hold only if the drop
        // writes the layout again, even though no cell has changed.
        workshop.Host.Runtime.Preferences.SetString(ProgressKeys.Grid, "");

        workshop.Drag(drill.Object.Position, drill.Object.Position);

        Assert.Same(drill, workshop.Grid[2, 1].Form);
        Assert.True(drill.IsCorrect);
        Assert.Equal(saved, workshop.Store.Layout);
    }

    [Fact]
    public void DroppedWhereItTouchesNothing_APartKeepsItsOldLink_AndTheLeftCellWarnsWhenSearched()
    {
        using var workshop = Open(("Drill", 0, 2));
        var drill = workshop.Form("Drill");
        // Beside the engine, with nothing above: linked, but not correct; its cell stays marked not correct.
        Assert.False(drill.IsCorrect);
        // Touching the engine's side is enough for a link but not for correctness, because a drill
        // needs a frame above it. The two results are therefore asserted separately, both here and
        // after the drop.
        Assert.Same(Body(workshop.Form("Engine")), drill.ConnectedRigidbody);

        workshop.Drag(drill.Object.Position, workshop.Cell(5, 3));

        Assert.Same(drill, workshop.Grid[5, 3].Form);
        Assert.Same(Body(workshop.Form("Engine")), drill.ConnectedRigidbody);
        // Takes every warning in the recent log, including those from before the drop, so a new
        // warning anywhere on this path changes the count. The first one must name the cell that
        // the drill left.
        var warnings = workshop.Host.Runtime.Log.Recent.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains("(0, 2)", warnings[0].Message);
    }

    [Fact]
    public void DroppedOffTheGrid_APartFliesBackToItsButton_AndTheCountRises()
    {
        using var workshop = Open(("Drill", 2, 0));
        var drill = workshop.Form("Drill");
        var button = workshop.Button("Drill");
        Assert.Equal(1, button.Count);

        // Three units left of column 0 is outside the grid. The part is removed only when its
        // flight ends, so time has to pass before the count goes from 1 to 2. The owned number
        // includes parts on the grid and in stock.
        workshop.Drag(drill.Object.Position, workshop.Cell(2, 0) + new System.Numerics.Vector3(-3f, 0f, 0f));
        workshop.Host.StepSeconds(0.2);

        Assert.True(drill.Object.IsDead);
        Assert.Equal(2, button.Count);
        Assert.Equal(2, workshop.Store.Owned("Drill"));
        Assert.DoesNotContain("Drill", workshop.Store.Layout);
    }

    [Fact]
    public void DroppingAnEngineOnTheGrid_SendsTheOtherEngineBack()
    {
        using var workshop = Open(("Engine", 3, 2));
        var (first, dropped) = (workshop.Form("Engine"), workshop.Form("Engine", 1));

        // Both engines are out of stock at first, so the count of 1 at the end comes from the one
        // sent back. The dropped engine is then the only one left and becomes correct as the root.
        workshop.Drag(dropped.Object.Position, workshop.FormPosition("Engine", 4, 2));
        workshop.Host.StepSeconds(0.2);

        Assert.True(first.Object.IsDead);
        Assert.True(dropped.IsCorrect);
        Assert.Equal(1, workshop.Button("Engine").Count);
        Assert.Equal([dropped], workshop.Forms);
    }

    [Fact]
    public void APartCaughtOnItsWayBack_IsDraggedAgain_AndCountedOutOfStockOnce()
    {
        using var workshop = Open(("Drill", 2, 0));
        var drill = workshop.Form("Drill");
        workshop.Drag(drill.Object.Position, workshop.Cell(2, 0) + new System.Numerics.Vector3(-3f, 0f, 0f));

        // No time is stepped between the two drags, so the drill is still on its way and its
        // position is read afresh here. The wait that follows outlasts the flight, which shows
        // that the catch cancelled the removal. The count stays at 1: two owned, one on the grid.
        workshop.Drag(drill.Object.Position, workshop.Cell(2, 1));
        workshop.Host.StepSeconds(0.3);

        Assert.False(drill.Object.IsRemoved);
        Assert.Same(drill, workshop.Grid[2, 1].Form);
        Assert.True(drill.IsCorrect);
        Assert.Equal(1, workshop.Button("Drill").Count);
    }

    [Fact]
    public void ATurbineBesideTheEngine_Burns_AndItsFlamesGoOutWhereItTouchesNothing()
    {
        using var workshop = Open(("Turbine", 0, 2));
        var turbine = workshop.Form("Turbine");
        var booster = turbine.Object.Find<SingleBooster>()!;
        Assert.True(turbine.IsCorrect);
        Assert.True(booster.IsActive);
        Assert.True(booster.BoostParticles[0].IsPlaying);

        // The booster follows correctness: moving the turbine from the engine's side to the far
        // corner must clear its active flag and stop its particles as well.
        workshop.Drag(turbine.Object.Position, workshop.Cell(5, 3));

        Assert.False(turbine.IsCorrect);
        Assert.False(booster.IsActive);
        Assert.False(booster.BoostParticles[0].IsPlaying);
    }
}
