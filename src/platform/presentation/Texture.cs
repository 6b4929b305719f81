namespace DigRace.Platform.Presentation;

/// <summary>The material a block face is made of: what its picture shows under the cracks.</summary>
public enum SurfaceGrain
{
    /// <summary>Angular facets.</summary>
    Stone,
    /// <summary>Clods and pebbles.</summary>
    Soil,
    /// <summary>Fine grains in wavy bands.</summary>
    Sand,
    /// <summary>Courses of bricks in mortar.</summary>
    Brick,
    /// <summary>A dark crust over glowing veins.</summary>
    Lava,
    /// <summary>Soil under a band of blades on top.</summary>
    Grass,
}

/// <summary>The working part a machine part's picture shows over its cells.</summary>
public enum PartFeature
{
    /// <summary>A flywheel with its hub and spoke, over the middle of the part.</summary>
    Flywheel,
    /// <summary>A steel bit with its thread, under the part.</summary>
    Bit,
    /// <summary>A nozzle on top of the part, with its flame.</summary>
    Nozzle,
    /// <summary>A beam joining round nodes, one on each cell.</summary>
    Beam,
    /// <summary>A riveted plate.</summary>
    Plate,
}

public enum TexturePattern
{
    Solid,
    /// <summary>
    /// A block face of <see cref="Texture.Grain"/>, bevelled as if lit from the top left, with cracks;
    /// <see cref="Texture.Stage"/> 0 has none, 3 is nearly broken.
    /// </summary>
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
    /// <summary>
    /// A machine part in colour: its cells of <see cref="Texture.Cells"/> in <see cref="Texture.ColorA"/> with its
    /// <see cref="Texture.Feature"/> drawn over them, the whole centred.
    /// </summary>
    Part,
}

/// <summary>
/// A picture described in code, so content needs no files and no window. The window host paints it with
/// <see cref="TexturePainter"/> and uploads it the first time it is drawn; textures are told apart by reference.
/// </summary>
public sealed class Texture
{
    public const int DefaultSize = 64;
    public const int MaxCrackStage = 3;

    private static readonly Texture[][] s_cracks = Enum.GetValues<SurfaceGrain>()
        .Select(grain => Enumerable.Range(0, MaxCrackStage + 1)
            .Select(stage => new Texture($"crack{stage}:{grain}", TexturePattern.Crack) { Stage = stage, Grain = grain }).ToArray())
        .ToArray();

    /// <summary>Every crack texture: each grain at each stage.</summary>
    public static IReadOnlyList<Texture> AllCracks { get; } = s_cracks.SelectMany(stages => stages).ToArray();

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
    public SurfaceGrain Grain { get; private init; }
    public PartFeature Feature { get; private init; }

    /// <summary>Rows top to bottom, 'X' a covered cell (<see cref="TexturePattern.Cells"/> only).</summary>
    public IReadOnlyList<string> Cells { get; private init; } = [];

    public static Texture Solid(Color color) => new("solid", TexturePattern.Solid) { ColorA = color, Width = 4, Height = 4 };

    /// <summary>The shared crack texture of <paramref name="grain"/> at <paramref name="stage"/>, clamped to 0..<see cref="MaxCrackStage"/>.</summary>
    public static Texture Crack(int stage, SurfaceGrain grain = SurfaceGrain.Stone) =>
        s_cracks[Math.Clamp((int)grain, 0, s_cracks.Length - 1)][Math.Clamp(stage, 0, MaxCrackStage)];

    public static Texture Gradient(Color top, Color bottom) => new("gradient", TexturePattern.Gradient) { ColorA = top, ColorB = bottom, Width = 4 };

    public static Texture Coin() => new("coin", TexturePattern.Coin);

    public static Texture Shape(TexturePattern pattern, string name) => new(name, pattern) { Width = 128, Height = 128 };

    public static Texture IconNamed(string icon) => new($"icon:{icon}", TexturePattern.Icon) { Icon = icon, Width = 128, Height = 128 };

    public static Texture CellShape(string name, IReadOnlyList<string> rows, Color color) =>
        new(name, TexturePattern.Cells) { Cells = rows.ToArray(), ColorA = color, Width = 128, Height = 128 };

    public static Texture PartPicture(string name, IReadOnlyList<string> rows, PartFeature feature, Color body) =>
        new(name, TexturePattern.Part) { Cells = rows.ToArray(), Feature = feature, ColorA = body, Width = 128, Height = 128 };

    public override string ToString() => $"Texture '{Name}'";
}
