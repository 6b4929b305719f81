/*
 * Converts the game's colours to the window library's through their byte form, optionally faded
 * first.
 */
using RColor = Raylib_cs.Color;

namespace DigRace.Platform.Raylib;

internal static class RaylibColors
{
    public static RColor ToRaylib(this DigRace.Platform.Presentation.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// Multiplies the colour's own alpha rather than replacing it: 0.5 faded by 0.5 gives 0.25.
    /// </summary>
    public static RColor ToRaylib(this DigRace.Platform.Presentation.Color color, float alpha) => (color with { A = color.A * alpha }).ToRaylib();
}
