using System.Diagnostics;

namespace DigRace.Tests.Support;

/// <summary>Runs the built game executable as a child process and collects what it printed.</summary>
internal static class AppProcess
{
    /// <param name="Crash">For a run that crashed, the crashing thread's innermost frames, from the runtime's crash report.</param>
    public sealed record Result(int ExitCode, string Stdout, string Stderr, string? Crash = null)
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
        public string Account => $"exited with {Exit}; stderr: {(Stderr.Length == 0 ? "(empty)" : Stderr)}{CrashAccount}";

        /// <summary>Where a crashed run was, if the runtime could tell: empty otherwise.</summary>
        public string CrashAccount => Crash is null ? "" : $"\ncrashed in:\n{Crash}";
    }

    /// <summary>
    /// How long a window run of <paramref name="gameSeconds"/> may take. A run at a fixed frame time plays
    /// 1/60 s of game time a frame however long the frame really takes (and one at real frame times no more
    /// than the game's longest frame), so on a loaded machine, at a few frames a second, game time runs many
    /// times slower than the wall clock; the limit only catches a game that hangs.
    /// </summary>
    public static int WindowTimeoutMs(double gameSeconds) => 60_000 + (int)(gameSeconds * 20_000);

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
        // A native crash leaves a report of where it happened (the report only, no dump), read back below.
        var crashReport = Path.Combine(Path.GetTempPath(), $"digrace-crash-{Guid.NewGuid():N}");
        start.Environment["DOTNET_DbgEnableMiniDump"] = "1";
        start.Environment["DOTNET_EnableCrashReportOnly"] = "1";
        start.Environment["DOTNET_DbgMiniDumpName"] = crashReport;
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
        return new Result(process.ExitCode, stdout.Result, stderr.Result, CrashFrames(crashReport + ".crashreport.json"));
    }

    /// <summary>The crashing thread's innermost frames, one "module!function" a line, from a crash report; null without one.</summary>
    private static string? CrashFrames(string reportPath)
    {
        if (!File.Exists(reportPath)) return null;
        try
        {
            using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(reportPath));
            var crashed = report.RootElement.GetProperty("payload").GetProperty("threads").EnumerateArray()
                .First(t => t.TryGetProperty("crashed", out var c) && c.GetString() == "true");
            var frames = crashed.GetProperty("stack_frames").EnumerateArray().Take(16).Select(f =>
            {
                string Field(string name) => f.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";
                var module = Field("native_module") is { Length: > 0 } native ? native : Field("filename");
                var function = Field("method_name") is { Length: > 0 } method ? method : Field("unmanaged_name");
                return $"  {module}!{(function.Length > 0 ? function : Field("native_image_offset"))}";
            });
            return string.Join('\n', frames);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return $"  (an unreadable crash report: {e.Message})";
        }
        finally
        {
            File.Delete(reportPath);
        }
    }
}
