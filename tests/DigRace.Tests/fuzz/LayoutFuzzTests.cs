using System.Globalization;
using System.Text;
using DigRace.Game.Core;
using DigRace.Game.Workshop;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Fuzz;

/// <summary>
/// Generated and mutated "Grid" values on a small workshop, from fixed seeds: the workshop starts without an
/// exception, every part is either on the grid or in its button's stock, every cell agrees with the part on
/// it, and the layout the start saves is rebuilt the same by the next start.
/// </summary>
public sealed class LayoutFuzzTests
{
    private const int Cases = 25;
    private const string StartLayout = "{\"ButtonName\":\"Engine\",\"FormPosition\":{\"x\":-1,\"y\":1,\"z\":0}}";
    private static readonly string[] Buttons = ["Engine", "Link", "Drill", "Rocket", "", "Eng\"ine"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Any_stored_layout_starts_a_consistent_workshop_that_the_next_start_rebuilds_the_same(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < Cases; i++)
        {
            var stored = Mutate(random, Generated(random));
            var what = $"seed {seed} case {i}: {stored}";
            using var workshop = TestWorkshop.Start(4, 4, [TestParts.Engine(), TestParts.Link(), TestParts.Drill()], [("Engine", 0, 0)]);
            workshop.Host.Runtime.Preferences.SetString(ProgressKeys.Grid, stored);
            try
            {
                workshop.Host.StepFrames(2);
                CheckBookkeeping(workshop, what);
                var saved = workshop.Store.Layout;

                workshop.Host.Runtime.LoadScene(0);
                workshop.Host.StepFrames(2);

                CheckBookkeeping(workshop, what);
                // An empty layout is the one value the next start replaces, with the start layout.
                var expected = saved.Length == 0 ? StartLayout : saved;
                Assert.True(expected == workshop.Store.Layout, $"{what}\nsaved {saved}\nthen {workshop.Store.Layout}");
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"{what}: {e}");
            }
        }
    }

    /// <summary>Stock plus parts out equals owned; cells and their parts point at each other.</summary>
    internal static void CheckBookkeeping(TestWorkshop workshop, string what)
    {
        var forms = workshop.Forms;
        foreach (var name in new[] { "Engine", "Link", "Drill" })
        {
            var button = workshop.Button(name);
            var out_ = forms.Count(f => f.Button == button);
            Assert.True(button.Count + out_ == workshop.Store.Owned(name), $"{what}: {name} stock {button.Count} + out {out_} != owned {workshop.Store.Owned(name)}");
        }
        var grid = workshop.Grid;
        for (var r = 0; r < grid.Rows; r++)
            for (var c = 0; c < grid.Columns; c++)
            {
                var cell = grid[r, c];
                Assert.True((cell.Form is null) == (cell.Type == 0), $"{what}: cell {r},{c} kind {cell.Type} with form {cell.Form}");
                if (cell.Form is { } form)
                    Assert.True(form.Cells.Contains(cell) && form.Type == cell.Type && forms.Contains(form), $"{what}: cell {r},{c} and its form disagree");
            }
        foreach (var form in forms)
            Assert.All(form.Cells, cell => Assert.Same(form, cell.Form));
    }

    private static string Generated(Random random)
    {
        var records = new List<string>();
        for (var n = random.Next(0, 9); n > 0; n--)
        {
            var name = Buttons[random.Next(Buttons.Length)].Replace("\"", "\\\"");
            records.Add("{\"ButtonName\":\"" + name + "\",\"FormPosition\":{\"x\":" + Coordinate(random) + ",\"y\":" + Coordinate(random) + ",\"z\":" +
                        (random.Next(4) == 0 ? Coordinate(random) : "0") + "}}");
        }
        return string.Join(";", records);
    }

    private static string Coordinate(Random random) => random.Next(8) switch
    {
        0 => "1e30",
        1 => "-3.4e38",
        2 => "1e-45",
        3 => "-0",
        4 => (random.NextDouble() * 40 - 20).ToString("R", CultureInfo.InvariantCulture),
        // Cell centres and the centres of 2 × 2 blocks of them.
        _ => ((random.Next(-4, 4) + (random.Next(2) == 0 ? 0.5 : 1.0)) * 1.0).ToString(CultureInfo.InvariantCulture),
    };

    private static string Mutate(Random random, string text)
    {
        if (random.Next(3) != 0) return text;
        var builder = new StringBuilder(text);
        var at = builder.Length == 0 ? 0 : random.Next(builder.Length);
        switch (random.Next(4))
        {
            case 0 when builder.Length > 0: builder.Remove(at, 1); break;
            case 1: builder.Insert(at, ";"); break;
            case 2: builder.Insert(at, "\\ud800"); break;
            default: builder.Length = at; break;
        }
        return builder.ToString();
    }
}
