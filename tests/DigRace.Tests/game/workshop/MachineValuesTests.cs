/*
 * Checks the numbers that the workshop shows about a machine: capacity, speed, power and strength,
 * the gauge that draws one of them, and the choice of the next part to unlock. The label tests
 * pass WithLabels as the configure step, so the grid has text objects to write to when the first
 * frame runs. The gauge is built in a bare scene without a workshop. The parts' levels decide
 * which of them count as unlocked and which can be a target.
 */
using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Workshop;
using DigRace.Platform.Presentation;
using DigRace.Platform.UI;
using DigRace.Tests.Support;

namespace DigRace.Tests.Game.Workshop;

public sealed class MachineValuesTests
{
    /// <summary>
    /// An unusual colour, so the capacity label can match it only by copying it from the speed
    /// label.
    /// </summary>
    private static readonly Color SpeedColor = new(0.2f, 0.9f, 0.3f);

    /// <summary>
    /// Copies a part design under a new name. A level above 0 keeps it locked in these tests, where
    /// the last opened level is 0.
    /// </summary>
    private static PartDesign Later(PartDesign design, string name, int level, int power) =>
        design with { Name = name, Level = level, Power = power };

    /// <summary>
    /// Gives the grid its four labels and a capacity table with the single entry 3, which puts the
    /// limit within reach of a handful of parts.
    /// </summary>
    private static void WithLabels(Grid grid)
    {
        UiText Label(string name) => grid.Scene.CreateObject(name).AddComponent<UiText>();
        grid._capacityText = Label("Capacity");
        grid._speedText = Label("Speed");
        grid._speedText.Color = SpeedColor;
        grid._powerText = Label("Power");
        grid._strengthText = Label("Strength");
        grid._capacity = [3];
    }

