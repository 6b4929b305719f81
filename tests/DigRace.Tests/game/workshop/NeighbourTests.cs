/*
 * Checks when the cells around a form satisfy its design's neighbour rule. The theory turns each
 * row of Cases into a one-design workshop, writes kinds and marks straight into grid cells, and
 * hands an anchor to ActiveList, so no neighbouring form has to exist. The second test takes the
 * real route instead: forms are put on the grid and Correct works from the cells they hold.
 */
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Workshop;

/// <summary>
/// The neighbour test of a form placed with its top-left corner at an anchor of a 5 × 5 grid. Neighbours are
/// written into the cells as "row,column:kind" ('!' after the kind: marked not correct).
/// </summary>
public sealed class NeighbourTests
{
    /// <summary>
    /// B is a kind of its own, not the absence of one, which is 0. Under Any, B matches a plain
    /// block only; under All, B waives that side, while 0 there is still tested and fails.
    /// </summary>
    private const BlockType E = BlockType.Engine, R = BlockType.Repeater, D = BlockType.Drill, B = BlockType.Empty;

    /// <summary>
    /// The notch rows use a shape whose box is 2 × 2 but whose lower right cell is missing.
    /// Anchored at 1,1 it covers 1,1, 1,2 and 2,1, so 2,2 lies inside the box and is not tested as
    /// a neighbour: an engine there does not satisfy Any, and a drill there does not spoil All.
    /// Sides are met at columns 0 and 3, and below starts at row 3.
    /// </summary>
    public static TheoryData<string, string[], RequiredType, BlockType, BlockType, BlockType, string, bool> Cases => new()
    {
        // what,                                  shape,        rule,              top,   down,  side,  anchor+neighbours,          passes
        { "nothing needs nothing",                ["X"],        RequiredType.Nothing, E,  E,     E,     "2,2",                       true },
        { "any: a correct engine above",          ["X"],        RequiredType.Any,  E,     0,     0,     "2,2 1,2:E",                 true },
        { "any: the engine is not correct",       ["X"],        RequiredType.Any,  E,     0,     0,     "2,2 1,2:E!",                false },
        { "any: wrong kind above",                ["X"],        RequiredType.Any,  E,     0,     0,     "2,2 1,2:R",                 false },
        { "any: left side",                       ["X"],        RequiredType.Any,  0,     0,     E,     "2,2 2,1:E",                 true },
        { "any: right side",                      ["X"],        RequiredType.Any,  0,     0,     E,     "2,2 2,3:E",                 true },
        { "any: a 1x1 also tests below",          ["X"],        RequiredType.Any,  0,     D,     0,     "2,2 3,2:D",                 true },
        { "any: nothing around",                  ["X"],        RequiredType.Any,  E,     E,     E,     "2,2",                       false },
        { "any: empty matches a plain block",     ["X"],        RequiredType.Any,  B,     0,     0,     "2,2 1,2:B",                 true },
        { "any: empty matches no engine",         ["X"],        RequiredType.Any,  B,     0,     0,     "2,2 1,2:E",                 false },
        { "any: a set of several kinds",          ["X"],        RequiredType.Any,  E | R, 0,     0,     "2,2 1,2:R",                 true },
        { "any: the notch is not a side",         ["XX", "X."], RequiredType.Any,  0,     E,     E,     "1,1 2,2:E",                 false },
        { "any: below the box's bottom row",      ["XX", "X."], RequiredType.Any,  0,     E,     0,     "1,1 3,1:E",                 true },
        { "all: frame above, rest waived",        ["X"],        RequiredType.All,  E | R, B,     B,     "2,2 1,2:R",                 true },
        { "all: nothing above",                   ["X"],        RequiredType.All,  E | R, B,     B,     "2,2",                       false },
        { "all: the frame is not correct",        ["X"],        RequiredType.All,  E | R, B,     B,     "2,2 1,2:E!",                false },
        { "all: a not-correct side is waived",    ["X"],        RequiredType.All,  E,     B,     B,     "2,2 1,2:E 2,1:D!",          true },
        { "all: both cells need the frame",       ["XX"],       RequiredType.All,  B,     E | R, B,     "2,2 3,2:E 3,3:R",           true },
        { "all: one cell lacks the frame",        ["XX"],       RequiredType.All,  B,     E | R, B,     "2,2 3,2:E",                 false },
        { "all: an empty set fails when tested",  ["X"],        RequiredType.All,  E,     B,     0,     "2,2 1,2:E",                 false },
        { "all: the grid's edge fails a side",    ["X"],        RequiredType.All,  E,     B,     E,     "1,0 0,0:E 1,1:E",           false },
        { "all: the grid's edge, side waived",    ["X"],        RequiredType.All,  E,     B,     B,     "1,0 0,0:E",                 true },
        { "all: the top edge of the grid",        ["X"],        RequiredType.All,  E,     B,     B,     "0,2",                       false },
        { "all: the notch is not a side",         ["XX", "X."], RequiredType.All,  B,     B,     E,     "1,1 2,2:D 1,0:E 2,0:E 1,3:E", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NeighbourTest(string what, string[] shape, RequiredType rule, BlockType top, BlockType down, BlockType side, string setup, bool passes)
    {
        var design = new PartDesign("Subject", what, BlockType.Drill, shape, rule, top, down, side, Level: 0, Cost: 0, Power: 0);
        using var workshop = TestWorkshop.Start(5, 5, [design]);
        workshop.Host.StepFrame();
        // The form is never moved over the grid, and no frame runs after this, so the result
        // depends on the anchor passed in and the cells written below.
        var subject = workshop.Button("Subject").GetForm();

        var parts = setup.Split(' ');
        var anchor = ParseCell(parts[0]);
        // A setup of just "2,2" has no neighbours, so the loop does nothing and the grid stays as
        // it started.
        foreach (var neighbour in parts.Skip(1))
        {
            var (where, kind) = (neighbour.Split(':')[0], neighbour.Split(':')[1]);
            var (row, column) = ParseCell(where);
            var cell = workshop.Grid[row, column];
            cell.Type = Kind(kind[0]);
            // For "1,2:E!" the kind part is "E!": its first letter gives the engine and the ending
            // sets the mark. Without '!' the mark is cleared explicitly.
            cell.Uncorrect = kind.EndsWith('!');
        }

        // Only whether the list is empty matters, not what it holds. A form that needs nothing
        // must therefore still get a non-empty list with no neighbours around it.
        Assert.Equal(passes, subject.ActiveList(anchor).Count > 0);
    }

    [Fact]
    public void Correct_TestsTheHeldCells()
    {
        using var workshop = TestWorkshop.Start(4, 4, [TestParts.Engine(), TestParts.Drill()]);
        workshop.Host.StepFrame();
        // The engine fills rows 0 and 1 of columns 0 and 1. It is enabled before the drills are
        // tested because a neighbour marked not correct does not satisfy a rule.
        workshop.Put("Engine", 0, 0).SetEnable();

        Assert.True(workshop.Put("Drill", 2, 1).Correct());
        // The cell above 2,3 is 1,3, outside the engine, whereas 2,1 lies right under the engine's
        // cell 1,1.
        Assert.False(workshop.Put("Drill", 2, 3).Correct());
    }

    /// <summary>
    /// Row comes first: "2,3" gives row 2, column 3. Text that is not a number throws, so a
    /// malformed case fails rather than testing another cell.
    /// </summary>
    private static (int, int) ParseCell(string text)
    {
        var parts = text.Split(',');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>
    /// Any letter other than E, R or D gives the plain block, so a new kind needs its own arm here
    /// before a case can use it.
    /// </summary>
    private static BlockType Kind(char letter) => letter switch
    {
        'E' => E,
        'R' => R,
        'D' => D,
        _ => B,
    };
}
