using DigRace.Platform.Presentation;

namespace DigRace.Tests.E2E;

/// <summary>A rectangle on the 540 × 960 reference screen, top-left origin; the window opens at that size, so also in screenshot pixels.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>The centre as "X Y", the way an input timeline writes a position.</summary>
    public string Centre => $"{X + Width / 2} {Y + Height / 2}";

    /// <summary>The area without a margin on each side, clear of rounded corners and edges.</summary>
    public ScreenArea Inset(int x, int y) => new(X + x, Y + y, Width - 2 * x, Height - 2 * y);

    public ScreenArea LeftPart(int width) => this with { Width = width };

    public ScreenArea RightPart(int width) => this with { X = X + Width - width, Width = width };
}

/// <summary>
/// Where the game's HUD widgets sit, worked out from the anchors and sizes in the HUD content (pivot at the
/// anchor), and what share of an area of a screenshot shows a colour.
/// </summary>
internal static class GameScreen
{
    /// <summary>Both cameras' background behind the workshop.</summary>
    public static readonly Color Sky = new(0.36f, 0.6f, 0.86f);

    /// <summary>The track of the vibration switch while it is off.</summary>
    public static readonly Color SwitchOff = new(0.42f, 0.45f, 0.52f);

    // Top bar: the level label, 260 × 60, 26 below the top centre.
    public static readonly ScreenArea LevelLabel = new(140, 26, 260, 60);

    // Workshop: START, 260 × 68, 16 above the bottom centre; the drill is the shop's second slot.
    public static readonly ScreenArea StartButton = new(140, 876, 260, 68);
    public static readonly ScreenArea DrillSlot = new(144, 698, 122, 128);

    /// <summary>The grid cell right under the engine of a new player's layout, where the first drill goes.</summary>
    public const string CellUnderEngine = "241 369";

    // Race: the joystick, 320 × 320, 40 above the bottom centre.
    public static readonly ScreenArea Joystick = new(110, 600, 320, 320);

    /// <summary>The stick pushed straight down, well past full deflection, from a press on the joystick's centre.</summary>
    public const string StickDown = "270 880";

    /// <summary>The stick pushed straight right, well past full deflection.</summary>
    public const string StickRight = "470 760";

    // The bad-assembly warning: a 440 × 300 card in the middle, its title 24 down, OK 200 × 64 24 above its bottom.
    public static readonly ScreenArea WarningCard = new(50, 330, 440, 300);
    public static readonly ScreenArea WarningTitle = new(70, 354, 400, 52);
    public static readonly ScreenArea WarningOk = new(170, 542, 200, 64);

    // The win screen: a 440 × 560 card in the middle, its title 52 down, NEXT 280 × 76 30 above its bottom.
    public static readonly ScreenArea WinCard = new(50, 200, 440, 560);
    public static readonly ScreenArea WinTitle = new(70, 252, 400, 60);
    public static readonly ScreenArea NextButton = new(130, 654, 280, 76);

    // The hints: a 470 × 62 bubble 96 below the top centre; a ring on the cell where a dragged part belongs:
    // the drill's under the engine, the turbine's right of it (row 1, column 4).
    public static readonly ScreenArea HintBubble = new(35, 96, 470, 62);
    public static readonly ScreenArea DrillCellRing = new(196, 324, 90, 90);
    public static readonly ScreenArea TurbineCellRing = new(311, 207, 90, 90);

    // The lose screen: a 440 × 360 card in the middle, its title 30 down, RETRY 280 × 76 30 above its bottom.
    public static readonly ScreenArea LoseCard = new(50, 300, 440, 360);
    public static readonly ScreenArea LoseTitle = new(70, 330, 400, 60);
    public static readonly ScreenArea RetryButton = new(130, 554, 280, 76);

    // The pause menu: a 400 × 720 card in the middle; RESUME and RESTART 300 × 70 at 92 and 172 down;
    // the vibration and sound switches, 100 × 52, at the right ends of the 300-wide rows 252 and 324 down
    // (then the volume, full screen and auto-pause rows and QUIT).
    // Over the pause button, 64 × 64 at 20, 20, the corner button that resumes.
    public static readonly ScreenArea PauseCard = new(70, 120, 400, 720);
    public static readonly ScreenArea ResumeButton = new(120, 212, 300, 70);
    public static readonly ScreenArea RestartButton = new(120, 292, 300, 70);
    public static readonly ScreenArea VibrationSwitch = new(320, 381, 100, 52);
    public static readonly ScreenArea SoundSwitch = new(320, 453, 100, 52);
    public static readonly ScreenArea PauseCorner = new(20, 20, 64, 64);

