namespace DigRace.Platform.Presentation;

/// <summary>
/// How a surface looks: a colour and textures under property names. The albedo is looked up as
/// <see cref="BaseMap"/>, then <see cref="MainTexture"/>; other properties are kept for the game to read.
/// </summary>
public sealed class Material
{
    public const string BaseMap = "_BaseMap";
    public const string MainTexture = "_MainTex";

    private readonly Dictionary<string, Texture?> _textures;

    public Material(string name = "Material", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
        _textures = new Dictionary<string, Texture?>();
    }

    private Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        _textures = new Dictionary<string, Texture?>(source._textures);
    }

    private Color _color;

    public string Name { get; set; }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            Version++;
        }
    }

    /// <summary>Counts changes of the colour and textures, so drawing that keeps surfaces prepared knows when to redo them.</summary>
    internal int Version { get; private set; }

    public void SetTexture(string property, Texture? texture)
    {
        if (_textures.TryGetValue(property, out var current) && current == texture) return;
        _textures[property] = texture;
        Version++;
    }

    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var texture) ? texture : null;

    /// <summary>The texture drawn on the surface, if any.</summary>
    public Texture? Albedo => GetTexture(BaseMap) ?? GetTexture(MainTexture);

    /// <summary>An independent copy: changing it leaves this material alone.</summary>
    public Material Copy() => new(this);

    public override string ToString() => $"Material '{Name}' {Color}";
}
