using System.Diagnostics;
using System.Numerics;
using DigRace.Game;
using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using DigRace.Platform.UI;

namespace DigRace.Bench;

/// <summary>
/// Long random play and kills, for what short tests cannot show: random players over the workshop and the
/// race for many seeds with the bookkeeping checked every frame, a check that the game always has a way on,
/// memory at the start and end of a long run, a saving process killed over and over, and the game itself killed
/// over and over in the middle of a won race (<see cref="RaceKillLoop"/>).
/// </summary>
/// <remarks>
/// Memory is sampled a fifth of the way into the long run and at its end.
/// Environment knobs for a longer or shorter soak: <c>SOAK_SEEDS</c> (default 20), <c>SOAK_FRAMES</c> per seed
/// (default 3,600, a minute of game time), <c>SOAK_LONG_FRAMES</c> for the memory run (default 36,000) and
/// <c>SOAK_KILLS</c> (default 1,000, for each of the two kill loops).
/// </remarks>
internal static class SoakBenchmark
{
    public static void Run()
    {
        var seeds = Knob("SOAK_SEEDS", 20);
        var frames = Knob("SOAK_FRAMES", 3_600);
        var longFrames = Knob("SOAK_LONG_FRAMES", 36_000);
        var kills = Knob("SOAK_KILLS", 1_000);

        var totals = new SoakPlayer.Totals();
        for (var seed = 1; seed <= seeds; seed++)
            SoakPlayer.Play(seed, frames, totals, memory: null);
        var memory = new List<(double Managed, double Process)>();
        SoakPlayer.Play(seeds + 1, longFrames, totals, memory);

        Report.Figure("soak", "frames_played", totals.Frames, "frames", "report only");
        Report.Figure("soak", "game_scene_loads", totals.SceneLoads, "loads", "report only");
        Report.Figure("soak", "races_started", totals.RacesStarted, "races", "report only");
        Report.Figure("soak", "exceptions", totals.Exceptions, "exceptions", "== 0");
        Report.Figure("soak", "invariant_breaks", totals.Breaks, "breaks", "== 0");
        Report.Figure("soak", "frozen_states", totals.Frozen, "states", "== 0");
        foreach (var problem in totals.Problems.Take(10)) Console.WriteLine($"soak problem: {problem}");
        if (memory.Count >= 2)
        {
            Report.Figure("soak", "managed_memory_start", memory[0].Managed, "MB", "report only");
            Report.Figure("soak", "managed_memory_end", memory[^1].Managed, "MB", "report only");
            Report.Figure("soak", "managed_memory_growth", (memory[^1].Managed - memory[0].Managed) / memory[0].Managed * 100, "%", "<= 10 %");
            Report.Figure("soak", "process_memory_start", memory[0].Process, "MB", "report only");
            Report.Figure("soak", "process_memory_end", memory[^1].Process, "MB", "report only");
            Report.Figure("soak", "process_memory_growth", (memory[^1].Process - memory[0].Process) / memory[0].Process * 100, "%", "<= 10 %");
        }

        var (fresh, crowded) = CrowdedLayout.Measure(5_000);
        Report.Figure("soak", "first_second_fresh", fresh, "ms", "report only");
        Report.Figure("soak", "first_second_5000_records", crowded, "ms", "<= 1000 ms");

        var (done, corrupt, midWrite) = KillLoop.Run(kills);
        Report.Figure("soak", "kills", done, "kills", $">= {kills}");
        Report.Figure("soak", "kills_mid_write", midWrite, "kills", "report only");
        Report.Figure("soak", "corrupt_files", corrupt, "files", "== 0");

        var race = RaceKillLoop.Run(kills);
        Report.Figure("soak", "race_saves_in_run", race.SavesInRun, "saves", "report only");
        Report.Figure("soak", "race_kills", race.Kills, "kills", $">= {kills}");
        Report.Figure("soak", "race_kills_with_coins_saved", race.WithCoins, "kills", "report only");
        Report.Figure("soak", "race_kills_after_the_win", race.AfterWin, "kills", "report only");
        Report.Figure("soak", "race_kills_mid_write", race.MidWrite, "kills", "report only");
        Report.Figure("soak", "race_corrupt_files", race.Corrupt, "files", "== 0");
        Report.Figure("soak", "race_lost_wins", race.LostWins, "wins", "== 0");
        Report.Figure("soak", "race_lost_saves", race.LostSaves, "saves", "== 0");
    }

