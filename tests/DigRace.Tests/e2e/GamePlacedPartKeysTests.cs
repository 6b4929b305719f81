using DigRace.Game.Content;
using DigRace.Platform.Presentation;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>A part standing on the grid, reached and carried with the keys, in the window.</summary>
public class GamePlacedPartKeysTests(ITestOutputHelper output)
{
    /// <summary>The drill taken from the shop and dropped under the engine with the keys, then up past the DRILL tab to the drill on the grid.</summary>
    private const string ToTheDrillOnTheGrid = """
        0.8 key Enter
        1.6 key Escape
        2.2 key Up
        2.6 key Enter
        3.0 key Enter
        3.4 key Up
        3.8 key Up

        """;

    /// <summary>Enter picks the drill up, two cells to the right.</summary>
    private const string CarriedRight = """
        4.2 key Enter
        4.6 key Right
        5.0 key Right

        """;

    // The drill's cell under the engine, and the one two to its right (grid cells are 58 pixels apart).
    private static readonly ScreenArea DrillCell = new(218, 346, 46, 46), TwoCellsRight = new(335, 346, 46, 46);

    [WindowFact]
    public async Task ThePartOnTheGrid_TakesTheRing_AndEnterCarriesItFromWhereItStands()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var runs = await Task.WhenAll(
            GameApp.InWindow(display, folder, "ring", ToTheDrillOnTheGrid, 4.6),
            GameApp.InWindow(display, folder, "carried", ToTheDrillOnTheGrid + CarriedRight, 5.6));
        var (ring, carried) = (runs[0].Shot(), runs[1].Shot());

        // The ring's left side stands just outside the drill's cell, in the accent colour.
        AssertShows(ring, new ScreenArea(205, 350, 3, 40), HudWidgets.AccentColor, 0.6, "the focus ring beside the drill on the grid", tolerance: 60);
        AssertLacks(ring, DrillCell, WorkshopLook.CellTargetColor, 0.05, "no cell is lit while nothing is carried");

        // Carried off, the drill leaves its cell lit as a place it could go back to, and covers the one it is over.
        AssertShows(carried, DrillCell, WorkshopLook.CellTargetColor, 0.8, "the cell the drill left, lit");
        var (r, g, b) = ring[TwoCellsRight.X + 5, TwoCellsRight.Y + 5];
        var openCell = new Color(r / 255f, g / 255f, b / 255f);
        AssertShows(ring, TwoCellsRight, openCell, 0.9, "the open cell two to the right, before");
        AssertLacks(carried, TwoCellsRight.Inset(8, 0), openCell, 0.2, "the drill carried over the cell two to the right");
    }
}
