using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>
/// The portrait play area whole and centred in a window of any shape and in full screen: the same frame as
/// in the default window, only scaled, with the HUD, the 3D view and the pointer still agreeing.
/// </summary>
public class GameWindowShapeTests(ITestOutputHelper output)
{
    /// <summary>The drill from the shop dragged over the cell under the engine, and held there.</summary>
    private static readonly string HeldDrag = $"""
        2.2 down {DrillSlot.Centre}
        2.3 move 220 600
        2.4 move 235 450
        2.5 move {CellUnderEngine}

        """;

    private const double WhileHeld = 3.0;

    /// <summary>Blocks of a scaled frame differ from the default window's by text drawn at another size, never by a part out of place.</summary>
    private const double Agreement = 24;

    /// <summary>The frame above <paramref name="down"/> reference units (all of it by default) looks the same in both.</summary>
    private static void AssertSameFrame(PngImage reference, PngImage shot, ScreenArea playArea, string what, int down = 960)
    {
        Assert.True(shot.Width >= playArea.X + playArea.Width && shot.Height >= playArea.Y + playArea.Height,
            $"{what}: the shot is {shot.Width} × {shot.Height}");
        var compared = playArea with { Height = playArea.Height * down / 960 };
        var (worst, where) = BlockDifference(reference, WholeFrame with { Height = down }, shot, compared, rows: 20 * down / 960);
        Assert.True(worst <= Agreement, $"{what}: the play area differs from the default window's frame by {worst:0} at the {where}");
    }

    /// <summary>The bars beside or above the play area are one calm, dark backdrop, without any of the game drawn on it.</summary>
    private static void AssertLetterbox(PngImage shot, ScreenArea bar, string what)
    {
        for (var y = bar.Y; y < bar.Y + bar.Height; y += 7)
            for (var x = bar.X; x < bar.X + bar.Width; x += 7)
            {
                var p = shot[x, y];
                Assert.True(Math.Max(p.R, Math.Max(p.G, p.B)) < 110, $"{what}: ({x}, {y}) is #{p.R:X2}{p.G:X2}{p.B:X2}, not the dark backdrop");
            }
    }

    [WindowFact]
    public async Task F11AndBack_KeepTheHudTheViewAndADraggedPartTogether()
    {
        // A 5:4 screen, so full screen letterboxes: the play area is 576 × 1024 at 352, 0.
        using var display = VirtualDisplay.Start(output, 1280, 1024);
        using var folder = new TempFolder();
        var runs = await Task.WhenAll(
            GameApp.InWindow(display, folder, "windowed", HeldDrag, WhileHeld),
            GameApp.InWindow(display, folder, "full screen", "0.5 key F11\n" + HeldDrag, WhileHeld),
            GameApp.InWindow(display, folder, "and back", "0.5 key F11\n1.2 key F11\n" + HeldDrag, WhileHeld));
        var (windowed, full, back) = (runs[0].Shot(), runs[1].Shot(), runs[2].Shot());

        Assert.Equal((1280, 1024), (full.Width, full.Height));
        AssertSameFrame(windowed, full, new ScreenArea(352, 0, 576, 1024), "full screen");
        AssertLetterbox(full, new ScreenArea(0, 0, 352, 1024), "left of the play area");
        AssertLetterbox(full, new ScreenArea(928, 0, 352, 1024), "right of the play area");

        Assert.Equal((540, 960), (back.Width, back.Height));
        AssertSameFrame(windowed, back, WholeFrame, "back from full screen");
    }

    [WindowFact]
    public async Task NarrowAndWideWindows_ShowTheWholeWorkshopAndTheMachineAtTheRaceStart()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        // The workshop with the drill placed, then the race armed and waiting for the first tap.
        var timeline = GameTimelines.WinLevelOne.Split("4.6 down")[0];
        const double workshop = 1.2, raceStart = 5.6;
        var runs = await Task.WhenAll(
            GameApp.InWindow(display, folder, "workshop", timeline, workshop),
            GameApp.InWindow(display, folder, "workshop narrow", timeline, workshop, windowSize: "300x1000"),
            GameApp.InWindow(display, folder, "workshop wide", timeline, workshop, windowSize: "1000x600"),
            GameApp.InWindow(display, folder, "race", timeline, raceStart),
            GameApp.InWindow(display, folder, "race narrow", timeline, raceStart, windowSize: "300x1000"),
            GameApp.InWindow(display, folder, "race wide", timeline, raceStart, windowSize: "1000x600"));
        var shots = runs.Select(r => r.Shot()).ToArray();

        // 300 × 1000: the full width, 533 high, centred; 1000 × 600: the full height, 338 wide, centred.
        var narrow = new ScreenArea(0, 233, 300, 533);
        var wide = new ScreenArea(331, 0, 338, 600);
        for (var moment = 0; moment < 2; moment++)
        {
            var (reference, tall, broad) = (shots[3 * moment], shots[3 * moment + 1], shots[3 * moment + 2]);
            var name = moment == 0 ? "the workshop" : "the race start";
            // At the race start the hint's hand taps the joystick at the bottom, never in step between two runs.
            var down = moment == 0 ? 960 : 576;
            AssertSameFrame(reference, tall, narrow, $"{name} in a narrow window", down);
            AssertLetterbox(tall, new ScreenArea(0, 0, 300, 233), $"{name}: above the play area");
            AssertLetterbox(tall, new ScreenArea(0, 766, 300, 234), $"{name}: below the play area");
            AssertSameFrame(reference, broad, wide, $"{name} in a wide window", down);
            AssertLetterbox(broad, new ScreenArea(0, 0, 331, 600), $"{name}: left of the play area");
            AssertLetterbox(broad, new ScreenArea(669, 0, 331, 600), $"{name}: right of the play area");
        }
    }
}
