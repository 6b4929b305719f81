using System.Globalization;

namespace DigRace.Game.Core;

/// <summary>
/// The decimal texts of the numbers labels count through, made once: a balance counting up shows a new number
/// each time a coin lands, and formatting each one would leave garbage behind in the middle of a race.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one (excluded) share one text each; any other is formatted when shown.</summary>
    public const int Kept = 10_000;

    private static readonly string[] s_texts = Make();

    public static string Of(int value) =>
        (uint)value < Kept ? s_texts[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Make()
    {
        var texts = new string[Kept];
        for (var i = 0; i < Kept; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
