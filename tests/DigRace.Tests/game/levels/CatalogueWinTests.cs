using DigRace.Game.Content;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Playtest;
using DigRace.Game.Workshop;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.Levels;

/// <summary>
/// Every fixed level can be won by a player who steers well, with the machine an ordinary player has built by
/// then out of the money the earlier wins paid: bought in the shop and dropped on the grid with the pointer,
/// then raced by the scripted player who steers through the softest blocks below.
/// </summary>
public sealed class CatalogueWinTests
{
    private static readonly (int Row, int Column) UnderEngine = (GridPlan.StartEngineRow + 2, GridPlan.StartEngineColumn);
    // On top of the engine, where they keep the machine as narrow as its drills.
    private static readonly (string, int, int) LeftTurbine = ("Turbine", GridPlan.StartEngineRow - 1, GridPlan.StartEngineColumn);
    private static readonly (string, int, int) RightTurbine = ("Turbine", GridPlan.StartEngineRow - 1, GridPlan.StartEngineColumn + 1);

    /// <summary>
    /// The machine an ordinary player races from a level on, around the start layout's engine: a second drill
    /// beside the first, then two turbines on top of the engine.
    /// </summary>
    private static readonly (int FromLevel, (string Part, int Row, int Column)[] Parts)[] Machines =
    [
        (0, [(PartCatalogue.DrillName, UnderEngine.Row, UnderEngine.Column), (PartCatalogue.DrillName, UnderEngine.Row, UnderEngine.Column + 1)]),
        (1, [(PartCatalogue.DrillName, UnderEngine.Row, UnderEngine.Column), (PartCatalogue.DrillName, UnderEngine.Row, UnderEngine.Column + 1), LeftTurbine]),
        (2, [(PartCatalogue.DrillName, UnderEngine.Row, UnderEngine.Column), (PartCatalogue.DrillName, UnderEngine.Row, UnderEngine.Column + 1), LeftTurbine, RightTurbine]),
    ];

    public static TheoryData<int> FixedLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelLibrary.Bundled.Fixed.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(FixedLevels))]
    public void FixedLevel_IsWonBySteering_WithAMachineTheEarlierWinsPaidFor(int index)
    {
        var library = LevelLibrary.Bundled;
        // What the earlier wins paid at the least: the starting money and the poorest chest of each.
        var earned = WorkshopContent.StartingMoney + library.Fixed.Take(index).Sum(l => l.Chests.Min(c => c.MinCoins));
        // The parts bought on earlier levels are owned: a kind's count is the most any earlier machine used.
        var owned = Machines.Where(m => m.FromLevel < index).SelectMany(m => m.Parts.GroupBy(p => p.Part, (part, all) => (part, count: all.Count())))
            .GroupBy(p => p.part, (part, counts) => (part, count: Math.Max(counts.Max(c => c.count), Design(part).Stock)))
            .ToList();
        var spent = owned.Sum(p => (p.count - Design(p.part).Stock) * Design(p.part).Cost);
        Assert.True(spent <= earned, $"the machines before level {index + 1} cost {spent}, more than the {earned} earned");
        using var run = GameRun.Fresh(store =>
        {
            store.SetInt(ProgressKeys.CurrentLevel, index);
            store.SetInt(ProgressKeys.Money, earned - spent);
            foreach (var (part, count) in owned) store.SetInt(ProgressKeys.FormButton(part), count);
        });
        Assert.Equal(library.Fixed[index].Name, run.Game.CurrentLevelTemplate!.Object.Name);

        run.Ready();
        var machine = Machines.Last(m => m.FromLevel <= index).Parts;
        foreach (var (part, row, column) in machine)
        {
            OpenTabOf(run, part);
            WorkshopDriver.BuyOrTakeAndDrop(run, part, row, column);
        }
        Assert.Equal(machine.Length + 1, run.Find<DigRace.Game.Workshop.Grid>().GetForms().Count);
        Assert.True(run.Preferences.GetInt(ProgressKeys.Money) >= 0);

        run.ArmRace();
        var outcome = ScriptedRace.Play(run.Host, StickPlay.Steered);
        Assert.True(outcome.PlayerWon, $"{library.Fixed[index].Name}: the steered player wins (decided after {outcome.Seconds:0.#} s)");
    }

    private static PartDesign Design(string part) => PartCatalogue.Parts.Single(p => p.Name == part);

    /// <summary>Clicks the shop tab that lists <paramref name="part"/>'s kind, as a player looking for it does.</summary>
    private static void OpenTabOf(GameRun run, string part)
    {
        var kind = Design(part).Kind;
        var caption = WorkshopShop.Tabs.Skip(1).First(t => (t.Kinds & kind) == kind).Caption;
        run.Click(run.Scene.FindAll<DigRace.Platform.UI.UiButton>().Single(b => b.Object.Name == caption));
        run.Host.StepFrame();
    }
}