    [Fact]
    public void Labels_SumTheCorrectParts_AgainstTheBestUnlockedPartOfEachKind_AndTurnRedWhenFull()
    {
        PartDesign[] parts =
        [
            TestParts.Engine(), TestParts.Turbine(power: 4), TestParts.Turbine("BigTurbine", power: 7), TestParts.Drill(power: 5),
            Later(TestParts.Drill(), "LockedDrill", level: 3, power: 20), TestParts.Link(),
        ];
        using var workshop = TestWorkshop.Start(5, 4, parts, [("Engine", 0, 0), ("Turbine", 0, 2), ("Drill", 2, 0), ("Link", 4, 3)], WithLabels);
        workshop.Host.StepFrame();
        var grid = workshop.Grid;

        // The link is on the grid but not reached: it fills the grid without adding to any value.
        Assert.Equal(4, grid.Capacity);
        Assert.True(grid.IsFull);
        Assert.Equal("CAPACITY: 4/3", grid._capacityText!.Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), grid._capacityText.Color);
        Assert.Equal("SPEED: 4/7", grid._speedText!.Text);
        Assert.Equal("POWER: 10/10", grid._powerText!.Text);
        Assert.Equal("STRENGTH: 5/5", grid._strengthText!.Text);
        Assert.True(grid._speedText.Object.ActiveSelf);
    }

    [Fact]
    public void BelowCapacity_TheCapacityLabelTakesTheSpeedLabelsColour_AndWithoutTurbinesSpeedIsHidden()
    {
        using var workshop = TestWorkshop.Start(4, 4, [TestParts.Engine(), TestParts.Drill()], [("Engine", 0, 0)], WithLabels);
        workshop.Host.StepFrame();
        var grid = workshop.Grid;

        Assert.False(grid.IsFull);
        Assert.Equal("CAPACITY: 1/3", grid._capacityText!.Text);
        Assert.Equal(SpeedColor, grid._capacityText.Color);
        // No turbine exists in this part list, so the best speed is 0 and the label is switched
        // off, though its text is still written. Strength stays meaningful at 0/5, because a drill
        // is unlocked but not placed.
        Assert.False(grid._speedText!.Object.ActiveSelf);
        Assert.Equal("SPEED: 0/0", grid._speedText.Text);
        Assert.Equal("STRENGTH: 0/5", grid._strengthText!.Text);
    }

    /// <summary>
    /// The full track stands for twice the best part, which is why the tick sits in the middle.
    /// With a best of 5, a value of 3 fills 3/10 of it and 40 stops at the full width. A best of 0
    /// gives an empty track and hides the tick.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 1f)]
    [InlineData(5, 5, 0.5f)]
    [InlineData(3, 5, 0.3f)]
    [InlineData(40, 5, 1f)]
    [InlineData(0, 5, 0f)]
    [InlineData(0, 0, 0f)]
    public void Gauge_ShowsTheValueInWords_AndFillsPastTheTickOfOneBestPart(int value, int best, float filled)
    {
        // Assigned inside the scene callback, which has to run during Start for the calls below to
        // work.
        StatGauge gauge = null!;
        using var host = TestWorld.Start(scene =>
        {
            var hud = scene.CreateObject("Hud");
            hud.AddComponent<Canvas>();
            hud.AddComponent<UiRect>(r => r.Stretch());
            var area = scene.CreateObject("Stats", hud);
            area.AddComponent<UiRect>(r => r.Place(Vector2.Zero, Vector2.Zero, new Vector2(520f, 56f)));
            gauge = WorkshopStats.Build(scene, area).Strength;
        });
        gauge.Show("STRENGTH", value, best);

        Assert.Equal($"STRENGTH: {value}", gauge._label.Text);
        var width = gauge._track.Size.X;
        // An empty gauge may hide its fill object without resizing it, so a hidden fill is read as
        // width 0.
        Assert.Equal(width * filled, gauge._fill.Object.ActiveSelf ? gauge._fill.Size.X : 0f, 3);
        Assert.Equal(best > 0, gauge._tick.Object.ActiveSelf);
        Assert.Equal(width / 2f, gauge._tick.AnchoredPosition.X, 3);
    }

    [Fact]
    public void CapacityTable_IsReadAtTheLevelClampedToIt()
    {
        using var workshop = TestWorkshop.Start(2, 2, [TestParts.Link()], configure: g => g._capacity = [3, 5, 8]);
        var grid = workshop.Grid;

        // The level is the index into the table: -1 is raised to 0 and gives 3, and 7 is lowered
        // to 2 and gives 8.
        Assert.Equal([3, 3, 5, 8, 8], new[] { -1, 0, 1, 2, 7 }.Select(grid.GetLevelCapacity));
    }

    [Fact]
    public void UnlockTargets_LowestLevelAbove_ByKindPriority_AndTheLastOpened()
    {
        PartDesign[] parts =
        [
            TestParts.Drill(), TestParts.Engine(),
            Later(TestParts.Drill(), "LateDrill", 2, 9), Later(TestParts.Engine(), "LateEngine", 2, 9),
            Later(TestParts.Link(), "LaterLink", 3, 0),
        ];
        using var workshop = TestWorkshop.Start(2, 2, parts);
        workshop.Host.StepFrame();
        var grid = workshop.Grid;

        // LateDrill and LateEngine share the lowest locked level, 2. The engine wins by kind
        // although the drill is listed first, and LaterLink at level 3 is not considered yet.
        Assert.Equal("LateEngine", grid.GetTargetButton()!.Object.Name);
        Assert.Equal(0, grid.GetLastOpenedButton()!.Level);
        Assert.Same(workshop.Button("LateDrill"), grid.GetButtonByForm(workshop.Button("LateDrill").Form));

        // A block at the same level goes ahead of the engine even though it is listed last, so the
        // order is by kind and not by position in the list.
        using var withBlock = TestWorkshop.Start(2, 2, [.. parts, Later(TestParts.Block("LateBlock", RequiredType.Nothing, 0), "LateBlock", 2, 0)]);
        withBlock.Host.StepFrame();
        Assert.Equal("LateBlock", withBlock.Grid.GetTargetButton()!.Object.Name);

        // With every part at level 0 nothing is left to unlock, and callers must expect null.
        using var allOpen = TestWorkshop.Start(2, 2, [TestParts.Drill(), TestParts.Engine()]);
        allOpen.Host.StepFrame();
        Assert.Null(allOpen.Grid.GetTargetButton());
    }
}
