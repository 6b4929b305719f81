/*
 * Checks that JsonRecords writes and reads back records and classes, and how it refuses bad text.
 * TryRead answers false with a null record, while Read throws a JsonException for the same kind of
 * input.
 */
using System.Text.Json;
using DigRace.Platform.Services;

namespace DigRace.Tests.Platform.Services;

public sealed class JsonRecordsTests
{
    public sealed record Layout(string Part, float X, float Y)
    {
        /// <summary>
        /// A public field, which System.Text.Json skips unless told to include fields. Record
        /// equality compares it too, so a lost value would also fail the list comparison.
        /// </summary>
        public int Turns;
    }

    public sealed class LayoutSet
    {
        public List<Layout> Layouts = [];
        public int Version { get; set; }
    }

    [Fact]
    public void Records_with_fields_and_properties_round_trip()
    {
        var set = new LayoutSet
        {
            Version = 2,
            Layouts = [new Layout("drill \"big\"", 1.5f, -0.25f) { Turns = 3 }, new Layout("wheel", 0f, 7f)],
        };

        var json = JsonRecords.Write(set);
        var back = JsonRecords.Read<LayoutSet>(json);

        Assert.NotNull(back);
        Assert.Equal(2, back.Version);
        Assert.Equal(set.Layouts, back.Layouts);
        Assert.Equal(3, back.Layouts[0].Turns);
        Assert.True(JsonRecords.TryRead<LayoutSet>(json, out var tried));
        Assert.Equal(set.Layouts, tried.Layouts);
    }

    /// <summary>
    /// The rows fail for different reasons. "null" is valid JSON but yields no record, the array
    /// and the text version have the wrong type, and the last row is half a surrogate pair, which
    /// cannot be encoded as UTF-8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Version\": \"two\"}")]
    [InlineData("{\"Layouts\": [{\"Part\": \"a\", \"X\": 1}], \"Version\": 1} trailing")]
    [InlineData("\"\uD800\"")]
    public void Malformed_text_is_refused_without_an_exception(string json)
    {
        Assert.False(JsonRecords.TryRead<LayoutSet>(json, out var record));
        Assert.Null(record);
    }

    [Fact]
    public void Read_reports_malformed_text_as_a_json_exception()
    {
        Assert.Throws<JsonException>(() => JsonRecords.Read<LayoutSet>("{\"Version\": \"two\"}"));
    }
}
