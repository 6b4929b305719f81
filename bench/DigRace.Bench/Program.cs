using DigRace.Bench;

// Each benchmark prints its figures as "NAME FIGURE: VALUE UNIT (target OP VALUE)", a missed target marked at the
// end of its line. Exit code: 0 every target met, 1 a target missed, 2 a benchmark could not run.
var benchmarks = new SortedDictionary<string, Action>
{
    ["render"] = RenderBenchmark.Run,
    ["runtime"] = RuntimeBenchmark.Run,
    ["physics"] = PhysicsBenchmark.Run,
    ["dig"] = DigBenchmark.Run,
    ["chest"] = ChestBenchmark.Run,
    ["race"] = RaceBenchmark.Run,
    ["start"] = StartBenchmark.Run,
};
// Long and slow, so not part of "all": random play for many seeds, a long run's memory, 1,000 kills.
var soak = new Dictionary<string, Action> { ["soak"] = SoakBenchmark.Run };

// The game's block faces are painted and uploaded as each window opens, as they are when the game runs.
DigRace.Game.Content.Art.GameArt.PrepareUpFront();

var name = args.Length > 0 ? args[0] : "all";
if (name == "all")
{
    foreach (var (benchmark, run) in benchmarks) RunOne(benchmark, run);
    return Report.ExitCode;
}
if (benchmarks.TryGetValue(name, out var selected) || soak.TryGetValue(name, out selected))
{
    RunOne(name, selected);
    return Report.ExitCode;
}
Report.CouldNotRun(name, $"no such benchmark; choose one of: all, {string.Join(", ", benchmarks.Keys.Concat(soak.Keys))}");
return Report.ExitCode;

// A benchmark that fails on the way is reported and the others still run.
static void RunOne(string name, Action run)
{
    try
    {
        run();
    }
    catch (Exception e)
    {
        Report.CouldNotRun(name, $"{e.GetType().Name}: {e.Message}");
    }
}
