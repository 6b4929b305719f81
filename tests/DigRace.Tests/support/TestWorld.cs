using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;

namespace DigRace.Tests.Support;

/// <summary>A headless host with one scene built by the test, kept in memory.</summary>
internal static class TestWorld
{
    public static HeadlessHost Start(Action<Scene> build, int? seed = 1)
    {
        var host = new HeadlessHost(new SceneList().Add(0, "Test", build), new RuntimeOptions { Seed = seed, Console = TextWriter.Null });
        host.Start(0);
        return host;
    }

    /// <summary>Two scenes, so tests can load one over the other.</summary>
    public static HeadlessHost StartTwo(Action<Scene> first, Action<Scene> second)
    {
        var host = new HeadlessHost(new SceneList().Add(0, "First", first).Add(1, "Second", second), new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
        host.Start(0);
        return host;
    }
}

/// <summary>Writes every lifecycle call it gets into a shared journal as "Name:Call".</summary>
public sealed class Recorder : Component
{
    internal List<string> Journal = new();
    internal string Label = "r";
    internal Action<Recorder>? OnFrameAction;

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void OnCreate() => Note("create");
    protected override void OnActivate() => Note("activate");
    protected override void OnDeactivate() => Note("deactivate");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame()
    {
        Note("frame");
        OnFrameAction?.Invoke(this);
    }
    protected override void OnAfterFrame() => Note("after");
    protected override void OnRemove() => Note("remove");
}
