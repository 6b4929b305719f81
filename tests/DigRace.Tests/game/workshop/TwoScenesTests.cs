using DigRace.Game.Workshop;
using DigRace.Platform.UI;

namespace DigRace.Tests.Game.Workshop;

/// <summary>
/// Two workshops alive side by side, as tests keep them: B ran last on this thread, so the grid's static names
/// B's grid, yet everything done in A is judged in A, and a frame of A makes the static name A's.
/// </summary>
public sealed class TwoScenesTests
{
    private static readonly PartDesign[] Parts = [TestParts.Engine(), TestParts.Link(), TestParts.Drill()];

    private static TestWorkshop Open(params (string, int, int)[] layout)
    {
        var workshop = TestWorkshop.Start(6, 4, Parts, layout);
        workshop.Host.StepFrame();
        return workshop;
    }

    [Fact]
    public void PressAndReleaseInA_JudgesTheDrillAgainstAsGrid_AndAShopPressFeedsAsDrag()
    {
        using var a = Open(("Engine", 0, 0), ("Drill", 2, 0));
        using var b = Open();
        Assert.Same(b.Grid, Grid.Instance);

        var drill = a.Form("Drill");
        var place = a.FormPosition("Drill", 2, 0);
        a.Drag(place, place);
        Assert.True(drill.IsCorrect);
        Assert.True(drill.CanStay);

        var button = a.Button("Link");
        button.OnPointerPress(new PointerEvent(a.ScreenPoint(TestWorkshop.ButtonPlace), null));
        Assert.NotNull(a.Mover.Form);
        Assert.Same(a.Scene, a.Mover.Form!.Scene);
        Assert.Null(b.Mover.Form);

        a.Host.StepFrame();
        Assert.Same(a.Grid, Grid.Instance);
    }

    [Fact]
    public void RemovingTheScene_ClearsTheStaticsThatPointAtIt()
    {
        var a = Open();
        Assert.Same(a.Grid, Grid.Instance);
        a.Dispose();
        Assert.Null(Grid.Instance);
    }
}
