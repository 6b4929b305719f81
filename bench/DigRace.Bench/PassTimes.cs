using DigRace.Platform.Raylib;

namespace DigRace.Bench;

/// <summary>Where a window case's frames spent their time, pass by pass (<see cref="DrawPasses"/>), printed as medians.</summary>
internal sealed class PassTimes
{
    private readonly List<double>[] _passes;

    private PassTimes(int frames) => _passes = Enumerable.Range(0, DrawPasses.Count).Select(_ => new List<double>(frames)).ToArray();

    /// <summary>
    /// Starts timing <paramref name="session"/>'s passes, with room for <paramref name="frames"/> frames made up front:
    /// the lists must not grow inside a measured frame, whose bytes are counted.
    /// </summary>
    public static PassTimes Of(WindowSession session, int frames)
    {
        session.Passes.Enabled = true;
        return new PassTimes(frames);
    }

    /// <summary>Takes the last frame's passes.</summary>
    public void Add(WindowSession session)
    {
        for (var p = 0; p < _passes.Length; p++) _passes[p].Add(Report.Milliseconds(session.Passes[(DrawPasses.Pass)p]));
    }

    public void Print(string prefix)
    {
        foreach (var pass in Enum.GetValues<DrawPasses.Pass>())
            Report.Figure("render", $"{prefix}pass_{pass.ToString().ToLowerInvariant()}_median", Report.Median(_passes[(int)pass]), "ms", "report only");
    }
}
