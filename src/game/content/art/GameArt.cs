using DigRace.Platform.Presentation;

namespace DigRace.Game.Content.Art;

/// <summary>The game's painted textures and sprites beyond the platform's plain shapes.</summary>
public static class GameArt
{
    public static Texture Coin() => new("coin", new CoinPicture());

    /// <summary>A small white picture by name (see <see cref="IconPicture"/>), tinted by the widget's colour; unknown names draw a dot.</summary>
    public static Sprite Icon(string icon) => new(icon, new Texture($"icon:{icon}", new IconPicture(icon)));

    /// <summary>A machine part as it looks: its cells in <paramref name="body"/> with its working part drawn on; draw it untinted.</summary>
    public static Sprite PartPicture(string name, IReadOnlyList<string> rows, PartFeature feature, Color body) =>
        new(name, new Texture(name, new PartPicture(new CellRows(rows), feature, body)));

    /// <summary>Lists the textures to paint and upload as the window opens: every block face.</summary>
    public static void PrepareUpFront() => UpFrontTextures.Add(BlockFaces.All);
}
