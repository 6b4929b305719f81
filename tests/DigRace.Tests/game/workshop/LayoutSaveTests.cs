/*
 * Checks how the layout is written to the preferences, read back at the next start, and replaced
 * or trimmed when it can't be used. Open stores a value before the first frame, because that frame
 * reads it and builds the forms. Restart reloads the scene while the preferences stay, so whatever
 * was saved last decides what is built. Correct forms are saved, and the others are gone after a
 * restart and back in stock.
 */
using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Workshop;

/// <summary>The saved layout under "Grid" on a 4 × 4 workshop whose start layout is one engine on the top-left cells.</summary>
public sealed class LayoutSaveTests
{
    /// <summary>
    /// Positions are form centres in world units. On this grid the cell at row r and column c lies
    /// at x = c - 1.5, y = 1.5 - r, so an engine over rows and columns 0 and 1 is centred at -1, 1.
    /// The text is compared exactly, so spacing and number format matter.
    /// </summary>
    private const string StartEngine = "{\"ButtonName\":\"Engine\",\"FormPosition\":{\"x\":-1,\"y\":1,\"z\":0}}";

    /// <summary>
    /// A null value leaves the preference untouched, which is how a first start is tested. Without
    /// a given start layout, one engine at (0, 0) is used.
    /// </summary>
    private static TestWorkshop Open(string? stored, params (string, int, int)[] start)
    {
        var workshop = TestWorkshop.Start(4, 4, [TestParts.Engine(), TestParts.Link(), TestParts.Drill()],
            start.Length == 0 ? [("Engine", 0, 0)] : start);
        if (stored is not null) workshop.Host.Runtime.Preferences.SetString(ProgressKeys.Grid, stored);
        workshop.Host.StepFrame();
        return workshop;
    }

    private static void Restart(TestWorkshop workshop)
    {
        workshop.Host.Runtime.LoadScene(0);
        workshop.Host.StepFrames(2);
    }

    [Fact]
    public void Save_WritesCompactRecords_InGridOrder_JoinedBySemicolons()
    {
        using var workshop = Open(null, ("Drill", 2, 1), ("Engine", 0, 0), ("Link", 3, 3));

        // The link touches nothing reached and is not saved; the drill, made first, comes after the engine.
        Assert.Equal(StartEngine + ";{\"ButtonName\":\"Drill\",\"FormPosition\":{\"x\":-0.5,\"y\":-0.5,\"z\":0}}", workshop.Store.Layout);
    }

    [Fact]
    public void StoredLayout_IsRebuiltWhereItWas_FromAnyNumberForm()
    {
        // 10E-1 reads as 1 and -1.5e0 as -1.5, which puts the engine's first cell at (1, 2) and
        // the drill at (3, 2). Saving writes the plain forms, and the sign of the negative zero
        // survives.
        const string stored = "{\"ButtonName\":\"Engine\",\"FormPosition\":{\"x\":10E-1,\"y\":0.0,\"z\":0}};" +
                              "{\"ButtonName\":\"Drill\",\"FormPosition\":{\"x\":0.5,\"y\":-1.5e0,\"z\":-0.0}}";
        using var workshop = Open(stored);

        var engine = workshop.Form("Engine");
        Assert.Equal(new Vector3(1f, 0f, 0f), engine.Object.Position);
        Assert.Same(engine, workshop.Grid[1, 2].Form);
        Assert.Same(workshop.Form("Drill"), workshop.Grid[3, 2].Form);
        Assert.True(workshop.Form("Drill").IsCorrect);
        Assert.Equal("{\"ButtonName\":\"Engine\",\"FormPosition\":{\"x\":1,\"y\":0,\"z\":0}};" +
                     "{\"ButtonName\":\"Drill\",\"FormPosition\":{\"x\":0.5,\"y\":-1.5,\"z\":-0}}", workshop.Store.Layout);
    }

    [Fact]
    public void Layout_RoundTripsThroughARestart_WithExactFloats()
    {
        using var workshop = Open(null);
        var drill = workshop.Put("Drill", 2, 0);
        // The offsets are less than half a cell, so the drill still claims (2, 0), yet they are
        // not round values. SelectCell must follow the move, and SetEnable makes the drill count
        // so that Save includes it.
        var position = workshop.Cell(2, 0) + new Vector3(0.1f, -0.3f, 1e-7f);
        drill.Object.Position = position;
        drill.SelectCell();
        drill.SetEnable();
        workshop.Grid.Save();

        Restart(workshop);

        Assert.Equal(position, workshop.Form("Drill").Object.Position);
    }

