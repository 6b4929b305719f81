using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace DigRace.Platform.Services;

/// <summary>
/// Turns plain records (public properties and public fields) into JSON text and back, e.g. to keep a
/// list of records under one preferences key.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; null for the JSON literal <c>null</c>.</summary>
    /// <exception cref="JsonException">The text is not JSON or does not fit <typeparamref name="T"/>.</exception>
    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// Like <see cref="Read{T}"/> but false, instead of an exception, when the text is malformed or does not
    /// fit <typeparamref name="T"/>, or holds broken UTF-16. The JSON literal <c>null</c> also gives false, so true always means a record.
    /// </summary>
    public static bool TryRead<T>(string json, [NotNullWhen(true)] out T? record)
    {
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            // ArgumentException: text with broken UTF-16 that cannot even be transcoded.
            record = default;
        }
        return record is not null;
    }
}
