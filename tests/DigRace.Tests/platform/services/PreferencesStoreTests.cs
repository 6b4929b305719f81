/*
 * Covers the store's basic contract: typed values under string keys, changed in memory and written
 * as a whole by Flush. Most tests set values, flush, and read them through a second store opened
 * on the same path, so the answer comes from the file and not from memory. Tests that need no file
 * use InMemory. The last two make writes fail on purpose and check that values are kept, that the
 * store stays dirty and that a run of failures gives a single warning.
 */
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Services;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly DebugLog _log = DebugLog.Silent();

    private string PrefsPath => _temp.File("prefs.json");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The new store shares the test's log, so trouble while reading the file back shows up there.
    /// </summary>
    private PreferencesStore Reopen() => PreferencesStore.Open(PrefsPath, _log);

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Integers_survive_the_file(int value)
    {
        var store = Reopen();
        store.SetInt("coins", value);
        store.Flush();

        // The fallback differs from all tested values, so a lost 0 cannot pass for a stored one.
        Assert.Equal(value, Reopen().GetInt("coins", fallback: 12345));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Grüße, 日本, 🚀")]
    [InlineData("say \"dig\" \\ now")]
    [InlineData("line\nbreak\ttab\u0001bell")]
    [InlineData("</script>&'+")]
    public void Strings_survive_the_file_under_odd_keys_too(string value)
    {
        var store = Reopen();
        store.SetString("name", value);
        // The same odd characters are used in a key, and the added quote means that even the empty
        // value produces a key that needs escaping.
        store.SetString(value + "\"key", "x");
        store.Flush();

        var reopened = Reopen();
        Assert.Equal(value, reopened.GetString("name", fallback: "missing"));
        Assert.Equal("x", reopened.GetString(value + "\"key"));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void The_file_is_one_object_with_numbers_and_strings_sorted_by_key()
    {
        var store = Reopen();
        store.SetString("b.name", "Ada");
        store.SetInt("a.level", 3);
        store.SetInt("B", -7);
        store.Flush();

        var text = File.ReadAllText(PrefsPath);
        // Keys are sorted by character code, not alphabetically: "B" comes before "a.level"
        // because capitals have lower codes. The insertion order was b.name, a.level, B.
        Assert.Equal("{\n  \"B\": -7,\n  \"a.level\": 3,\n  \"b.name\": \"Ada\"\n}\n", text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_the_other_type_give_the_fallback()
    {
        var store = PreferencesStore.InMemory();
        store.SetString("name", "Ada");
        store.SetInt("level", 4);

        Assert.False(store.HasKey("coins"));
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(9, store.GetInt("coins", 9));
        Assert.Equal("", store.GetString("coins"));
        // A key of the other type counts as missing for the getter, with no conversion and no
        // exception, although HasKey still finds it.
        Assert.Equal(9, store.GetInt("name", 9));
        Assert.Equal("none", store.GetString("level", "none"));
        Assert.True(store.HasKey("name"));
    }

    [Fact]
    public void Setting_a_key_to_the_other_type_replaces_it()
    {
        var store = PreferencesStore.InMemory();
        store.SetString("level", "four");
        // A key holds one value of one type, so the string is gone and GetString returns its
        // default.
        store.SetInt("level", 4);

        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal("", store.GetString("level"));
    }

    [Fact]
    public void Deletes_reach_the_file()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.Flush();

        store.DeleteKey("a");
        store.Flush();
        var afterDelete = Reopen();
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal(2, afterDelete.GetInt("b"));

        // Deleting through the reopened store shows that values loaded from the file can be
        // removed too, not only those set in the same session.
        afterDelete.DeleteAll();
        afterDelete.Flush();
        Assert.False(Reopen().HasKey("b"));
        Assert.False(Reopen().HasKey("c"));
    }

    [Fact]
    public void Changes_reach_the_disk_only_on_flush_and_all_at_once()
    {
        var store = Reopen();
        for (var i = 0; i < 100; i++)
            store.SetInt("score", i);
        store.SetString("name", "Ada");

        Assert.True(store.IsDirty);
        // Flush is the only step here that writes; setting values alone does not even create the
        // file.
        Assert.False(File.Exists(PrefsPath));

        store.Flush();

        Assert.False(store.IsDirty);
        var reopened = Reopen();
        Assert.Equal(99, reopened.GetInt("score"));
        Assert.Equal("Ada", reopened.GetString("name"));
    }

    [Fact]
    public void A_clean_store_does_not_write()
    {
        var store = Reopen();
        store.SetInt("score", 5);
        store.SetString("name", "Ada");
        store.Flush();
        // With the file gone, any write becomes visible, because it would create the file again.
        File.Delete(PrefsPath);

        store.Flush();
        // Setting an equal value or deleting an unknown key changes nothing, so the store must
        // stay clean.
        store.SetInt("score", 5);
        store.SetString("name", "Ada");
        store.DeleteKey("never-there");
        Assert.False(store.IsDirty);
        store.Flush();

        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void In_memory_store_never_touches_the_disk()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("score", 5);
        store.Flush();

        // Flush marks the store clean even though there is no file to write to.
        Assert.False(store.IsDirty);
        Assert.Equal(5, store.GetInt("score"));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_warns_once_and_is_retried()
    {
        // A file in the folder's place makes every write to the path below it fail.
        var blocker = _temp.File("saves");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "prefs.json");
        var store = PreferencesStore.Open(path, _log);
        store.SetInt("level", 7);

        // Three flushes fail, one of them after a new value, and together they may log only one
        // warning.
        store.Flush();
        store.Flush();
        store.SetInt("level", 8);
        store.Flush();

        var warning = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
        Assert.True(store.IsDirty);
        Assert.Equal(8, store.GetInt("level"));

        File.Delete(blocker);
        // No value is set again before this flush: the store is still dirty from the failures, so
        // it writes level 8 by itself.
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(8, PreferencesStore.Open(path, _log).GetInt("level"));
        Assert.Single(_log.Recent);
    }

    [Fact]
    public void Writes_failing_in_changing_ways_warn_once_until_one_succeeds()
    {
        var store = Reopen();
        var temp = PrefsPath + ".tmp";
        void BlockTheTemporaryFile() => Directory.CreateDirectory(temp);
        void BlockTheRename() => Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        void Unblock()
        {
            if (Directory.Exists(temp)) Directory.Delete(temp);
            // Only a folder is removed, so the file saved by the successful step stays for the
            // final check.
            if (Directory.Exists(PrefsPath)) Directory.Delete(PrefsPath, recursive: true);
        }
        // Step 0 fails and warns. Steps 1 and 2 fail in other ways but stay silent, as nothing has
        // succeeded in between. Step 3 lands level 3 and ends the run of failures, so step 4 warns
        // again, which makes two warnings.
        var steps = new Action[] { BlockTheTemporaryFile, BlockTheRename, BlockTheTemporaryFile, () => { }, BlockTheTemporaryFile };

        for (var i = 0; i < steps.Length; i++)
        {
            Unblock();
            steps[i]();
            store.SetInt("level", i);
            store.Flush();
        }

        Assert.Equal(2, _log.Recent.Count(entry => entry.Level == LogLevel.Warning));
        Unblock();
        // Step 4 never reached the disk, so the file still holds the 3 from the step before.
        Assert.Equal(3, Reopen().GetInt("level"));
    }
}
