using System.Globalization;
using System.Text;

namespace DigRace.Platform.Services;

/// <summary>
/// A short, printable piece of outside text for a message: bad input is quoted, never echoed whole, and
/// nothing in it can move the terminal's cursor or split the log line.
/// </summary>
public static class Excerpt
{
    public const int DefaultLength = 40;

    /// <summary>
    /// At most <paramref name="maxLength"/> characters of <paramref name="text"/>, then "...(N more)" for the length
    /// left out; control, format and separator characters and broken surrogates are written as \uXXXX
    /// (or \n, \r, \t).
    /// </summary>
    public static string Of(string text, int maxLength = DefaultLength)
    {
        var builder = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        var shown = 0;
        var i = 0;
        for (; i < text.Length && shown < maxLength; i++, shown++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else builder.Append(c);
                    break;
            }
        }
        if (i < text.Length)
            builder.Append("...(").Append((text.Length - i).ToString(CultureInfo.InvariantCulture)).Append(" more)");
        return builder.ToString();
    }

    private static bool NeedsEscape(char c) => char.GetUnicodeCategory(c) is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or
        UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned;
}