    private static int Knob(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var value) && value > 0 ? value : fallback;
}

/// <summary>One random player on a fresh data folder, checking the game after every frame.</summary>
internal sealed class SoakPlayer
{
    public sealed class Totals
    {
        public long Frames;
        public int SceneLoads;
        public int RacesStarted;
        public int Exceptions;
        public int Breaks;
        public int Frozen;
        public readonly List<string> Problems = [];
    }

    /// <summary>The run of this seed is over (an exception, a broken invariant, a freeze, or its frames are up).</summary>
    private sealed class SeedOver : Exception;

    /// <summary>Longest the blackout may stay up: it covers a 1 s phase change.</summary>
    private const double MaxBlackoutSeconds = 5;

    private readonly int _seed;
    private readonly int _frames;
    private readonly Totals _totals;
    private readonly List<(double Managed, double Process)>? _memory;
    private readonly Random _random;
    private readonly HeadlessHost _host;
    private int _frame;
    private double? _blackoutSince;
    private bool _raceSeen;
    private Scene? _checkedScene;

    private SoakPlayer(int seed, int frames, Totals totals, List<(double Managed, double Process)>? memory, HeadlessHost host)
    {
        _seed = seed;
        _frames = frames;
        _totals = totals;
        _memory = memory;
        _random = new Random(seed);
        _host = host;
    }

