using DigRace.Bench;

// Each benchmark prints its figures as "NAME FIGURE: VALUE UNIT (target OP VALUE)".
var benchmarks = new SortedDictionary<string, Action>
{
    ["render"] = RenderBenchmark.Run,
    ["runtime"] = RuntimeBenchmark.Run,
    ["physics"] = PhysicsBenchmark.Run,
    ["dig"] = DigBenchmark.Run,
    ["chest"] = ChestBenchmark.Run,
    ["race"] = RaceBenchmark.Run,
};
// Long and slow, so not part of "all": random play for many seeds, a long run's memory, 1,000 kills.
var soak = new Dictionary<string, Action> { ["soak"] = SoakBenchmark.Run };

var name = args.Length > 0 ? args[0] : "all";
if (name == "all")
{
    foreach (var run in benchmarks.Values) run();
    return 0;
}
if (benchmarks.TryGetValue(name, out var selected) || soak.TryGetValue(name, out selected))
{
    selected();
    return 0;
}
Console.Error.WriteLine($"bench: unknown benchmark '{name}'; choose one of: all, {string.Join(", ", benchmarks.Keys.Concat(soak.Keys))}");
return 2;
