using DigRace.Game.Workshop;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Workshop;

/// <summary>Whether the race may start, on a 6 × 4 grid whose engine stands on the top-left 2 × 2 cells.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class MachineBuilderTests
{
    // Under the engine a drill is correct; in the bottom-right corner it hangs from nothing.
    private static readonly (string, int, int) Attached = ("Drill", 2, 0), Loose = ("Drill", 5, 3);

    public static TheoryData<string, (string, int, int)[], bool> Layouts => new()
    {
        { "no drill", [], false },
        { "one attached drill", [Attached], true },
        { "one loose drill", [Loose], false },
        { "only the second drill listed is attached", [Loose, Attached], false },
        { "the first drill listed is attached", [Attached, Loose], true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void CanBuildDrill_AsksOnlyTheFirstDrillListed(string what, (string, int, int)[] drills, bool canRace)
    {
        DrillPowerController? builder = null;
        using var workshop = TestWorkshop.Start(6, 4, [TestParts.Engine(), TestParts.Drill()], [("Engine", 0, 0), .. drills],
            grid => builder = grid.Scene.CreateObject("Builder").AddComponent<DrillPowerController>());
        workshop.Host.StepFrame();

        Assert.True(canRace == builder!.CanBuildDrill(), what);
    }
}
