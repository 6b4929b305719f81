using System.Numerics;
using DigRace.Game;
using DigRace.Game.Content;
using DigRace.Game.Playtest;
using DigRace.Game.Workshop;
using DigRace.Platform.Hosting;
using DigRace.Platform.UI;

namespace DigRace.Bench;

/// <summary>The real game for the benchmarks that play it: booted headless on a fresh data folder with seed 1, and the first move of a new player.</summary>
internal static class BenchGame
{
    /// <summary>Runs <paramref name="measure"/> on a fresh data folder, removed afterwards.</summary>
    public static void InFreshFolder(Action<string> measure)
    {
        var folder = Path.Combine(Path.GetTempPath(), "digrace-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            measure(folder);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The game started from the boot scene on <paramref name="folder"/>, before its first frame.</summary>
    public static HeadlessHost Boot(string folder)
    {
        var host = new HeadlessHost(GameScenes.Create(), new RuntimeOptions { DataFolder = folder, Seed = 1, Console = TextWriter.Null });
        host.Start(GameScenes.BootSceneIndex);
        return host;
    }

    /// <summary>The shop's drill dragged onto the cell under the start layout's engine, as the first hint shows.</summary>
    public static void PlaceFirstDrill(HeadlessHost host)
    {
        var scene = host.Scene;
        var button = scene.FindAll<SelectBlock>(includeInactive: true).Single(b => b.Object.Name == PartCatalogue.DrillName);
        var camera = scene.FindFirst<DetailsMover>()!._assembleCamera!;
        var grid = scene.Singleton<Grid>() ?? throw new InvalidOperationException("the game scene has no grid");
        var cell = camera.WorldToScreenPoint(grid[HintsContent.DrillRow, HintsContent.DrillColumn].Object.Position);
        var from = button.Object.Find<UiRect>()!.ScreenCenter;
        var to = new Vector2(cell.X, cell.Y);
        ScriptedRace.DragAndRelease(host, from, to);
    }
}
