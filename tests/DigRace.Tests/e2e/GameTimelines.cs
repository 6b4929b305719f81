using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>Input timelines for the real game, in game seconds and reference-screen positions.</summary>
internal static class GameTimelines
{
    /// <summary>
    /// A new player's first level, the way docs/win-level-one.input plays it: START is refused and the
    /// warning closed, the drill dragged from the shop to the cell under the engine, START, the first tap
    /// and the joystick held, then NEXT on the win screen. Level 2's workshop is up by 25 s.
    /// </summary>
    public static readonly string WinLevelOne = $"""
        # Start refused: the bad-assembly warning opens; close it.
        0.8 tap {StartButton.Centre}
        1.6 tap {WarningOk.Centre}
        # The drill from the shop to the cell under the engine.
        2.2 down {DrillSlot.Centre}
        2.3 move 220 600
        2.4 move 235 450
        2.5 move {CellUnderEngine}
        2.6 up {CellUnderEngine}
        # Start; the race is armed a second later. The first tap is the press on the joystick; pushed down, the
        # stick digs the machine down past the finish line and into the chest.
        3.2 tap {StartButton.Centre}
        4.6 down {Joystick.Centre}
        4.7 move {StickDown}
        20.0 up {StickDown}
        # The win screen is up two seconds after the chest.
        23.3 tap {NextButton.Centre}
        """;

    /// <summary>A new player's first level up to the race: the drill dragged under the engine, START at 3.2 s.</summary>
    private static readonly string DrillPlacedAndStarted = $"""
        2.2 down {DrillSlot.Centre}
        2.3 move 220 600
        2.4 move 235 450
        2.5 move {CellUnderEngine}
        2.6 up {CellUnderEngine}
        3.2 tap {StartButton.Centre}
        """;

    /// <summary>
    /// A new player's first level dug straight down as <see cref="WinLevelOne"/> does, the stick swung hard right
    /// at <paramref name="swing"/> seconds (the line is crossed about 13 s in) and held there.
    /// </summary>
    public static string SwingAtTheLine(double swing) => FormattableString.Invariant($"""
        {DrillPlacedAndStarted}
        4.6 down {Joystick.Centre}
        4.7 move {StickDown}
        {swing} move {StickRight}
        20.0 up {StickRight}
        30.0 move 270 480
        """);

    /// <summary>
    /// A new player's first level lost by not steering: the drill dragged under the engine, START, the first tap
    /// away from the joystick, and nothing more. The machine stays where it stands; the bot digs its way down and
    /// crosses the finish line about 30 s after the tap, and the lose screen follows a few seconds later.
    /// </summary>
    public static readonly string LoseLevelOne = $"""
        {DrillPlacedAndStarted}
        4.6 tap 270 400
        """;

    /// <summary>When <see cref="LoseLevelOne"/> shows the lose screen.</summary>
    public const double LoseScreen = 42.0;

    /// <summary>Moments of <see cref="WinLevelOne"/>: before the refused start, while the warning is open, on the win screen, in level 2's workshop.</summary>
    public const double Workshop = 0.7, WarningOpen = 1.4, WinScreen = 23.0, NextLevel = 25.5;

    /// <summary>A moment of <see cref="WinLevelOne"/>: the drill on the grid, START not yet pressed.</summary>
    public const double DrillPlaced = 3.0;

    /// <summary>Pauses with Esc at 1 s, the menu is fully up by 1.5 s.</summary>
    public const string Pause = "1.0 key Escape\n";
}
