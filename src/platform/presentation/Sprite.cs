namespace DigRace.Platform.Presentation;

/// <summary>A flat picture for UI images and sprite renderers, painted in code.</summary>
public sealed class Sprite
{
    private Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>A filled square with rounded corners (a grid cell, a panel).</summary>
    public static Sprite RoundedSquare(string name = "rounded") => new(name, Texture.Shape(TexturePattern.RoundedSquare, name));

    /// <summary>A rounded square's rim only (an empty cell).</summary>
    public static Sprite Outline(string name = "outline") => new(name, Texture.Shape(TexturePattern.Outline, name));

    public static Sprite Circle(string name = "circle") => new(name, Texture.Shape(TexturePattern.Circle, name));

    /// <summary>A small white picture by name, tinted by the widget's colour; unknown names draw a dot.</summary>
    public static Sprite Icon(string icon) => new(icon, Texture.IconNamed(icon));

    /// <summary>A machine part's shape: rounded squares of <paramref name="color"/> on its covered cells ('X' in <paramref name="rows"/>).</summary>
    public static Sprite PartShape(string name, IReadOnlyList<string> rows, Color color) => new(name, Texture.CellShape(name, rows, color));

    /// <summary>A machine part as it looks: its cells in <paramref name="body"/> with its working part drawn on; draw it untinted.</summary>
    public static Sprite PartPicture(string name, IReadOnlyList<string> rows, PartFeature feature, Color body) =>
        new(name, Texture.PartPicture(name, rows, feature, body));

    public override string ToString() => $"Sprite '{Name}'";
}
