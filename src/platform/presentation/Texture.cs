namespace DigRace.Platform.Presentation;

public enum TexturePattern
{
    Solid,
    /// <summary>White stone with cracks; <see cref="Texture.Stage"/> 0 has none, 3 is nearly broken.</summary>
    Crack,
    /// <summary>From <see cref="Texture.ColorA"/> at the top to <see cref="Texture.ColorB"/> at the bottom.</summary>
    Gradient,
    Coin,
    RoundedSquare,
    Outline,
    Circle,
    /// <summary>A small picture chosen by <see cref="Texture.Icon"/>; see <see cref="TexturePainter"/> for the names.</summary>
    Icon,
    /// <summary>Rounded squares in <see cref="Texture.ColorA"/> on the covered cells of <see cref="Texture.Cells"/>, centred (a machine part's shape).</summary>
    Cells,
}

/// <summary>
/// A picture described in code, so content needs no files and no window. The window host paints it with
/// <see cref="TexturePainter"/> and uploads it the first time it is drawn; textures are told apart by reference.
/// </summary>
public sealed class Texture
{
    public const int DefaultSize = 64;
    public const int MaxCrackStage = 3;

    private static readonly Texture[] s_cracks = Enumerable.Range(0, MaxCrackStage + 1)
        .Select(stage => new Texture($"crack{stage}", TexturePattern.Crack) { Stage = stage }).ToArray();

    private Texture(string name, TexturePattern pattern)
    {
        Name = name;
        Pattern = pattern;
    }

    public string Name { get; }
    public TexturePattern Pattern { get; }
    public int Width { get; private init; } = DefaultSize;
    public int Height { get; private init; } = DefaultSize;
    public Color ColorA { get; private init; } = Color.White;
    public Color ColorB { get; private init; } = Color.White;
    public int Stage { get; private init; }
    public string? Icon { get; private init; }

    /// <summary>Rows top to bottom, 'X' a covered cell (<see cref="TexturePattern.Cells"/> only).</summary>
    public IReadOnlyList<string> Cells { get; private init; } = [];

    public static Texture Solid(Color color) => new("solid", TexturePattern.Solid) { ColorA = color, Width = 4, Height = 4 };

    /// <summary>The shared crack texture of <paramref name="stage"/>, clamped to 0..<see cref="MaxCrackStage"/>.</summary>
    public static Texture Crack(int stage) => s_cracks[Math.Clamp(stage, 0, MaxCrackStage)];

    public static Texture Gradient(Color top, Color bottom) => new("gradient", TexturePattern.Gradient) { ColorA = top, ColorB = bottom, Width = 4 };

    public static Texture Coin() => new("coin", TexturePattern.Coin);

    public static Texture Shape(TexturePattern pattern, string name) => new(name, pattern) { Width = 128, Height = 128 };

    public static Texture IconNamed(string icon) => new($"icon:{icon}", TexturePattern.Icon) { Icon = icon, Width = 128, Height = 128 };

    public static Texture CellShape(string name, IReadOnlyList<string> rows, Color color) =>
        new(name, TexturePattern.Cells) { Cells = rows.ToArray(), ColorA = color, Width = 128, Height = 128 };

    public override string ToString() => $"Texture '{Name}'";
}
