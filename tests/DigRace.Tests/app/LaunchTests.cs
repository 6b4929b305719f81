/*
 * Starts the game where something around it is unusable: a data folder in use, no home folder, a
 * bad screenshot path, no display, a save that cannot be written. Each test prepares _data, runs
 * the game as a separate process, then checks the exit code, the stderr lines and what is left on
 * disk. Code 2 means the start was refused, 1 that no window opened, and 3 that the run ended with
 * its progress unsaved. xUnit builds a new instance for each test, so the tests do not share a
 * folder.
 */
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.App;

/// <summary>What the game does at start with an environment or a data folder it cannot use.</summary>
public sealed class LaunchTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_is_refused_with_one_line()
    {
        // The test process itself plays the first game by holding the lock; leaving this block
        // releases it.
        using (var held = DataFolderLock.TryAcquire(_data.Path, out var problem))
        {
            Assert.NotNull(held);
            // A second attempt within the same process is refused as well, so the lock goes by
            // holder and not by process.
            Assert.Null(DataFolderLock.TryAcquire(_data.Path, out problem));
            Assert.Contains("in use by another running game", problem);

            var second = AppProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", _data.Path]);

            Assert.Equal(2, second.ExitCode);
            Assert.Equal($"digrace: the data folder '{_data.Path}' is in use by another running game; close it first, or pass another --data-dir", second.Stderr.Trim());
            Assert.False(File.Exists(_data.File("prefs.json")));
        }

        // Runs after the lock is released, to show that a folder once locked can be used again.
        var next = AppProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", _data.Path]);
        Assert.True(next.ExitCode == 0, next.Stderr);
    }

    [Fact]
    public void A_missing_home_folder_without_xdg_data_home_is_refused_instead_of_saving_under_the_working_directory()
    {
        // No --data-dir is given, so the game has to find a folder from the environment, and HOME
        // names a path that was never created.
        var run = AppProcess.Run(["--headless", "--seconds", "0.1"], new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(_data.Path, "no-such-home"),
            ["XDG_DATA_HOME"] = null,
        });

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("digrace: no folder for saved progress: the home folder", run.Stderr.Trim());
        Assert.DoesNotContain('\n', run.Stderr.Trim());
    }

    [Fact]
    public void A_bad_screenshot_path_is_refused_before_the_run()
    {
        // A plain file used as a folder makes the path below it impossible to write, even for a
        // root user whom permissions would not stop.
        File.WriteAllText(_data.File("file"), "a file where a folder should be");

        // With 600 seconds asked for, a check made only at the end of the run would keep the test
        // waiting ten minutes.
        var notPng = AppProcess.Run(["--seconds", "600", "--screenshot", _data.File("shot.bmp"), "--data-dir", _data.Path]);
        var unwritable = AppProcess.Run(["--seconds", "600", "--screenshot", Path.Combine(_data.File("file"), "shot.png"), "--data-dir", _data.Path]);

        Assert.Equal(2, notPng.ExitCode);
        Assert.Contains("must end in .png", notPng.Stderr);
        Assert.Equal(2, unwritable.ExitCode);
        Assert.StartsWith("digrace: cannot write the screenshot", unwritable.Stderr.Trim());
        // The file made above is the sole entry: the refusals left no log, lock or save.
        Assert.Equal([_data.File("file")], Directory.GetFileSystemEntries(_data.Path));
    }

    [Fact]
    public void Without_a_display_the_window_run_touches_no_saved_file()
    {
        // Damaged content makes a load or repair of the save visible, since the file must come out
        // unchanged and alone in the folder.
        File.WriteAllText(_data.File("prefs.json"), "{ damaged");

        var run = AppProcess.Run(["--seconds", "1", "--data-dir", _data.Path], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
        });

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("digrace: cannot open a window", run.Stderr.Trim());
        Assert.Equal([_data.File("prefs.json")], Directory.GetFileSystemEntries(_data.Path));
        Assert.Equal("{ damaged", File.ReadAllText(_data.File("prefs.json")));
    }

    [Fact]
    public void A_save_that_never_lands_warns_once_and_the_exit_says_the_progress_was_not_saved_with_code_3()
    {
        // A folder with something in it stands where the save file belongs, so no file can be
        // written or moved into its place.
        Directory.CreateDirectory(Path.Combine(_data.File("prefs.json"), "inside"));

        var run = AppProcess.Run(["--headless", "--seconds", "12", "--data-dir", _data.Path]);

        Assert.True(run.ExitCode == 3, run.Account);
        var lines = run.Stderr.Trim().Split('\n');
        // One warning during the run and one closing error, however many saves were tried in the
        // 12 seconds.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"[warning] preferences: cannot save {_data.File("prefs.json")}", lines[0]);
        Assert.StartsWith($"[error] the progress of this session was not saved: cannot save {_data.File("prefs.json")}", lines[1]);
        Assert.Equal(["inside"], Directory.GetFileSystemEntries(_data.File("prefs.json")).Select(Path.GetFileName));
        // The temporary file of the failed save must be gone too.
        Assert.False(File.Exists(_data.File("prefs.json.tmp")));
    }
}
