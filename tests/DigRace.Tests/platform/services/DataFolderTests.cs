/*
 * Checks how the data folder is chosen, created and locked, and which files count as its own.
 * Resolve is given a fake existence check, so the choice can be tested without a real home folder,
 * while Ensure and IsOwnFile run in a real temporary folder because their results depend on actual
 * paths and links. Lock failures are tested as text only: an exception goes in and the wording of
 * the message is checked.
 */
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Services;

public sealed class DataFolderTests
{
    /// <summary>
    /// A null, empty or relative value falls through to .local/share under the home folder. Only an
    /// absolute path is taken, and "digrace" is appended either way.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/digrace")]
    [InlineData(null, "/home/player/.local/share/digrace")]
    [InlineData("", "/home/player/.local/share/digrace")]
    [InlineData("relative/data", "/home/player/.local/share/digrace")]
    public void Resolve_prefers_an_absolute_xdg_data_home(string? xdgDataHome, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(xdgDataHome, "/home/player", _ => true));
    }

    /// <summary>
    /// The row "home/player" is refused although the fake check says it exists, because it is
    /// relative; "/home/gone" is absolute but missing.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("home/player", true)]
    [InlineData("/home/gone", false)]
    public void Without_xdg_data_home_a_missing_home_folder_is_refused_never_made_relative(string? home, bool exists)
    {
        var error = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, home, _ => exists));
        Assert.Contains("--data-dir", error.Message);
        // An absolute XDG value makes the same bad home irrelevant.
        Assert.Equal("/xdg/digrace", DataFolder.Resolve("/xdg", home, _ => exists));
    }

    [Fact]
    public void Ensure_creates_missing_parents_and_returns_the_full_path()
    {
        using var temp = new TempFolder();
        // The ".." cancels "b", so the returned path must be the normalised a/digrace.
        var nested = Path.Combine(temp.Path, "a", "b", "..", "digrace");

        var result = DataFolder.Ensure(nested);

        Assert.Equal(Path.Combine(temp.Path, "a", "digrace"), result);
        Assert.True(Directory.Exists(result));
        Assert.Equal(result, DataFolder.Ensure(result));
    }

    /// <summary>
    /// The number becomes the exception's HResult, so rows of the same type differ by code as well
    /// as by text.
    /// </summary>
    public static TheoryData<Exception, string> LockFailures => new()
    {
        { new IOException("The process cannot access the file because it is being used by another process.", 11), "is in use by another running game" },
        { new IOException("Read-only file system : '/data/digrace.lock'", 30), "is read-only or may not be written (Read-only file system" },
        { new UnauthorizedAccessException("Access to the path '/data/digrace.lock' is denied."), "is read-only or may not be written (Access to the path" },
        { new IOException("Permission denied", 13), "is read-only or may not be written" },
        { new IOException("Input/output error", 5), "cannot lock the data folder '/data': Input/output error" },
    };

    [Theory]
    [MemberData(nameof(LockFailures))]
    public void Only_a_lock_taken_by_another_game_is_reported_as_in_use(Exception failure, string expected)
    {
        var problem = DataFolderLock.Problem("/data", failure);

        Assert.Contains(expected, problem);
        Assert.Contains("'/data'", problem);
    }

    [Fact]
    public void The_folders_own_files_are_recognised_however_the_path_is_spelt()
    {
        using var temp = new TempFolder();
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        var elsewhere = Directory.CreateDirectory(temp.File("elsewhere")).FullName;
        File.CreateSymbolicLink(temp.File("data-link"), data);
        // The folder's prefs.json points at elsewhere/progress.json, so that target and its
        // ".corrupt" sibling count as own files, while elsewhere/prefs.json does not.
        File.CreateSymbolicLink(Path.Combine(data, "prefs.json"), Path.Combine(elsewhere, "progress.json"));

        Assert.True(DataFolder.IsOwnFile(data, Path.Combine(temp.File("data-link"), "digrace.log")));
        Assert.True(DataFolder.IsOwnFile(temp.File("data-link"), Path.Combine(data, "prefs.json.tmp")));
        Assert.True(DataFolder.IsOwnFile(data, Path.Combine(elsewhere, "progress.json")));
        Assert.True(DataFolder.IsOwnFile(data, Path.Combine(elsewhere, "progress.json.corrupt")));
        Assert.False(DataFolder.IsOwnFile(data, Path.Combine(data, "run.input")));
        Assert.False(DataFolder.IsOwnFile(data, Path.Combine(elsewhere, "prefs.json")));
    }
}
