using System.Diagnostics;

namespace DigRace.Tests.Support;

/// <summary>Runs the built game executable as a child process and collects what it printed.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The exit code, and for a process a signal ended (128 + the signal), which one.</summary>
        public string Exit => ExitCode switch
        {
            134 => "134 (aborted, signal 6)",
            137 => "137 (killed, signal 9)",
            139 => "139 (crashed: segmentation fault, signal 11)",
            _ => ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };

        /// <summary>A one-paragraph account of a run that should have ended with 0: its exit and what it printed.</summary>
        public string Account => $"exited with {Exit}; stderr: {(Stderr.Length == 0 ? "(empty)" : Stderr)}";
    }

    /// <summary>
    /// How long a window run of <paramref name="gameSeconds"/> may take. A frame longer than the game's
    /// longest frame counts as that long, so on a loaded machine game time runs several times slower than the
    /// wall clock; the limit only catches a game that hangs.
    /// </summary>
    public static int WindowTimeoutMs(double gameSeconds) => 60_000 + (int)(gameSeconds * 10_000);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "DigRace.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutMs = 60_000)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(AppDll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (environment is not null)
            foreach (var (key, value) in environment) start.Environment[key] = value;

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"DigRace {string.Join(' ', args)} did not exit within {timeoutMs} ms");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
