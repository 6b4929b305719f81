/*
 * Follows a change from memory to disk when the writing happens on another thread. SetInt changes
 * the value in memory, SaveInBackground hands the content to the writer, WaitForWriter waits for
 * it and tells whether the save landed, and Close makes the last attempt and reports the outcome.
 * Failures are provoked by putting folders or pipes where files should be. The later tests repeat
 * this through a whole Runtime and through symbolic links, where the link, its target and the
 * folders around them are checked as well.
 */
using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Services;

/// <summary>
/// Saving off the frame: the background writer lands the newest content, a save that cannot land is tried
/// again at a slow pace with one warning, the exit says when progress was lost, and a linked file stays linked.
/// </summary>
public sealed class PreferencesStoreSavingTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly DebugLog _log = DebugLog.Silent();

    private string PrefsPath => _temp.File("prefs.json");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Saves_handed_over_every_frame_land_as_the_newest_and_no_more_writes_than_frames()
    {
        var store = PreferencesStore.Open(PrefsPath, _log);
        for (var frame = 0; frame < 200; frame++)
        {
            store.SetInt("coins", frame);
            store.SaveInBackground();
        }
        // Nothing has changed since the last frame, so this call must not cause a write beyond the
        // 200 allowed below.
        store.SaveInBackground();

        Assert.True(store.WaitForWriter());
        Assert.False(store.IsDirty);
        // The count depends on timing, because content that is overtaken while the writer is busy
        // need not be written. Only the newest has to land.
        Assert.InRange(store.SaveAttempts, 1, 200);
        Assert.Equal(199, PreferencesStore.Open(PrefsPath, _log).GetInt("coins"));
        Assert.True(store.Close());
        Assert.Empty(_log.Recent);
        // The preferences file is the only entry, so no temporary file was left behind.
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(_temp.Path));
    }

    /// <summary>
    /// A folder named prefs.json stops the finished file from being renamed into place; one named
    /// prefs.json.tmp stops the temporary file from being created.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "prefs.json", "prefs.json.tmp" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_save_that_cannot_land_warns_once_is_not_retried_every_frame_and_the_exit_says_so(string folderInTheWay)
    {
        // The inner folder keeps the blocker from being empty, so it cannot be removed or replaced
        // by a simple call.
        Directory.CreateDirectory(Path.Combine(_temp.File(folderInTheWay), "inside"));
        // An infinite delay rules out timed retries, which makes the attempt counts below exact.
        var store = PreferencesStore.Open(PrefsPath, _log, retryDelay: Timeout.InfiniteTimeSpan);

        // Ten seconds of frames, each changing the progress.
        for (var frame = 0; frame < 600; frame++)
        {
            store.SetInt("coins", frame);
            store.SaveInBackground();
        }
        Assert.False(store.WaitForWriter());

        // 600 changed frames lead to one attempt, because a failure holds back later saves until
        // the delay has passed.
        Assert.Equal(1, store.SaveAttempts);
        Assert.True(store.IsDirty);
        Assert.Equal(599, store.GetInt("coins"));
        // Close does not wait for the delay: it tries once more, which makes the second attempt,
        // and returns false as that fails too.
        Assert.False(store.Close());
        Assert.Equal(2, store.SaveAttempts);
        var warning = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsPath, warning.Message);
        Assert.Contains(PrefsPath, store.SaveProblem);
    }

    [Fact]
    public void A_failed_save_is_tried_again_by_itself_after_the_delay_and_then_lands()
    {
        // The blocking folder is left empty so that the plain Delete below can remove it.
        Directory.CreateDirectory(PrefsPath);
        var store = PreferencesStore.Open(PrefsPath, _log, retryDelay: TimeSpan.FromMilliseconds(1));
        store.SetInt("coins", 5);
        store.SaveInBackground();
        Assert.False(store.WaitForWriter());

        Directory.Delete(PrefsPath);
        // Nothing new is handed over: the failed content itself is tried again, by the writer alone.
        Assert.True(SpinWait.SpinUntil(() => !store.IsDirty, TimeSpan.FromSeconds(30)), "the retry never landed");
        Assert.Equal(5, PreferencesStore.Open(PrefsPath, _log).GetInt("coins"));
        // A successful save clears the problem, so a caller does not go on reporting an old
        // failure.
        Assert.Null(store.SaveProblem);
        Assert.True(store.Close());
        Assert.Single(_log.Recent);
    }

    [Fact]
    public void A_clean_exit_whose_last_save_fails_says_so_once_on_the_console_and_in_the_log()
    {
        var console = new StringWriter();
        var runtime = new Runtime(new SceneList().Add(0, "Empty", _ => { }), new RuntimeOptions { DataFolder = _temp.Path, Console = console });
        runtime.Start(0);
        runtime.Preferences.SetInt("level", 3);
        runtime.Step(1 / 60.0);
        // The first change is settled before the path is blocked, so the failure can only concern
        // the change made afterwards.
        Assert.True(runtime.Preferences.WaitForWriter());
        // The disk goes bad before the last change of the session.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        runtime.Preferences.SetInt("level", 4);

        // Disposing makes the final save attempt, so ProgressSaved is read only after it.
        runtime.Dispose();

        Assert.False(runtime.ProgressSaved);
        var lines = console.ToString().Trim().Split('\n');
        // The store's warning gives the cause and the error states the consequence; each may
        // appear only once.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("[warning] preferences: cannot save", lines[0]);
        Assert.StartsWith("[error] the progress of this session was not saved: cannot save " + PrefsPath, lines[1]);
        Assert.Contains(lines[1], File.ReadAllText(_temp.File("digrace.log")));
    }

    /// <summary>
    /// The second value is the link's target. One starting with ".." is stored as it stands and
    /// resolves from the link's own folder, while the others become absolute paths. "second-link"
    /// itself points to the real file, which gives a chain of two links.
    /// </summary>
    public static TheoryData<string, string> Links => new()
    {
        { "absolute", "synced/prefs.json" },
        { "relative", "../synced/prefs.json" },
        { "through a second link", "second-link" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_linked_prefs_file_is_saved_through_the_link_and_the_link_stays(string name, string target)
    {
        var game = Directory.CreateDirectory(_temp.File("game")).FullName;
        var synced = Directory.CreateDirectory(_temp.File("synced")).FullName;
        File.WriteAllText(Path.Combine(synced, "prefs.json"), "{\"level\": 2}");
        File.CreateSymbolicLink(_temp.File("second-link"), Path.Combine(synced, "prefs.json"));
        var link = Path.Combine(game, "prefs.json");
        File.CreateSymbolicLink(link, target.StartsWith("..", StringComparison.Ordinal) ? target : _temp.File(target));

        var store = PreferencesStore.Open(link, _log);
        Assert.Equal(2, store.GetInt("level"));
        store.SetInt("level", 3);
        Assert.True(store.Close());

        // Renaming a temporary file over the link's path would have turned it into an ordinary
        // file, with no link target.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(3, PreferencesStore.Open(Path.Combine(synced, "prefs.json"), _log).GetInt("level"));
        // Neither folder may keep a temporary file, on the link's side or on the target's.
        Assert.Equal([link], Directory.GetFileSystemEntries(game));
        Assert.Equal([Path.Combine(synced, "prefs.json")], Directory.GetFileSystemEntries(synced));
        Assert.Empty(_log.Recent);
        _ = name;
    }

    [Fact]
    public void A_damaged_linked_file_is_never_moved_the_link_is_set_aside_and_the_game_saves_a_file_of_its_own()
    {
        var synced = Directory.CreateDirectory(_temp.File("synced")).FullName;
        var target = Path.Combine(synced, "notes.txt");
        // The target stands for a file that belongs to something else, so it must keep its name
        // and content even though it cannot be read as preferences.
        File.WriteAllText(target, "not progress at all");
        File.CreateSymbolicLink(PrefsPath, target);

        var store = PreferencesStore.Open(PrefsPath, _log);
        store.SetInt("level", 1);
        Assert.True(store.Close());

        Assert.Equal("not progress at all", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFileSystemEntries(synced));
        // The link itself was renamed, so ".corrupt" still points to the target, and the new
        // prefs.json is an ordinary file.
        Assert.Equal(target, new FileInfo(PrefsPath + ".corrupt").LinkTarget);
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(1, PreferencesStore.Open(PrefsPath, _log).GetInt("level"));
    }

    [Fact]
    public void A_link_to_something_other_than_a_file_is_read_as_it_is_and_nothing_is_written_through_it()
    {
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", _temp.File("pipe"))) mkfifo.WaitForExit();
        File.CreateSymbolicLink(PrefsPath, _temp.File("pipe"));

        var store = PreferencesStore.Open(PrefsPath, _log);
        store.SetInt("level", 1);

        // The change cannot be written through the link, so Close reports a loss, but the log
        // still holds only one warning.
        Assert.False(store.Close());
        Assert.Contains("not a regular file", Assert.Single(_log.Recent).Message);
        Assert.Equal(_temp.File("pipe"), new FileInfo(PrefsPath).LinkTarget);
        // Only the pipe and the link exist: nothing was set aside and no temporary file remains.
        Assert.Equal(2, Directory.GetFileSystemEntries(_temp.Path).Length);
    }
}
