using System.Runtime.CompilerServices;

namespace DigRace.Platform.Presentation;

/// <summary>
/// Each texture's pixels, painted once and shared by everything that uploads them (the window's textures and the
/// field's atlas). A picture takes a millisecond or more to paint, and a scene needs dozens as it first draws: they
/// can be painted ahead on the thread pool, and drawing that needs one still being painted waits for it, one
/// not yet begun it paints itself.
/// </summary>
public static class PaintedPictures
{
    private static readonly ConditionalWeakTable<Texture, Lazy<byte[]>> s_pixels = new();

    /// <summary>The RGBA bytes of <paramref name="texture"/> (row 0 at the top), shared: never write to them.</summary>
    public static byte[] Of(Texture texture) =>
        s_pixels.GetValue(texture, static t => new Lazy<byte[]>(() => t.Picture.Paint())).Value;

    /// <summary>Starts painting <paramref name="textures"/> on the thread pool and returns at once.</summary>
    public static Task PaintAhead(IEnumerable<Texture> textures)
    {
        var distinct = textures.Distinct().ToArray();
        return distinct.Length == 0 ? Task.CompletedTask : Task.Run(() => Parallel.ForEach(distinct, texture => Of(texture)));
    }
}
