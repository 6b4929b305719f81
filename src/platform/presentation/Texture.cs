namespace DigRace.Platform.Presentation;

/// <summary>
/// A named <see cref="Picture"/>, so content needs no files and no window. The window host paints it and uploads
/// it the first time it is drawn; textures are told apart by reference, and textures of equal name and picture
/// share one upload.
/// </summary>
public sealed class Texture
{
    public const int DefaultSize = 64;

    public Texture(string name, Picture picture)
    {
        Name = name;
        Picture = picture;
    }

    public string Name { get; }
    public Picture Picture { get; }
    public int Width => Picture.Width;
    public int Height => Picture.Height;

    public static Texture Solid(Color color) => new("solid", new SolidPicture(color));

    public static Texture Gradient(Color top, Color bottom) => new("gradient", new GradientPicture(top, bottom));

    public static Texture Shape(BasicShape shape, string name) => new(name, new ShapePicture(shape));

    public override string ToString() => $"Texture '{Name}'";
}
