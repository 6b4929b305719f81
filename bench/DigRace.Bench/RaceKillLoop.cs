using System.Diagnostics;
using System.Text.Json;
using DigRace.Game;
using DigRace.Game.Core;
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Services;

namespace DigRace.Bench;

/// <summary>
/// Kills the real game, headless, at random moments of the scripted first level (the workshop, the race with its
/// coins landing in the wallet, the win at the finish line, the chest paying, the next level), each a moment after a
/// save drawn at random from the run has reached the disk, every run on a fresh
/// data folder, and judges what each kill left by every save the same run writes when it is played out in this
/// process: the file must be one of those (never broken, never a payout the game did not make), and never older
/// than a save seen on disk while the game ran (once saved, no win and no coin is lost).
/// </summary>
internal static class RaceKillLoop
{
    private const int Workers = 4;
    private const int Seed = 7;

    public sealed record Result(int Kills, int Corrupt, int LostWins, int LostSaves, int WithCoins, int AfterWin, int MidWrite)
    {
        /// <summary>How many different saves the scripted run writes, played out frame by frame.</summary>
        public int SavesInRun { get; init; }
    }

    /// <summary>A save the run writes, in order: its bytes, the level counter and the balance it holds.</summary>
    private sealed record Save(byte[] Bytes, int Counter, int Money);

    public static Result Run(int kills)
    {
        var script = Script();
        var saves = PlayedOut(script);
        var runSeconds = Enumerable.Range(0, 3).Select(_ => FullRun(script, saves)).Order().ElementAt(1);
        var perWorker = (kills + Workers - 1) / Workers;
        var results = Enumerable.Range(0, Workers).Select(w => Task.Run(() => Work(w, perWorker, script, saves, runSeconds))).ToArray();
        Task.WaitAll(results);
        var all = results.Select(r => r.Result).ToList();
        return new Result(all.Sum(r => r.Kills), all.Sum(r => r.Corrupt), all.Sum(r => r.LostWins), all.Sum(r => r.LostSaves),
            all.Sum(r => r.WithCoins), all.Sum(r => r.AfterWin), all.Sum(r => r.MidWrite))
        { SavesInRun = saves.Count - 1 };
    }

    /// <summary>The shipped script that plays the first level to its win and on to the second.</summary>
    private static string Script()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var script = Path.Combine(folder.FullName, "docs", "win-level-one.input");
            if (File.Exists(script)) return script;
        }
        throw new FileNotFoundException("docs/win-level-one.input is not above the bench's folder");
    }

    /// <summary>Every save of the scripted run, played in this process as the game's headless run plays it; index 0 is no file yet.</summary>
    private static List<Save> PlayedOut(string script)
    {
        var folder = Fresh();
        var saves = new List<Save> { new([], 0, 0) };
        try
        {
            var timeline = InputTimeline.Load(script);
            var options = new RuntimeOptions { DataFolder = folder, Seed = Seed, Console = TextWriter.Null };
            var host = new HeadlessHost(GameScenes.Create(), options) { Timeline = timeline, FailOnCallbackFaults = false };
            var path = Path.Combine(folder, DataFolder.PreferencesFile);
            void Keep()
            {
                host.Runtime.Preferences.Flush();
                if (File.Exists(path) && File.ReadAllBytes(path) is var bytes && !bytes.AsSpan().SequenceEqual(saves[^1].Bytes)) saves.Add(Read(bytes));
            }
            using (host)
            {
                host.Start(0);
                while (!timeline.IsFinished)
                {
                    host.StepFrame();
                    Keep();
                }
                host.StepFrame();
                Keep();
            }
            if (File.ReadAllBytes(path) is var last && !last.AsSpan().SequenceEqual(saves[^1].Bytes)) saves.Add(Read(last));
            return saves;
        }
        finally
        {
            Delete(folder);
        }
    }

    private static Save Read(byte[] bytes)
    {
        using var json = JsonDocument.Parse(bytes);
        int Key(string key) => json.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : 0;
        return new Save(bytes, Key(ProgressKeys.CurrentLevel), Key(ProgressKeys.Money));
    }

    /// <summary>One run of the game to its end: its wall-clock seconds; its last save must be the run's last.</summary>
    private static double FullRun(string script, List<Save> saves)
    {
        var folder = Fresh();
        try
        {
            var seconds = ChildProcess.Run("dotnet", GameArguments(script, folder));
            var left = File.ReadAllBytes(Path.Combine(folder, DataFolder.PreferencesFile));
            if (!left.AsSpan().SequenceEqual(saves[^1].Bytes))
                throw new InvalidOperationException("the game's run and the one played here end in different saves: they must be the same run");
            return seconds;
        }
        finally
        {
            Delete(folder);
        }
    }

    private static async Task<Result> Work(int worker, int kills, string script, List<Save> saves, double runSeconds)
    {
        var index = new Dictionary<string, int>();
        for (var i = saves.Count - 1; i >= 0; i--) index[Convert.ToBase64String(saves[i].Bytes)] = i;
        int Which(byte[]? bytes) => bytes is null ? 0 : index.GetValueOrDefault(Convert.ToBase64String(bytes), -1);

        var random = new Random(2000 + worker);
        int done = 0, corrupt = 0, lostWins = 0, lostSaves = 0, withCoins = 0, afterWin = 0, midWrite = 0;
        while (done < kills)
        {
            var folder = Fresh();
            var path = Path.Combine(folder, DataFolder.PreferencesFile);
            try
            {
                using var child = Start(script, folder);
                // The kill comes a moment after a save drawn from the whole run has reached the disk, so kills fall
                // all along the run (most of its saves are the race's coins) however fast the machine plays it.
                var target = random.Next(saves.Count);
                var deadline = Stopwatch.GetTimestamp() + (long)(runSeconds * 20 * Stopwatch.Frequency);
                var seen = 0;
                while (seen < target && !child.HasExited && Stopwatch.GetTimestamp() < deadline)
                {
                    // What is on disk while the game runs: a later kill must not leave anything older.
                    var now = Which(TryRead(path));
                    if (now < 0) corrupt++;
                    seen = Math.Max(seen, now);
                    await Task.Delay(1);
                }
                await Task.Delay(random.Next(0, 20));
                if (child.HasExited) continue;
                child.Kill();
                await child.WaitForExitAsync();
                done++;

                if (File.Exists(path + ".tmp")) midWrite++;
                var left = Which(TryRead(path));
                var log = DebugLog.Silent();
                PreferencesStore.Open(path, log).Close();
                if (left < 0 || log.Recent.Count > 0)
                {
                    corrupt++;
                    continue;
                }
                if (left < seen) lostSaves++;
                if (saves[left].Counter < saves[seen].Counter) lostWins++;
                if (saves[left].Money > 0) withCoins++;
                if (saves[left].Counter > 0) afterWin++;
            }
            finally
            {
                Delete(folder);
            }
        }
        return new Result(done, corrupt, lostWins, lostSaves, withCoins, afterWin, midWrite);
    }

    private static byte[]? TryRead(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Nothing saved yet.
            return null;
        }
    }

    private static string[] GameArguments(string script, string folder) =>
        [Path.Combine(AppContext.BaseDirectory, "DigRace.dll"), "--headless", "--input", script, "--data-dir", folder, "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    private static Process Start(string script, string folder)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var arg in GameArguments(script, folder)) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    private static string Fresh() => Path.Combine(Path.GetTempPath(), "digrace-soak-race-kill-" + Guid.NewGuid().ToString("N"));

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}
