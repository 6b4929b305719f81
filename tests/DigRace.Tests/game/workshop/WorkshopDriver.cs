using System.Numerics;
using DigRace.Game.Playtest;
using DigRace.Game.Workshop;
using DigRace.Platform.Hosting;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Workshop;

/// <summary>Plays the workshop of the real game scene with the pointer, the way a player does.</summary>
internal static class WorkshopDriver
{
    /// <summary>The screen point over grid cell (row, column), seen through the workshop camera.</summary>
    public static Vector2 CellPoint(GameRun run, int row, int column) => ScriptedRace.CellPoint(run.Host, row, column);

    /// <summary>Steps on until the fading blackout of the scene start lets the pointer reach the shop.</summary>
    public static GameRun Ready(this GameRun run)
    {
        var drill = Button(run, PartCatalogue.DrillName);
        run.Host.StepUntil(() => run.Scene.Ui.HitTest(GameRun.Centre(drill)) is { } hit && IsInside(hit.Object, drill.Object),
            "the shop takes presses");
        return run;
    }

    private static bool IsInside(SceneObject obj, SceneObject ancestor)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    public static SelectBlock Button(GameRun run, string name) =>
        run.Scene.FindAll<SelectBlock>(includeInactive: true).Single(b => b.Object.Name == name);

    /// <summary>Presses the shop button <paramref name="part"/> and drags what it hands out to (row, column).</summary>
    public static void BuyOrTakeAndDrop(GameRun run, string part, int row, int column)
    {
        var button = Button(run, part);
        Assert.True(button.Object.ActiveInHierarchy, $"the shop shows {part}");
        DragAndRelease(run.Host, GameRun.Centre(button), CellPoint(run, row, column));
    }

    /// <summary>
    /// A new player's first machine: the drill from the shop dropped under the start layout's engine, which
    /// lets the race start.
    /// </summary>
    public static void PlaceFirstDrill(GameRun run) =>
        BuyOrTakeAndDrop(run, PartCatalogue.DrillName, GridPlan.StartEngineRow + 2, GridPlan.StartEngineColumn);

    /// <summary>Press at <paramref name="from"/>, a few moves, release at <paramref name="to"/> (screen pixels).</summary>
    public static void DragAndRelease(HeadlessHost host, Vector2 from, Vector2 to) => ScriptedRace.DragAndRelease(host, from, to);
}
