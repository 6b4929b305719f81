using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.Levels;

/// <summary>
/// Every fixed level can be won by a player who steers well, with the machine an ordinary player has built by
/// then out of the money the earlier wins paid: bought in the shop and dropped on the grid with the pointer,
/// then raced with the stick down through the softest blocks below.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class CatalogueWinTests
{
    private static readonly (int Row, int Column) UnderEngine = (WorkshopContent.StartEngineRow + 2, WorkshopContent.StartEngineColumn);
    // On top of the engine, where they keep the machine as narrow as its drills.
    private static readonly (string, int, int) LeftTurbine = ("Turbine", WorkshopContent.StartEngineRow - 1, WorkshopContent.StartEngineColumn);
    private static readonly (string, int, int) RightTurbine = ("Turbine", WorkshopContent.StartEngineRow - 1, WorkshopContent.StartEngineColumn + 1);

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
        var seconds = SteerToTheEnd(run);
        Assert.True(run.Game.FinState == 1, $"{library.Fixed[index].Name}: the steered player wins (decided after {seconds:0.#} s)");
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

    /// <summary>Pixels from the stick's centre: past its rim, so the stick is pushed all the way.</summary>
    private const float Reach = 200f;

    /// <summary>Holds the stick down, leaning toward the softest column below the machine, until the race is decided.</summary>
    internal static double SteerToTheEnd(GameRun run, double timeoutSeconds = 150)
    {
        var host = run.Host;
        var stick = GameRun.Centre(run.Find<UIController>()._movementJoyStick);
        var started = host.Runtime.Clock.Time;
        host.PointerDown(stick);
        host.StepFrame();
        host.PointerMove(stick + new Vector2(0f, Reach));
        host.StepFrame();
        var blocks = run.Scene.FindAll<SingleDigBlock>();
        var field = (blocks.Min(b => b.Object.Position.X), blocks.Max(b => b.Object.Position.X));
        var frames = 0;
        host.StepUntil(() =>
        {
            if (frames++ % 10 == 0) host.PointerMove(stick + Reach * Lean(run, blocks, field));
            return run.Game.FinState != 0;
        }, "the race is decided", timeoutSeconds);
        return host.Runtime.Clock.Time - started;
    }

    /// <summary>Down, leaning toward the column whose next rows below hold the least density; a detour costs.</summary>
    private static Vector2 Lean(GameRun run, IReadOnlyList<SingleDigBlock> blocks, (float Left, float Right) field)
    {
        var root = run.Game.PlayerEngine!.Position;
        var (target, best) = (root.X, float.MaxValue);
        for (var side = -3; side <= 3; side++)
        {
            var x = MathF.Round(root.X - 0.5f) + 0.5f + side;
            // The machine is two cells wide: its middle stays a cell in from the walls.
            if (x < field.Left + 0.5f || x > field.Right - 0.5f) continue;
            var cost = MathF.Abs(x - root.X) * 6f;
            foreach (var block in blocks)
            {
                if (block.IsBroken || !block.Object.ActiveInHierarchy) continue;
                var p = block.Object.Position;
                if (MathF.Abs(p.X - x) <= 1f && p.Y <= root.Y && p.Y >= root.Y - 4f) cost += block.Density;
            }
            if (cost < best) (target, best) = (x, cost);
        }
        var gap = target - root.X;
        var lean = MathF.Abs(gap) < 0.25f ? 0f : Math.Clamp(gap * 0.5f, -0.5f, 0.5f);
        return Vector2.Normalize(new Vector2(lean, 1f));
    }
}
