/*
 * Runs a preferences store through cases drawn from a seeded Random. For each case, Generated
 * builds a JSON object out of Word and Escaped, Mutate damages its bytes, and the test opens the
 * result, then writes, flushes and reopens. All helpers draw from the caller's Random in sequence,
 * so adding or reordering a draw changes the later cases of a seed. DamagedFileRunFuzzTests builds
 * its saves with the same Generated and Mutate.
 */
using System.Text;
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.Fuzz;

/// <summary>
/// Generated and mutated <c>prefs.json</c> files, from fixed seeds: opening never throws, a file that is not
/// read is moved aside with one warning and the store starts empty, and whatever the store then writes it
/// reads back the same.
/// </summary>
public sealed class PreferencesFuzzTests : IDisposable
{
    private const int Cases = 60;

    /// <summary>
    /// xUnit creates a new instance for each seed, so seeds do not share a folder, while the cases
    /// of one seed reuse the same path.
    /// </summary>
    private readonly TempFolder _temp = new();

    private string PrefsPath => _temp.File("prefs.json");

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Mutated_files_are_read_or_set_aside_and_what_is_written_back_reads_back(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < Cases; i++)
        {
            var original = Generated(random);
            var bytes = Mutate(random, original);
            // The set-aside file is how the checks below tell the two outcomes apart, so one left
            // by the previous case must go first.
            File.Delete(PrefsPath + ".corrupt");
            File.WriteAllBytes(PrefsPath, bytes);
            var log = DebugLog.Silent();

            PreferencesStore store;
            try
            {
                store = PreferencesStore.Open(PrefsPath, log);
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed} case {i}: {e.GetType().Name} opening {Convert.ToBase64String(bytes)}: {e.Message}");
                // Needed for definite assignment: the compiler does not take Assert.Fail as
                // leaving the method, and store would count as unassigned below.
                return;
            }

            if (File.Exists(PrefsPath + ".corrupt"))
            {
                Assert.False(File.Exists(PrefsPath), $"seed {seed} case {i}");
                Assert.Single(log.Recent);
                Assert.False(store.HasKey("level"));
            }
            else
            {
                Assert.Empty(log.Recent);
            }
            Assert.All(log.Recent, entry => Assert.InRange(entry.Message.Length, 1, 600));

            // Written after both outcomes, so a store that set its file aside must still save. The
            // mark may be empty or hold half a surrogate pair.
            var mark = Word(random);
            store.SetString("fuzz", mark);
            store.Flush();
            var written = File.ReadAllText(PrefsPath);
            var again = DebugLog.Silent();
            var reopened = PreferencesStore.Open(PrefsPath, again);
            Assert.Empty(again.Recent);
            // Broken UTF-16 is saved as U+FFFD; everything else reads back as it was.
            Assert.Equal(Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(mark)), reopened.GetString("fuzz", "missing"));
            Assert.True(written.Length > 0);
        }
    }

    private static readonly string[] Pieces =
    [
        "level", "money", "Grid", "FormButton_Drill", "Tutorial_DragDrill", "", " ", "ü", "日本", "🚀", "\"", "\\",
        "\n", "\t", "\u0001", "\u007f", "\u202e", "\ud800", "\udc00", ";", "{", "}", "[", "]", ":", ",",
    ];

    /// <summary>
    /// Before mutation the text is well-formed JSON, though names may repeat or be empty and
    /// 99999999999 exceeds an int.
    /// </summary>
    internal static byte[] Generated(Random random)
    {
        var text = new StringBuilder("{");
        var members = random.Next(0, 8);
        for (var m = 0; m < members; m++)
        {
            if (m > 0) text.Append(',');
            text.Append('"').Append(Escaped(Word(random))).Append("\":");
            text.Append(random.Next(3) switch
            {
                0 => random.Next(int.MinValue, int.MaxValue).ToString(),
                1 => "\"" + Escaped(Word(random)) + "\"",
                _ => random.Next(6) switch { 0 => "1.5", 1 => "true", 2 => "null", 3 => "[1]", 4 => "{}", _ => "99999999999" },
            });
        }
        text.Append('}');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static string Word(Random random)
    {
        var builder = new StringBuilder();
        for (var n = random.Next(0, 4); n > 0; n--) builder.Append(Pieces[random.Next(Pieces.Length)]);
        return builder.ToString();
    }

    /// <summary>JSON string escapes; lone surrogates are written as \u escapes, as a damaged file might hold them.</summary>
    private static string Escaped(string text)
    {
        var builder = new StringBuilder();
        foreach (var c in text)
        {
            if (c is '"' or '\\') builder.Append('\\').Append(c);
            else if (c < ' ' || char.IsSurrogate(c)) builder.Append($"\\u{(int)c:x4}");
            else builder.Append(c);
        }
        return builder.ToString();
    }

    internal static byte[] Mutate(Random random, byte[] bytes)
    {
        var list = new List<byte>(bytes);
        for (var n = random.Next(0, 4); n > 0; n--)
        {
            // On an empty list, at is 0 and the guarded cases fall to default, which inserts.
            var at = list.Count == 0 ? 0 : random.Next(list.Count);
            switch (random.Next(6))
            {
                case 0 when list.Count > 0: list[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: list.Insert(at, (byte)random.Next(256)); break;
                case 2 when list.Count > 0: list.RemoveAt(at); break;
                case 3: list.RemoveRange(at, list.Count - at); break;
                case 4: list.InsertRange(at, "\\ud800"u8.ToArray()); break;
                // 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, so the file is
                // no longer valid UTF-8.
                default: list.InsertRange(at, new byte[] { 0xC3, 0x28 }); break;
            }
        }
        return list.ToArray();
    }
}
