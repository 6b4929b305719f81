namespace DigRace.Platform.Presentation;

/// <summary>A flat picture for UI images and sprite renderers, painted in code.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>A filled square with rounded corners (a grid cell, a panel).</summary>
    public static Sprite RoundedSquare(string name = "rounded") => new(name, Texture.Shape(BasicShape.RoundedSquare, name));

    /// <summary>A rounded square's rim only (an empty cell).</summary>
    public static Sprite Outline(string name = "outline") => new(name, Texture.Shape(BasicShape.Outline, name));

    public static Sprite Circle(string name = "circle") => new(name, Texture.Shape(BasicShape.Circle, name));

    public override string ToString() => $"Sprite '{Name}'";
}
