using System.Globalization;
using System.Text;
using DigRace.Platform.Input;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Fuzz;

/// <summary>
/// Generated and mutated input timelines, from fixed seeds: a line is read or refused with one short,
/// printable line, never another exception; and timelines that read play into the game without one.
/// </summary>
public sealed class TimelineFuzzTests
{
    private static readonly string[] Events = ["down", "move", "up", "tap", "key", "keydown", "keyup", "jump", "TAP", ""];
    private static readonly string[] Keys = ["Escape", "P", "Enter", "Space", "Left", "Right", "Up", "Down", "A", "D", "S", "W", "R", "F11", "f12", "None", "4", "Left,Right", "\u001b[2J"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Any_script_is_read_or_refused_in_one_short_printable_line(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 400; i++)
        {
            var lines = Enumerable.Range(0, random.Next(1, 6)).Select(_ => Mutate(random, Line(random, 0, Events.Length))).ToArray();
            try
            {
                InputTimeline.Parse(lines, "fuzz.txt");
            }
            catch (InputTimelineException e)
            {
                Assert.StartsWith("fuzz.txt:", e.Message);
                Assert.InRange(e.Message.Length, 1, 400);
                Assert.DoesNotContain(e.Message, c => char.IsControl(c) || char.IsSurrogate(c));
            }
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Scripts_that_read_play_into_the_game_without_an_exception_and_leave_a_way_on(int seed)
    {
        var random = new Random(seed);
        var lines = new List<string>();
        var time = 0.5;
        while (time < 4)
        {
            lines.Add(Line(random, time, ValidEvents));
            time += random.NextDouble() * 0.2;
        }
        var timeline = InputTimeline.Parse(lines, "fuzz.txt");

        using var run = GameRun.Fresh(seed: seed);
        run.Host.Timeline = timeline;
        while (!timeline.IsFinished) run.Host.StepFrame();

        // Whatever was pressed, the game is either running or a key ends its pause.
        // The player lets go of every key first: a key the script left held cannot go down again.
        foreach (var key in Enum.GetValues<Key>()) run.Host.KeyUp(key);
        run.Host.StepFrames(3);
        if (run.Runtime.Clock.TimeScale == 0f)
        {
            run.Host.PressKey(Key.Escape);
            run.Host.StepFrames(3);
        }
        Assert.True(1f == run.Runtime.Clock.TimeScale, string.Join("\n", lines));
    }

    /// <summary>The first entries of <see cref="Events"/> are the real ones.</summary>
    internal const int ValidEvents = 7;

    internal static int AllEvents => Events.Length;

    internal static string Line(Random random, double time, int events)
    {
        var name = Events[random.Next(events)];
        var at = time.ToString("0.###", CultureInfo.InvariantCulture);
        return name switch
        {
            "down" or "move" or "up" or "tap" or "TAP" => $"{at} {name} {random.Next(-20, 560)} {random.Next(-20, 980)}",
            "key" or "keydown" or "keyup" => $"{at} {name} {Keys[random.Next(8)]}",
            _ => $"{at} {name}",
        };
    }

    internal static string Mutate(Random random, string line)
    {
        var builder = new StringBuilder(line);
        for (var n = random.Next(0, 3); n > 0; n--)
        {
            var at = builder.Length == 0 ? 0 : random.Next(builder.Length);
            switch (random.Next(7))
            {
                case 0 when builder.Length > 0: builder.Remove(at, 1); break;
                case 1: builder.Insert(at, (char)random.Next(0, 0x80)); break;
                case 2: builder.Insert(at, "1e300 "); break;
                case 3: builder.Insert(at, new string('9', random.Next(50, 500))); break;
                case 4: builder.Insert(at, Keys[random.Next(Keys.Length)]); break;
                case 5: builder.Insert(at, '\ud800'); break;
                default: builder.Insert(0, "-"); break;
            }
        }
        return builder.ToString();
    }
}
