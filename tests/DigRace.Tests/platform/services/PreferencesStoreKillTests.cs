/*
 * Tests that replacing the preferences file is atomic, using a real process that really dies.
 * SaveOnce first runs the child to its end twice to learn the two valid contents byte for byte.
 * The test then starts the child in loop mode again and again, kills it after a random pause and
 * compares the file with those two. Finally it opens the store in this process to see that
 * whatever the last kill left is cleaned up without a warning.
 */
using System.Diagnostics;
using DigRace.Platform.Services;
using DigRace.Tests.Support;
using Xunit.Abstractions;

namespace DigRace.Tests.Platform.Services;

/// <summary>
/// Kills a child process while it saves preferences in a tight loop and checks what is left on disk.
/// The child is tests/DigRace.PrefsWriter, copied beside the test assembly by the project reference.
/// </summary>
public sealed class PreferencesStoreKillTests(ITestOutputHelper output)
{
    private const int Kills = 16;
    /// <summary>
    /// One limit covers everything done with a child, so a hanging writer fails the test instead of
    /// blocking it.
    /// </summary>
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_the_old_or_the_new_file()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var first = await SaveOnce(path, 0);
        var second = await SaveOnce(path, 1);
        // Two equal contents would make the comparison after each kill unable to tell old from
        // new.
        Assert.NotEqual(first, second);

        // The fixed seed repeats the same pauses of 0 to 19 ms, but where a kill lands still
        // depends on the machine.
        var random = new Random(20240611);
        var killedMidWrite = 0;
        for (var i = 0; i < Kills; i++)
        {
            using var child = StartWriter(path, "loop");
            using var timeout = new CancellationTokenSource(ChildTimeout);
            try
            {
                // Waiting for this line keeps the kill from landing during process start-up. If
                // the child exits early the read gives null, which also counts as not ready.
                var ready = await child.StandardOutput.ReadLineAsync(timeout.Token);
                if (ready != "ready")
                    Assert.Fail($"the writer did not start: {await child.StandardError.ReadToEndAsync(timeout.Token)}");
                // Real time by nature: the kill has to land somewhere inside the child's write loop.
                await Task.Delay(random.Next(0, 20), timeout.Token);
            }
            finally
            {
                // This runs after a failed check or a timeout too, so no child keeps looping.
                // Waiting for the exit ensures that nothing writes to the file while it is
                // inspected.
                if (!child.HasExited)
                    child.Kill();
                child.WaitForExit();
            }

            // The count is only reported, since it varies with timing and zero is a valid outcome.
            if (File.Exists(path + ".tmp"))
                killedMidWrite++;
            var left = await File.ReadAllBytesAsync(path, timeout.Token);
            Assert.True(left.AsSpan().SequenceEqual(first) || left.AsSpan().SequenceEqual(second),
                $"kill {i} left a broken file of {left.Length} bytes");
        }

        var log = DebugLog.Silent();
        PreferencesStore.Open(path, log);
        Assert.Empty(log.Recent);
        Assert.False(File.Exists(path + ".tmp"));
        output.WriteLine($"{killedMidWrite} of {Kills} kills left a temporary file behind");
    }

    private static async Task<byte[]> SaveOnce(string path, int content)
    {
        using var child = StartWriter(path, "once", content.ToString());
        using var timeout = new CancellationTokenSource(ChildTimeout);
        await child.WaitForExitAsync(timeout.Token);
        if (child.ExitCode != 0)
            Assert.Fail($"the writer failed: {await child.StandardError.ReadToEndAsync(timeout.Token)}");
        return await File.ReadAllBytesAsync(path, timeout.Token);
    }

    private static Process StartWriter(params string[] args)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "DigRace.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is missing; the test project should copy it");
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; without it,
        // "dotnet" is looked up on the PATH. Redirecting the output requires UseShellExecute to be
        // false.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }
}
