/*
 * Checks what opening a preferences file does when the content is damaged, oversized, half written
 * or not a file at all. Each test puts bytes at PrefsPath, opens the store and then looks at three
 * things: the values in memory, the files left on disk and the warnings in the shared log. A
 * damaged file is moved to ".corrupt" and the store starts empty, a leftover ".tmp" is dropped
 * silently, and a pipe stays where it is.
 */
using System.Text;
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Services;

public sealed class PreferencesStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the log start empty every
    /// time.
    /// </summary>
    private readonly TempFolder _temp = new();
    private readonly DebugLog _log = DebugLog.Silent();

    private string PrefsPath => _temp.File("prefs.json");

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string, byte[], string> UnreadableFiles => new()
    {
        { "garbage bytes", [0xFF, 0x00, 0x13, 0x37, 0xC3], "not valid JSON" },
        { "empty file", [], "not valid JSON" },
        { "truncated object", Encoding.UTF8.GetBytes("{\"level\": 3, \"name\": \"Ad"), "not valid JSON" },
        { "array", Encoding.UTF8.GetBytes("[1, 2]"), "found an array" },
        { "bare string", Encoding.UTF8.GetBytes("\"level\""), "found a string" },
        { "float member", Encoding.UTF8.GetBytes("{\"level\": 3, \"speed\": 1.5}"), "\"speed\" holds 1.5" },
        { "too big for 32 bits", Encoding.UTF8.GetBytes("{\"coins\": 4294967296}"), "not a 32-bit integer" },
        { "boolean member", Encoding.UTF8.GetBytes("{\"music\": true}"), "\"music\" holds a boolean" },
        { "object member", Encoding.UTF8.GetBytes("{\"level\": {\"n\": 3}}"), "\"level\" holds an object" },
        { "null member", Encoding.UTF8.GetBytes("{\"level\": null}"), "\"level\" holds null" },
        { "bytes that are not UTF-8 in a value", [.. "{\"name\": \"A"u8, 0xC3, 0x28, .. "\"}"u8], "\"name\" holds a string that is not valid text" },
        { "bytes that are not UTF-8 in a key", [.. "{\"na"u8, 0xFF, .. "me\": 1}"u8], "member 1 is not valid text" },
        { "escaped lone surrogate in a value", Encoding.UTF8.GetBytes("{\"level\": 1, \"name\": \"\\ud800x\"}"), "\"name\" holds a string that is not valid text" },
        { "escaped lone surrogate in a key", Encoding.UTF8.GetBytes("{\"\\udc00\": \"x\"}"), "member 1 is not valid text" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string name, byte[] content, string reason)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = PreferencesStore.Open(PrefsPath, _log);

        // Some rows hold a good level beside the bad member, such as level 3 with speed 1.5. It
        // must not survive either: a file is taken whole or not at all.
        Assert.False(store.HasKey("level"), name);
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(PrefsPath));
        // The damaged bytes are kept unchanged, so a player's progress can still be rescued by
        // hand.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt"));
        var warning = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsPath, warning.Message);
        Assert.Contains(reason, warning.Message);
        Assert.DoesNotContain('\n', warning.Message);
    }

    [Fact]
    public void After_recovery_new_progress_is_saved_and_the_newest_corrupt_copy_kept()
    {
        // An earlier ".corrupt" must not stop the move; it is replaced by the newer one.
        File.WriteAllText(PrefsPath + ".corrupt", "an older broken file");
        File.WriteAllText(PrefsPath, "{ broken");

        var store = PreferencesStore.Open(PrefsPath, _log);
        store.SetInt("level", 2);
        store.Flush();

        Assert.Equal("{ broken", File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(2, PreferencesStore.Open(PrefsPath, _log).GetInt("level"));
        // Both opens write to the same log, so a single entry means the saved file was read back
        // without complaint.
        Assert.Single(_log.Recent);
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_killed_write_is_ignored_and_removed()
    {
        File.WriteAllText(PrefsPath, "{\"level\": 5}");
        // The temporary file holds a newer level, 6, but it is cut off, so the complete file with
        // level 5 wins.
        File.WriteAllText(PrefsPath + ".tmp", "{\"level\": 6, \"na");

        var store = PreferencesStore.Open(PrefsPath, _log);

        Assert.Equal(5, store.GetInt("level"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_and_loose_spacing_is_read()
    {
        // The first three bytes are the UTF-8 byte order mark, which a strict JSON parser rejects
        // unless it is skipped.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("\r\n{ \"level\" :  -12 ,\"name\":\"Zoë\"}  \r\n")]);

        var store = PreferencesStore.Open(PrefsPath, _log);

        Assert.Equal(-12, store.GetInt("level"));
        Assert.Equal("Zoë", store.GetString("name"));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void A_huge_damaged_file_is_quoted_in_a_short_excerpt_and_a_file_over_the_bound_is_not_read()
    {
        // About a million digits serve as both a value and a key, so a warning that quoted either
        // in full would far exceed the 400 characters allowed below.
        var digits = new string('7', 1 << 20);
        File.WriteAllText(PrefsPath, $"{{\"coins\": {digits}, \"{digits}\": 1.5}}");
        PreferencesStore.Open(PrefsPath, _log);

        // One byte over the bound. An empty object padded with spaces is valid JSON, so only the
        // size can be the reason for refusing it.
        var tooBig = new byte[PreferencesStore.MaxFileBytes + 1];
        "{}"u8.CopyTo(tooBig);
        tooBig.AsSpan(2).Fill((byte)' ');
        File.WriteAllBytes(PrefsPath, tooBig);
        var store = PreferencesStore.Open(PrefsPath, _log);

        Assert.Collection(_log.Recent,
            first => Assert.InRange(first.Message.Length, 1, 400),
            second => Assert.Contains("larger than 16 MB", second.Message));
        Assert.False(File.Exists(PrefsPath));
        // The length shows that the second file has replaced the first one under ".corrupt".
        Assert.Equal(tooBig.Length, new FileInfo(PrefsPath + ".corrupt").Length);
        Assert.False(store.HasKey("coins"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_left_alone_instead_of_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) return;
        // Opening a pipe for reading normally blocks until someone opens it for writing, so a
        // store that simply opened the path would hang here.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", PrefsPath)) mkfifo.WaitForExit();

        var store = PreferencesStore.Open(PrefsPath, _log);
        store.SetInt("level", 3);
        store.Flush();

        // Opening and flushing both meet the pipe, yet only one warning is logged, and the new
        // value stays usable in memory.
        var warning = Assert.Single(_log.Recent);
        Assert.Contains("not a regular file", warning.Message);
        Assert.True(File.Exists(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
        Assert.Equal(3, store.GetInt("level"));
    }
}
