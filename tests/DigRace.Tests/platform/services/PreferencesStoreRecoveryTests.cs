using DigRace.Tests.Support;
using System.Text;
using DigRace.Platform.Services;

namespace DigRace.Tests.Platform.Services;

public sealed class PreferencesStoreRecoveryTests : IDisposable
{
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
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string name, byte[] content, string reason)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = PreferencesStore.Open(PrefsPath, _log);

        Assert.False(store.HasKey("level"), name);
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(PrefsPath));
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
        File.WriteAllText(PrefsPath + ".corrupt", "an older broken file");
        File.WriteAllText(PrefsPath, "{ broken");

        var store = PreferencesStore.Open(PrefsPath, _log);
        store.SetInt("level", 2);
        store.Flush();

        Assert.Equal("{ broken", File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(2, PreferencesStore.Open(PrefsPath, _log).GetInt("level"));
        Assert.Single(_log.Recent);
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_killed_write_is_ignored_and_removed()
    {
        File.WriteAllText(PrefsPath, "{\"level\": 5}");
        File.WriteAllText(PrefsPath + ".tmp", "{\"level\": 6, \"na");

        var store = PreferencesStore.Open(PrefsPath, _log);

        Assert.Equal(5, store.GetInt("level"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_and_loose_spacing_is_read()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("\r\n{ \"level\" :  -12 ,\"name\":\"Zoë\"}  \r\n")]);

        var store = PreferencesStore.Open(PrefsPath, _log);

        Assert.Equal(-12, store.GetInt("level"));
        Assert.Equal("Zoë", store.GetString("name"));
        Assert.Empty(_log.Recent);
    }
}