    /// <summary>The share (0 to 1) of the area's pixels within <paramref name="tolerance"/> of <paramref name="colour"/> on every channel.</summary>
    public static double Share(PngImage shot, ScreenArea area, Color colour, int tolerance = 16)
    {
        var (r, g, b, _) = colour.ToBytes();
        var near = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                var p = shot[x, y];
                if (Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance) near++;
            }
        return near / (double)(area.Width * area.Height);
    }

    /// <summary>Asserts that at least <paramref name="atLeast"/> of the area shows the colour; the message names what the player should see.</summary>
    public static void AssertShows(PngImage shot, ScreenArea area, Color colour, double atLeast, string what, int tolerance = 16)
    {
        var share = Share(shot, area, colour, tolerance);
        Assert.True(share >= atLeast, $"{what}: {share:P0} of {area} is {colour}, expected at least {atLeast:P0}");
    }

    /// <summary>Asserts that at most <paramref name="atMost"/> of the area shows the colour.</summary>
    public static void AssertLacks(PngImage shot, ScreenArea area, Color colour, double atMost, string what, int tolerance = 16)
    {
        var share = Share(shot, area, colour, tolerance);
        Assert.True(share <= atMost, $"{what}: {share:P0} of {area} is {colour}, expected at most {atMost:P0}");
    }

    /// <summary>Which pixels of the area stand out from <paramref name="background"/>: the ink of text drawn on it.</summary>
    public static bool[] Ink(PngImage shot, ScreenArea area, Color background, int tolerance = 40)
    {
        var (r, g, b, _) = background.ToBytes();
        var ink = new bool[area.Width * area.Height];
        for (var y = 0; y < area.Height; y++)
            for (var x = 0; x < area.Width; x++)
            {
                var p = shot[area.X + x, area.Y + y];
                ink[y * area.Width + x] = Math.Abs(p.R - r) > tolerance || Math.Abs(p.G - g) > tolerance || Math.Abs(p.B - b) > tolerance;
            }
        return ink;
    }

    /// <summary>How many pixels are ink in one mask and not in the other.</summary>
    public static int Difference(bool[] a, bool[] b) => a.Zip(b).Count(pair => pair.First != pair.Second);

    /// <summary>The whole reference frame of a screenshot of the default window.</summary>
    public static readonly ScreenArea WholeFrame = new(0, 0, 540, 960);

    /// <summary>
    /// How far apart two pictures of the same frame are, drawn at different sizes: each area is cut into the
    /// same grid of blocks and the mean colours of matching blocks compared. The largest difference on any
    /// channel (0 to 255), and where that block starts in the first picture.
    /// </summary>
    public static (double Worst, string Where) BlockDifference(PngImage a, ScreenArea inA, PngImage b, ScreenArea inB, int columns = 12, int rows = 20)
    {
        var worst = (Value: 0.0, Where: "");
        for (var row = 0; row < rows; row++)
            for (var column = 0; column < columns; column++)
            {
                var meanA = BlockMean(a, inA, column, row, columns, rows);
                var meanB = BlockMean(b, inB, column, row, columns, rows);
                var difference = Math.Max(Math.Abs(meanA.R - meanB.R), Math.Max(Math.Abs(meanA.G - meanB.G), Math.Abs(meanA.B - meanB.B)));
                if (difference > worst.Value)
                    worst = (difference, $"block at {inA.X + inA.Width * column / columns}, {inA.Y + inA.Height * row / rows}");
            }
        return worst;
    }

    private static (double R, double G, double B) BlockMean(PngImage shot, ScreenArea area, int column, int row, int columns, int rows)
    {
        var (x0, x1) = (area.X + area.Width * column / columns, area.X + area.Width * (column + 1) / columns);
        var (y0, y1) = (area.Y + area.Height * row / rows, area.Y + area.Height * (row + 1) / rows);
        double r = 0, g = 0, b = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = shot[x, y];
                (r, g, b) = (r + p.R, g + p.G, b + p.B);
            }
        var count = Math.Max(1, (x1 - x0) * (y1 - y0));
        return (r / count, g / count, b / count);
    }
}
