/*
 * Plays the assembly of a first machine in the real game scene and checks what follows from it:
 * stock, highlights, capacity and strength texts, the saved layout and whether the race may start.
 * Parts are moved through WorkshopDriver or raw pointer calls, and the results are read from the
 * grid, the forms and the preferences. The other tests reload the scene from the saved layout and
 * try to start with a misplaced drill.
 */
using DigRace.Game;
using DigRace.Game.Content;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Workshop;

/// <summary>The workshop of the real game scene, played with injected pointer input.</summary>
public sealed class WorkshopFlowTests
{
    [Fact]
    public void NewPlayer_DragsTheDrillUnderTheEngine_AndBuysABlock_TheLayoutIsSaved_AndTheRaceMayStart()
    {
        using var run = GameRun.Fresh().Ready();
        var builder = run.Find<DrillPowerController>();
        // The start layout has an engine but no drill, which is not enough to race.
        Assert.False(builder.CanBuildDrill());
        var drillButton = WorkshopDriver.Button(run, PartCatalogue.DrillName);

        run.Host.PointerDown(GameRun.Centre(drillButton));
        run.Host.StepFrame();
        // The button hides while its last part is in hand and shows again after the drop, even
        // with a stock of 0.
        Assert.False(drillButton.Object.ActiveSelf);
        Assert.Equal(0, drillButton.Count);
        var grid = run.Find<Grid>();
        // While the drill is held, the cells it could work in light up: columns 2 and 3 lie under
        // the engine, column 1 does not.
        Assert.True(grid[3, 2].IsHighlighted);
        Assert.True(grid[3, 3].IsHighlighted);
        Assert.False(grid[3, 1].IsHighlighted);
        run.Host.PointerUp(GameRun.Centre(drillButton));
        run.Host.StepFrame();
        // Dropped where it was taken, off the grid: it flies back into stock.
        run.Host.StepSeconds(0.3);
        Assert.Equal(1, drillButton.Count);

        WorkshopDriver.PlaceFirstDrill(run);

        var drill = run.Scene.FindAll<FormConstructor>().Single(f => f.Type == BlockType.Drill);
        Assert.True(drill.IsCorrect);
        Assert.Same(drill, grid[3, 2].Form);
        Assert.True(drillButton.Object.ActiveSelf);
        Assert.Equal(0, drillButton.Count);
        Assert.True(builder.CanBuildDrill());
        var layout = run.Preferences.GetString(ProgressKeys.Grid);
        // The layout is a row of JSON objects joined by semicolons, one for each form with the
        // engine first, and not a single JSON document.
        Assert.StartsWith("{\"ButtonName\":\"Engine\",\"FormPosition\":{", layout);
        Assert.Contains(";{\"ButtonName\":\"Drill\",\"FormPosition\":{", layout);
        // Capacity counts forms and not cells: engine and drill make 2.
        Assert.Equal("CAPACITY: 2/3", grid._capacityText!.Text);
        Assert.Equal("STRENGTH: 5", grid._strengthText!.Text);
        Assert.Equal((5, 5), (grid._strengthGauge!.Value, grid._strengthGauge.Mark));
        Assert.False(grid[3, 2].IsHighlighted);

        // A block bought with the starting money and dropped beside the engine is saved with the machine.
        WorkshopDriver.BuyOrTakeAndDrop(run, "Block", GridPlan.StartEngineRow, GridPlan.StartEngineColumn - 1);
        // The drill came from stock and cost nothing, so only the block's price of 10 is gone.
        Assert.Equal(WorkshopContent.StartingMoney - 10, run.Preferences.GetInt(ProgressKeys.Money));
        Assert.True(run.Scene.FindAll<FormConstructor>().Single(f => f.Button?.Object.Name == "Block").IsCorrect);
        Assert.Contains("{\"ButtonName\":\"Block\",\"FormPosition\":{", run.Preferences.GetString(ProgressKeys.Grid));
        Assert.Equal("CAPACITY: 3/3", grid._capacityText.Text);
    }

    [Fact]
    public void TheMachine_IsWhereThePlayerLeftIt_AfterARestart()
    {
        using var run = GameRun.Fresh().Ready();
        WorkshopDriver.PlaceFirstDrill(run);
        // Position and layout are noted before the reload, because the forms of the old scene go
        // with it.
        var engine = run.Scene.FindAll<FormConstructor>().Single(f => f.Type == BlockType.Engine).Object.Position;
        var saved = run.Preferences.GetString(ProgressKeys.Grid);

        run.Runtime.LoadScene(GameScenes.GameSceneName);
        run.StepUntilReloaded("the game scene loads again");
        // The reloaded scene starts with its blackout again, so the shop has to be waited for a
        // second time.
        run.Ready();

        var forms = run.Scene.FindAll<FormConstructor>();
        // Forms are rebuilt in the order in which they were saved.
        Assert.Equal([BlockType.Engine, BlockType.Drill], forms.Select(f => f.Type));
        Assert.All(forms, f => Assert.True(f.IsCorrect));
        Assert.Equal(engine, forms[0].Object.Position);
        Assert.Same(forms[1], run.Find<Grid>()[3, 2].Form);
        Assert.Equal(saved, run.Preferences.GetString(ProgressKeys.Grid));
        // A part standing in the machine still counts as taken after the reload and is not handed
        // out again.
        Assert.Equal(0, WorkshopDriver.Button(run, PartCatalogue.DrillName).Count);
        Assert.True(run.Find<DrillPowerController>().CanBuildDrill());
    }

    [Fact]
    public void StartCommand_WithoutACorrectFirstDrill_ShowsTheBadAssemblyWarning()
    {
        using var run = GameRun.Fresh().Ready();
        // Cell (4, 4) is on the grid but away from the engine, so the drill stays there without
        // being correct.
        WorkshopDriver.BuyOrTakeAndDrop(run, PartCatalogue.DrillName, 4, 4);
        Assert.False(run.Scene.FindAll<FormConstructor>().Single(f => f.Type == BlockType.Drill).IsCorrect);

        run.Game.StartDigPart();
        run.Host.StepSeconds(1.5);

        Assert.Equal(AnimationShown, run.Find<UIController>()._badAssembleWarning.CurrentState);
        // The assembly event is the only one logged, so the refused command did not open the next
        // part of the level.
        Assert.Equal(["level_started 1 Assemble part"], run.LevelEvents());
    }

    private const string AnimationShown = DigRace.Platform.Animation.AnimationPresets.Shown;
}
