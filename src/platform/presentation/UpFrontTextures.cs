namespace DigRace.Platform.Presentation;

/// <summary>
/// Textures content wants painted and uploaded when the window opens rather than on first draw (a block face's
/// crack pictures, which a race first needs in the middle of play). Content adds them before the window opens.
/// </summary>
public static class UpFrontTextures
{
    private static readonly List<Texture> s_textures = new();
    private static readonly Lock s_lock = new();

    public static IReadOnlyList<Texture> All
    {
        get
        {
            lock (s_lock) return s_textures.ToArray();
        }
    }

    /// <summary>Adds <paramref name="textures"/>, skipping any already listed.</summary>
    public static void Add(IEnumerable<Texture> textures)
    {
        lock (s_lock)
            foreach (var texture in textures)
                if (!s_textures.Contains(texture)) s_textures.Add(texture);
    }
}