    /// <summary>
    /// Records that could be read on their own place the engine away from the start cells;
    /// replacing -1 with 1 moves it to column 2. If a damaged value were accepted in part, the
    /// engine would be missing from (0, 0) and the test would notice.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "empty value", "" },
        { "not json", "grid" },
        { "one bad piece among good ones", StartEngine.Replace("-1", "1") + ";{oops}" },
        { "a trailing separator", StartEngine.Replace("-1", "1") + ";" },
        { "no position", "{\"ButtonName\":\"Engine\"}" },
        { "a coordinate missing", "{\"ButtonName\":\"Engine\",\"FormPosition\":{\"x\":1,\"y\":0}}" },
        { "a number as text", "{\"ButtonName\":\"Engine\",\"FormPosition\":{\"x\":\"1\",\"y\":0,\"z\":0}}" },
        { "a number out of range", "{\"ButtonName\":\"Engine\",\"FormPosition\":{\"x\":1e50,\"y\":0,\"z\":0}}" },
        { "the name not a string", "{\"ButtonName\":7,\"FormPosition\":{\"x\":1,\"y\":0,\"z\":0}}" },
        { "json null", "null" },
        { "a list", "[1,2]" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableStoredValue_BuildsTheStartLayout(string what, string stored)
    {
        using var workshop = Open(stored);

        Assert.True(workshop.Form("Engine").IsCorrect, what);
        Assert.Single(workshop.Forms);
        Assert.Same(workshop.Form("Engine"), workshop.Grid[0, 0].Form);
        // The start layout also replaces the unreadable value in the store, so the next start
        // reads a good one.
        Assert.Equal(StartEngine, workshop.Store.Layout);
    }

    [Fact]
    public void TwoRecordsOfOneButton_MakeTwoForms_AndLowerItsCountTwice()
    {
        var link = (string cell) => "{\"ButtonName\":\"Link\",\"FormPosition\":{" + cell + ",\"z\":0}}";
        // The links go to (2, 0) and (3, 0), in a chain under the engine. Three are owned, so two
        // on the grid leave a count of 1, while the owned number does not change.
        using var workshop = Open(StartEngine + ";" + link("\"x\":-1.5,\"y\":-0.5") + ";" + link("\"x\":-1.5,\"y\":-1.5"));

        Assert.Equal(2, workshop.Forms.Count(f => f.Type == BlockType.Repeater));
        Assert.Equal(1, workshop.Button("Link").Count);
        Assert.Equal(3, workshop.Store.Owned("Link"));
    }

    [Fact]
    public void RecordOfAnUnknownButton_IsLeftOut()
    {
        // This record is well formed, but no button has its name, so no form is made for it. As
        // saving writes what stands on the grid, the record also drops out of the stored value.
        using var workshop = Open(StartEngine + ";{\"ButtonName\":\"Rocket\",\"FormPosition\":{\"x\":0,\"y\":0,\"z\":0}}");

        Assert.Single(workshop.Forms);
        Assert.Equal(StartEngine, workshop.Store.Layout);
    }

    [Fact]
    public void APartNotCorrect_IsGoneAfterARestart_AndBackInStock()
    {
        // The position is cell (0, 2), beside the engine with nothing above it. The drill is still
        // built and taken from stock, but the save leaves it out, so only the restart returns it.
        using var workshop = Open(StartEngine + ";{\"ButtonName\":\"Drill\",\"FormPosition\":{\"x\":0.5,\"y\":1.5,\"z\":0}}");
        Assert.False(workshop.Form("Drill").IsCorrect);
        Assert.Equal(1, workshop.Button("Drill").Count);
        Assert.Equal(StartEngine, workshop.Store.Layout);

        Restart(workshop);

        Assert.Single(workshop.Forms);
        Assert.Equal(2, workshop.Button("Drill").Count);
    }

    [Fact]
    public void AnEmptiedLayout_SavesAnEmptyValue_AndTheNextStartBuildsTheStartLayout()
    {
        using var workshop = Open(null);
        var engine = workshop.Form("Engine");
        // The grid's left edge is at x = -2, so this drop is outside it. Once the engine is gone
        // nothing correct is left to save.
        workshop.Drag(engine.Object.Position, new Vector3(-4f, 0f, 0f));
        workshop.Host.StepSeconds(0.3);
        Assert.Equal("", workshop.Store.Layout);
        Assert.Equal(1, workshop.Button("Engine").Count);

        Restart(workshop);

        Assert.Same(workshop.Form("Engine"), workshop.Grid[0, 0].Form);
        Assert.Equal(0, workshop.Button("Engine").Count);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point. A culture with a decimal comma would write
    /// 0,5 and break the JSON.
    /// </summary>
    private static string Record(string button, float x, float y) =>
        "{\"ButtonName\":\"" + button + "\",\"FormPosition\":{\"x\":" + x.ToString(System.Globalization.CultureInfo.InvariantCulture) +
        ",\"y\":" + y.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"z\":0}}";

    /// <summary>
    /// All three positions fit in a float, so the records are readable, unlike 1e50 above, and are
    /// refused only for where they lie. Cell centres here run from -1.5 to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1e30f, 0f)]
    [InlineData(0f, -3e38f)]
    [InlineData(40f, 40f)]
    public void ARecordThatCannotStandOnTheGrid_IsSkipped_AndItsPartStaysInStock(float x, float y)
    {
        using var workshop = Open(StartEngine + ";" + Record("Drill", x, y));
        workshop.Host.StepFrames(3);

        Assert.Single(workshop.Forms);
        Assert.Equal(2, workshop.Button("Drill").Count);
        Assert.Equal(StartEngine, workshop.Store.Layout);
    }

    [Fact]
    public void APartHoldingOnlySomeOfItsCells_IsNotSaved_SoTheNextStartRebuildsTheSameMachine()
    {
        // A two-cell block over row 0 and the engine's top-right cell holds only its top cell, is correct
        // (it needs nothing), and comes first in grid order.
        var tall = TestParts.Block("Tall", RequiredType.Nothing, 0, shape: ["X", "X"]);
        var engineAt = (int row) => "{\"ButtonName\":\"Engine\",\"FormPosition\":{\"x\":-1,\"y\":" + (1 - row) + ",\"z\":0}}";
        using var workshop = TestWorkshop.Start(4, 4, [TestParts.Engine(), TestParts.Drill(), tall]);
        // The engine is stored one row lower, on rows 1 and 2, which leaves (0, 1) free for the
        // block's top cell. The drill goes to (3, 0), right under the engine.
        workshop.Host.Runtime.Preferences.SetString(ProgressKeys.Grid, engineAt(1) + ";" + Record("Drill", -1.5f, -1.5f));
        workshop.Host.StepFrame();
        var block = workshop.Put("Tall", 0, 1);
        Assert.Single(block.Cells);
        // Dropping the drill on its own cell changes nothing in the layout but makes the workshop
        // save with the block present.
        workshop.Drag(workshop.Cell(3, 0), workshop.Cell(3, 0));
        var saved = workshop.Store.Layout;

        // Restarts twice, because a saved partial block would claim its cells first and could
        // change the machine a little more at each start.
        for (var start = 0; start < 2; start++)
        {
            Restart(workshop);
            Assert.Equal(saved, workshop.Store.Layout);
            Assert.True(workshop.Form("Engine").CanStay);
            Assert.True(workshop.Form("Drill").IsCorrect);
        }
        Assert.StartsWith(engineAt(1), saved);
        Assert.Equal(2, workshop.Button("Tall").Count);
    }

    [Fact]
    public void ThousandsOfRecords_AreCutToWhatTheGridCanHold()
    {
        // Every record names the same cell, (2, 0), so one link stands and the rest must neither
        // make forms nor lower the stock: three owned, one placed, two left. The save then holds
        // just the engine and that link.
        var records = string.Join(";", Enumerable.Repeat(Record("Link", -1.5f, -0.5f), 5000));
        using var workshop = Open(StartEngine + ";" + records);

        Assert.Equal(2, workshop.Forms.Count);
        Assert.Equal(2, workshop.Button("Link").Count);
        Assert.Equal(2, workshop.Store.Layout.Split(';').Length);
    }
}
