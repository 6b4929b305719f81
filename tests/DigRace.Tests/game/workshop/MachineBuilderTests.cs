using System.Numerics;
using DigRace.Game.Workshop;
using DigRace.Platform.Services;
using DigRace.Tests.Game.Race;

namespace DigRace.Tests.Game.Workshop;

/// <summary>The layout turned into a vehicle, on a 6 × 4 grid whose engine stands on the top-left 2 × 2 cells.</summary>
public sealed class MachineBuilderTests
{
    // Under the engine a drill is correct; in the bottom-right corner it hangs from nothing.
    private static readonly (string, int, int) Attached = ("Drill", 2, 0), Loose = ("Drill", 5, 3);

    /// <summary>A drill that may stand anywhere, so a layout can race-check without an engine.</summary>
    private static readonly PartDesign FreeDrill = new("FreeDrill", "FREE", BlockType.Drill, ["X"], RequiredType.Nothing, 0, 0, 0,
        Level: 0, Cost: 0, Power: 5, Stock: 1);

    public static TheoryData<string, (string, int, int)[], bool> Layouts => new()
    {
        { "no drill", [("Engine", 0, 0)], false },
        { "one attached drill", [("Engine", 0, 0), Attached], true },
        { "one loose drill", [("Engine", 0, 0), Loose], false },
        { "only the second drill listed is attached", [("Engine", 0, 0), Loose, Attached], false },
        { "the first drill listed is attached", [("Engine", 0, 0), Attached, Loose], true },
        { "a correct drill but no engine on the grid", [("FreeDrill", 3, 3)], false },
        { "a correct drill and the engine", [("Engine", 0, 0), ("FreeDrill", 3, 3)], true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void CanBuildDrill_AsksTheFirstDrillListed_AndNeedsAnEngineOnTheGrid(string what, (string, int, int)[] layout, bool canRace)
    {
        using var machine = TestMachine.Start(6, 4, [TestParts.Engine(), TestParts.Drill(), FreeDrill], layout);

        Assert.True(canRace == machine.Builder.CanBuildDrill(), what);
    }

    [Fact]
    public void Build_GathersTheCorrectFormsUnderTheEngine_StripsEveryForm_AndStopsTheDrag()
    {
        using var machine = TestMachine.Start(6, 4,
            [TestParts.Engine(), TestParts.Drill(), TestParts.Turbine(), TestParts.Block("Block", RequiredType.Any, TestParts.Frame)],
            [("Engine", 0, 0), ("Drill", 2, 0), ("Turbine", 1, 2), ("Block", 0, 2), ("Block", 5, 3)]);
        var forms = machine.Workshop.Forms;
        var loose = machine.Workshop.Form("Block", 1);
        Assert.False(loose.IsCorrect);
        var loosePosition = loose.Object.Position;

        var engine = machine.Builder.BuildAndReturnEngine();

        Assert.Same(machine.Workshop.Form("Engine").Object, engine);
        foreach (var part in new[] { "Drill", "Turbine", "Block" })
            Assert.Same(engine, machine.Workshop.Form(part).Object.Parent);
        Assert.Null(loose.Object.Parent);
        // The forms answer until the end of the frame, so the machine control can still read their links.
        Assert.All(forms, form => Assert.True(form.IsRemoved && !form.IsDead));
        Assert.False(machine.Workshop.Mover.Enabled);

        machine.Host.StepFrame();
        Assert.Empty(machine.Scene.FindAll<FormConstructor>());
        Assert.Equal(loosePosition, loose.Object.Position);
    }

    [Fact]
    public void EngineOffset_IsTakenToTheCellWhereTheLowestRowAndTheRightmostColumnCross()
    {
        // The drill gives the lowest row (2), the links the rightmost column (3); cell (2, 3) itself is empty.
        using var machine = TestMachine.Start(6, 4, [TestParts.Engine(), TestParts.Drill(), TestParts.Link()],
            [("Engine", 0, 0), ("Drill", 2, 0), ("Link", 0, 2), ("Link", 0, 3)]);
        var enginePosition = machine.Workshop.Form("Engine").Object.Position;

        machine.Builder.BuildAndReturnEngine();

        var expected = enginePosition - machine.Workshop.Grid[2, 3].Object.Position;
        var offset = machine.Builder.EngineToLowestDiffrence;
        Assert.Equal(new Vector3(expected.X, expected.Y, 0f), offset);
        Assert.Contains(machine.Host.Runtime.Log.Recent, e => e.Level == LogLevel.Info && e.Message == "2, 3");
    }

    [Fact]
    public void Boosters_AddTheirBonusesToThePlayersSpeeds()
    {
        // Power 10 gives each turbine a movement bonus of 2 and a rotation bonus of 10.
        using var machine = TestMachine.Start(6, 4, [TestParts.Engine(), TestParts.Drill(), TestParts.Turbine(power: 10)],
            [("Engine", 0, 0), ("Drill", 2, 0), ("Turbine", 0, 2), ("Turbine", 1, 2)]);
        var player = machine.Player;
        var (speed, rotation) = (player.MovementSpeed, player.RotationSpeed);

        var engine = machine.Builder.BuildAndReturnEngine();
        machine.Builder.SetUpDrillPower(engine);

        Assert.Equal(speed + 4f, player.MovementSpeed, 4);
        Assert.Equal(rotation + 20, player.RotationSpeed);
    }
}
