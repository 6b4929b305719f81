using System.Diagnostics;

namespace DigRace.Bench;

/// <summary>
/// Runs a window benchmark where there is a display, and without one on a private Xvfb: the benchmark process
/// starts itself again there and its figures and outcome pass through.
/// </summary>
internal static class PrivateDisplay
{
    private const string DisplayVariable = "DIGRACE_BENCH_DISPLAY";

    /// <summary>What the command line gives after the benchmark's name: the cases to run, for a benchmark that has some.</summary>
    public static string[] CaseArguments => Environment.GetCommandLineArgs().Skip(2).ToArray();

    public static void Run(string benchmark, Action measure)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) measure();
        else RunUnderXvfb(benchmark);
    }

    private static void RunUnderXvfb(string benchmark)
    {
        if (Environment.GetEnvironmentVariable(DisplayVariable) is not null)
        {
            Report.CouldNotRun(benchmark, "the private display did not reach the benchmark");
            return;
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            Report.CouldNotRun(benchmark, "needs a display or Xvfb (apt-get install xvfb)");
            return;
        }
        var serverStart = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-screen", "0", "1080x1920x24", "-nolisten", "tcp", "-displayfd", "1" }) serverStart.ArgumentList.Add(arg);
        using var server = Process.Start(serverStart)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            var number = server.StandardOutput.ReadLine();
            var self = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            // Run through the dotnet host, the first argument is this program's own assembly.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") self.ArgumentList.Add(typeof(PrivateDisplay).Assembly.Location);
            self.ArgumentList.Add(benchmark);
            foreach (var name in CaseArguments) self.ArgumentList.Add(name);
            self.Environment["DISPLAY"] = ":" + number?.Trim();
            self.Environment[DisplayVariable] = "1";
            using var child = Process.Start(self)!;
            child.WaitForExit();
            Report.Absorb(benchmark, child.ExitCode);
        }
        finally
        {
            server.Kill();
            server.WaitForExit(10_000);
        }
    }
}