    public static void Play(int seed, int frames, Totals totals, List<(double Managed, double Process)>? memory)
    {
        var folder = Path.Combine(Path.GetTempPath(), "digrace-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(GameScenes.Create(), new RuntimeOptions { DataFolder = folder, Seed = seed, Console = TextWriter.Null });
            host.Start(GameScenes.BootSceneIndex);
            var player = new SoakPlayer(seed, frames, totals, memory, host);
            try
            {
                player.Loop();
            }
            catch (SeedOver)
            {
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private void Loop()
    {
        while (_host.Runtime.ActiveSceneName != GameScenes.GameSceneName) Frame();
        while (true) Act();
    }

    /// <summary>The managed heap after a full collection, and the process's resident memory.</summary>
    private static (double Managed, double Process) MegabytesInUse()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var managed = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        using var process = Process.GetCurrentProcess();
        return (managed, process.WorkingSet64 / (1024.0 * 1024.0));
    }

    // ---- The random player ----

    private void Act()
    {
        var roll = _random.Next(100);
        if (roll < 25) ClickAnyButton();
        else if (roll < 30) ClickStart();
        else if (roll < 50) DragFromShop();
        else if (roll < 60) DragOnGrid();
        else if (roll < 70) Steer();
        else if (roll < 80) Tap(new Vector2(_random.Next(0, 540), _random.Next(0, 960)));
        else if (roll < 85) PressKey(_random.Next(3) switch { 0 => Key.Escape, 1 => Key.P, _ => Key.Space });
        else Idle(_random.Next(10, 120));
    }

    private Scene Scene => _host.Scene;

    private void ClickAnyButton()
    {
        var buttons = Scene.FindAll<UiButton>().Where(b => b.IsInteractable && Reachable(b.Object)).ToList();
        if (buttons.Count == 0)
        {
            Idle(5);
            return;
        }
        Tap(Centre(buttons[_random.Next(buttons.Count)].Object));
    }

    private void ClickStart()
    {
        if (Scene.FindFirst<UIController>() is { } ui && Reachable(ui._startDigButton.Object)) Tap(Centre(ui._startDigButton.Object));
        else Idle(5);
    }

    private void DragFromShop()
    {
        var buttons = Scene.FindAll<SelectBlock>().Where(b => Reachable(b.Object)).ToList();
        if (buttons.Count == 0 || CellPoint(besidePart: _random.Next(2) == 0) is not { } to)
        {
            Idle(5);
            return;
        }
        Drag(Centre(buttons[_random.Next(buttons.Count)].Object), to);
    }

    private void DragOnGrid()
    {
        if (CellPoint() is not { } from || CellPoint() is not { } to)
        {
            Idle(5);
            return;
        }
        Drag(from, _random.Next(4) == 0 ? new Vector2(_random.Next(0, 540), _random.Next(0, 960)) : to);
    }

    private void Steer()
    {
        var at = new Vector2(270f, 850f);
        _host.PointerDown(at);
        Frame();
        for (var n = _random.Next(30, 150); n > 0; n--)
        {
            if (n % 10 == 0) at = new Vector2(_random.Next(150, 390), _random.Next(760, 940));
            _host.PointerMove(at);
            Frame();
        }
        _host.PointerUp(at);
        Frame();
    }

    private void Tap(Vector2 at)
    {
        _host.PointerDown(at);
        Frame();
        _host.PointerUp(at);
        Frame();
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        _host.PointerDown(from);
        Frame();
        var steps = _random.Next(2, 12);
        for (var i = 1; i <= steps; i++)
        {
            _host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        _host.PointerUp(to);
        Frame();
    }

    private void PressKey(Key key)
    {
        _host.PressKey(key);
        Idle(3);
    }

    private void Idle(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>A random grid cell's screen point; with <paramref name="besidePart"/>, one next to a held cell, where a part is likelier to count.</summary>
    private Vector2? CellPoint(bool besidePart = false)
    {
        var grid = Scene.FindFirst<Grid>();
        var mover = Scene.FindFirst<DetailsMover>();
        if (grid is null || mover is not { Enabled: true, _assembleCamera: { } camera } || grid.Rows == 0) return null;
        var cell = grid[_random.Next(grid.Rows), _random.Next(grid.Columns)];
        if (besidePart)
        {
            var held = grid.AllRows.SelectMany(row => row.AllCells).Where(c => c.Form is not null).ToList();
            if (held.Count > 0)
            {
                var (row, column) = held[_random.Next(held.Count)].Index;
                var (dr, dc) = _random.Next(4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
                if (grid.TryGetCell(row + dr, column + dc, out var beside)) cell = beside;
            }
        }
        var point = camera.WorldToScreenPoint(cell.Object.Position);
        return new Vector2(point.X, point.Y);
    }

    private static Vector2 Centre(SceneObject obj) => obj.Find<UiRect>()?.ScreenCenter ?? Vector2.Zero;

    /// <summary>A press on the object's centre reaches it: nothing drawn over it catches the pointer there.</summary>
    private bool Reachable(SceneObject obj)
    {
        if (obj.Find<UiRect>() is null || !obj.ActiveInHierarchy) return false;
        for (var node = Scene.Ui.HitTest(Centre(obj))?.Object; node is not null; node = node.Parent)
            if (node == obj) return true;
        return false;
    }

    // ---- One frame and the checks after it ----

    private void Frame()
    {
        // The first sample waits for a fifth of the run: by then the code is compiled and the collector
        // has grown its heap to what the game's scene loads need.
        if (_memory is not null && _frame == _frames / 5) _memory.Add(MegabytesInUse());
        if (_frame++ >= _frames)
        {
            _memory?.Add(MegabytesInUse());
            throw new SeedOver();
        }
        _totals.Frames++;
        try
        {
            _host.StepFrame();
        }
        catch (Exception e)
        {
            _totals.Exceptions++;
            Problem($"{e.GetType().Name}: {e.Message}");
        }
        if (_host.Runtime.ActiveSceneName != GameScenes.GameSceneName) return;
        CheckWayOn();
        // A scene built at the end of this frame has not had its first frame: the wallet shows the store from then on.
        if (Scene != _checkedScene)
        {
            _checkedScene = Scene;
            _totals.SceneLoads++;
            return;
        }
        CheckMoney();
        CheckWorkshop();
    }

    private void Problem(string what)
    {
        _totals.Problems.Add($"seed {_seed} frame {_frame}: {what}");
        throw new SeedOver();
    }

    private void Break(string what)
    {
        _totals.Breaks++;
        Problem(what);
    }

    /// <summary>
    /// The game always has a way on: the blackout only stays up for a phase change, which runs on game time
    /// that moves unless a pause holds it (the pause menu draws over the blackout); the pause keys work, so a
    /// pause can always be ended and a restart reached.
    /// </summary>
    private void CheckWayOn()
    {
        var ui = Scene.FindFirst<UIController>();
        if (ui is null) return;
        var now = _host.Runtime.Clock.UnscaledTime;
        var paused = _host.Runtime.Clock.TimeScale == 0f;
        var pauseKeys = Scene.FindFirst<PauseKeys>() is { IsActiveAndEnabled: true };
        if (!ui.IsBlackoutShown || paused)
        {
            // A paused phase change waits for the resume; its blackout is timed again from then.
            _blackoutSince = null;
            if (!pauseKeys) Freeze(paused ? "paused under the blackout, and the pause keys are gone" : "the pause keys are gone");
            return;
        }
        _blackoutSince ??= now;
        if (now - _blackoutSince > MaxBlackoutSeconds) Freeze($"the blackout has been up for {now - _blackoutSince:0.#} s");
    }

    private void Freeze(string what)
    {
        _totals.Frozen++;
        Problem(what);
    }

    private void CheckMoney()
    {
        var preferences = _host.Runtime.Preferences;
        if (!preferences.HasKey(ProgressKeys.Money)) return;
        var stored = preferences.GetInt(ProgressKeys.Money);
        if (stored < 0) Break($"money is {stored}");
        if (Scene.FindFirst<WalletManager>() is { } wallet && wallet.Money != stored)
            Break($"the wallet holds {wallet.Money} but the store {stored}");
    }

    /// <summary>While the workshop is live: stock plus parts out equals owned, and cells agree with their parts.</summary>
    private void CheckWorkshop()
    {
        var mover = Scene.FindFirst<DetailsMover>();
        if (mover is not { Enabled: true })
        {
            if (!_raceSeen && mover is not null) _totals.RacesStarted++;
            _raceSeen = mover is not null;
            return;
        }
        _raceSeen = false;
        var preferences = _host.Runtime.Preferences;
        var forms = Scene.FindAll<FormConstructor>();
        foreach (var button in Scene.FindAll<SelectBlock>(includeInactive: true))
        {
            var key = ProgressKeys.FormButton(button.Object.Name);
            if (!preferences.HasKey(key)) continue;
            var owned = preferences.GetInt(key);
            var outOfStock = forms.Count(f => f.Button == button);
            if (button.Count + outOfStock != owned)
                Break($"{button.Object.Name}: {button.Count} in stock and {outOfStock} out, but {owned} owned");
        }

        var grid = Scene.FindFirst<Grid>();
        if (grid is null) return;
        for (var r = 0; r < grid.Rows; r++)
            for (var c = 0; c < grid.Columns; c++)
            {
                var cell = grid[r, c];
                if ((cell.Form is null) != (cell.Type == 0))
                    Break($"cell {r},{c} has kind {cell.Type} and form {cell.Form}");
                if (cell.Form is { } form && (!form.Cells.Contains(cell) || form.Type != cell.Type || !forms.Contains(form)))
                    Break($"cell {r},{c} and its form {form} disagree");
            }
        foreach (var form in forms)
            foreach (var cell in form.Cells)
                if (cell.Form != form) Break($"{form} holds cell {cell.Index} that names {cell.Form}");
    }
}

/// <summary>
/// The first game second of a start whose saved layout holds thousands of records, against a fresh start:
/// the loader tries no more records than the grid has cells.
/// </summary>
internal static class CrowdedLayout
{
    public static (double Fresh, double Crowded) Measure(int records)
    {
        var (fresh, layout) = FirstSecond(null);
        var first = layout.Split(';')[0];
        var (crowded, _) = FirstSecond(string.Join(";", Enumerable.Repeat(first, records)));
        return (fresh, crowded);
    }

    private static (double Milliseconds, string Layout) FirstSecond(string? storedLayout)
    {
        var folder = Path.Combine(Path.GetTempPath(), "digrace-soak-layout-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new RuntimeOptions { DataFolder = folder, Seed = 1, Console = TextWriter.Null };
            if (storedLayout is not null)
            {
                using var earlier = new Runtime(new SceneList(), options);
                earlier.Preferences.SetString(ProgressKeys.Grid, storedLayout);
            }
            var start = Stopwatch.GetTimestamp();
            using var host = new HeadlessHost(GameScenes.Create(), options);
            host.Start(GameScenes.BootSceneIndex);
            while (host.Runtime.ActiveSceneName != GameScenes.GameSceneName) host.StepFrame();
            host.StepFrames(60);
            return (Report.Milliseconds(Stopwatch.GetTimestamp() - start), host.Runtime.Preferences.GetString(ProgressKeys.Grid));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>
/// Kills a process that saves the preferences in a tight loop, over and over, and reads what each kill left:
/// it must be the old file or the new one, never a broken one.
/// </summary>
internal static class KillLoop
{
    private const int Workers = 4;

    public static (int Kills, int Corrupt, int MidWrite) Run(int kills)
    {
        var perWorker = (kills + Workers - 1) / Workers;
        var results = Enumerable.Range(0, Workers).Select(w => Task.Run(() => Work(w, perWorker))).ToArray();
        Task.WaitAll(results);
        return (results.Sum(r => r.Result.Kills), results.Sum(r => r.Result.Corrupt), results.Sum(r => r.Result.MidWrite));
    }

    private static async Task<(int Kills, int Corrupt, int MidWrite)> Work(int worker, int kills)
    {
        var folder = Path.Combine(Path.GetTempPath(), "digrace-soak-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "prefs.json");
            var first = await SaveOnce(path, 0);
            var second = await SaveOnce(path, 1);
            var random = new Random(1000 + worker);
            int done = 0, corrupt = 0, midWrite = 0;
            for (var i = 0; i < kills; i++)
            {
                using var child = Start(path, "loop");
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                try
                {
                    if (await child.StandardOutput.ReadLineAsync(timeout.Token) != "ready") continue;
                    await Task.Delay(random.Next(0, 25), timeout.Token);
                }
                finally
                {
                    if (!child.HasExited) child.Kill();
                    await child.WaitForExitAsync(CancellationToken.None);
                }
                done++;
                if (File.Exists(path + ".tmp")) midWrite++;
                var left = await File.ReadAllBytesAsync(path, CancellationToken.None);
                if (!left.AsSpan().SequenceEqual(first) && !left.AsSpan().SequenceEqual(second)) corrupt++;
                var log = DebugLog.Silent();
                PreferencesStore.Open(path, log);
                if (log.Recent.Count > 0) corrupt++;
            }
            return (done, corrupt, midWrite);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<byte[]> SaveOnce(string path, int content)
    {
        using var child = Start(path, "once", content.ToString());
        await child.WaitForExitAsync();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the writer failed: {await child.StandardError.ReadToEndAsync()}");
        return await File.ReadAllBytesAsync(path);
    }

    private static Process Start(params string[] args)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "DigRace.PrefsWriter.dll");
        if (!File.Exists(writer)) throw new FileNotFoundException($"{writer} is missing; the bench project should copy it", writer);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }
}
