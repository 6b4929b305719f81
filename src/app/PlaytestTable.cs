using System.Globalization;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Playtest;
using DigRace.Game.Race;
using DigRace.Platform.Hosting;

namespace DigRace.App;

/// <summary>
/// <c>--check-levels DIR --play</c>: every level raced headless by each scripted player, one table row per level,
/// so a designer sees at a glance which levels are too hard, too easy or alike. The long list of blocks by kind
/// comes last, so the outcomes stay lined up in a terminal that wraps it; a race that could not be played shows
/// one word in its cell and its reason on a line of its own under the table.
/// </summary>
internal static class PlaytestTable
{
    private static readonly StickPlay[] Players = [StickPlay.Steered, StickPlay.StraightDown, StickPlay.Idle];

    /// <summary>
    /// What a race gave: the cell of the table, and for a race that was not run to its end, why; for a race run
    /// to its end, its outcome and, for a lost one, how long after the bot the player's machine reached the line.
    /// </summary>
    private sealed record Result(string Cell, string? Reason = null, ScriptedRace.Outcome? Outcome = null, float? Behind = null);

    /// <summary>
    /// Races every level with every player and writes the table in catalogue order. Each race has its own host and
    /// data folder, so they run side by side on up to <paramref name="parallelRaces"/> threads (one per core when
    /// not given); the table is the same however many run at once.
    /// </summary>
    public static void Write(LevelLibrary library, TextWriter output, int? parallelRaces = null)
    {
        var levels = library.All.ToArray();
        var results = new Result[levels.Length, Players.Length];
        // The deepest levels take longest: started first, they do not leave one core racing alone at the end.
        var races = Enumerable.Range(0, levels.Length)
            .OrderByDescending(i => levels[i].FinishRow)
            .SelectMany(i => Enumerable.Range(0, Players.Length).Select(p => (Level: i, Player: p)));
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = parallelRaces ?? Environment.ProcessorCount };
        Parallel.ForEach(races, parallel, race => results[race.Level, race.Player] = Outcome(library, race.Level, Players[race.Player]));

        var header = new List<string> { "level", "depth", "coins" };
        header.AddRange(Players.Select(PlayerName));
        header.Add("blocks by kind");
        var rows = new List<List<string>> { header };
        var reasons = new List<string>();
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            var row = new List<string> { level.Name, level.FinishRow.ToString(CultureInfo.InvariantCulture), Coins(level) };
            for (var p = 0; p < Players.Length; p++)
            {
                row.Add(results[i, p].Cell + Margin(results[i, p], Players[p], results[i, Array.IndexOf(Players, StickPlay.Idle)]));
                if (results[i, p] is { Reason: { } reason } result)
                    reasons.Add($"digrace: {level.Name}, {PlayerName(Players[p])}: {result.Cell}: {LowerFirst(reason)}");
            }
            row.Add(Blocks(level.Field));
            rows.Add(row);
        }
        var widths = Enumerable.Range(0, header.Count).Select(c => rows.Max(r => r[c].Length)).ToArray();
        output.WriteLine();
        foreach (var row in rows)
            output.WriteLine(string.Join("  ", row.Select((cell, c) => cell.PadRight(widths[c]))).TrimEnd());
        foreach (var reason in reasons) output.WriteLine(reason);
    }

    /// <summary>
    /// How far the player was ahead of the bot (+) or behind it (−), so a designer sees how tight the level is. A win
    /// is measured against the bot's own time, the idle race, where nothing slows it; a loss by how long after the
    /// bot the player's machine reached the line, which the lost race waits for only so long. The idle player never
    /// gets there: its column is the bot's own time.
    /// </summary>
    private static string Margin(Result result, StickPlay play, Result idle)
    {
        if (play == StickPlay.Idle || result.Outcome is not { } outcome) return "";
        if (!outcome.PlayerWon)
            return result.Behind is { } behind ? Signed(-behind) : $" (-{MainGameController.LostRaceWait:0} s or more)";
        return idle.Outcome is { PlayerWon: false } alone ? Signed(alone.Seconds - outcome.Seconds) : "";
    }

    private static string Signed(float seconds) =>
        string.Create(CultureInfo.InvariantCulture, $" ({(seconds < 0f ? "-" : "+")}{MathF.Abs(seconds):0.0} s)");

    private static string LowerFirst(string text) => text.Length == 0 ? text : char.ToLowerInvariant(text[0]) + text[1..];

    private static string PlayerName(StickPlay play) => play switch
    {
        StickPlay.Steered => "steered",
        StickPlay.StraightDown => "straight down",
        _ => "idle",
    };

    /// <summary>Who won and when the race was decided, or why it was not.</summary>
    private static Result Outcome(LevelLibrary library, int index, StickPlay play)
    {
        try
        {
            var (outcome, behind) = ScriptedRace.Race(library, index, host => ScriptedRace.PlayToTheLine(host, play));
            return new Result(string.Create(CultureInfo.InvariantCulture, $"{(outcome.PlayerWon ? "player" : "bot")} {outcome.Seconds:0.0} s"),
                Outcome: outcome, Behind: behind);
        }
        catch (TimeoutException e)
        {
            // The race ran out of time, or the game never got as far as the race.
            return e.Message.Contains("the race decided", StringComparison.Ordinal) ? new Result("undecided") : new Result("not played", e.Message);
        }
        catch (InvalidOperationException e)
        {
            return new Result("not played", e.Message);
        }
        catch (CallbackFaultException e)
        {
            // The level loaded, yet the game broke on it: the first fault says where.
            return new Result("game fault", e.Faults[0].ToString());
        }
    }

    /// <summary>The kinds the field holds, most first, such as "Dirt1 40, Stone2 12, Coin 5".</summary>
    internal static string Blocks(LevelField field) => string.Join(", ", Enum.GetValues<DigBlockType>()
        .Select(kind => (kind, count: field.Count(kind)))
        .Where(k => k.count > 0)
        .OrderByDescending(k => k.count)
        .Select(k => $"{k.kind.ToString().Replace("Block", "", StringComparison.Ordinal)} {k.count}"));

    /// <summary>The coin blocks, and what the chests past the finish hold at the least and most.</summary>
    internal static string Coins(LevelData level)
    {
        var blocks = level.Field.Count(DigBlockType.CoinBlock);
        if (level.Chests.Count == 0) return $"{blocks} blocks";
        return $"{blocks} blocks + chests {level.Chests.Sum(c => c.MinCoins)}-{level.Chests.Sum(c => c.MaxCoins)}";
    }
}
