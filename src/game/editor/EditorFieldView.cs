using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Editor;

/// <summary>
/// The level being edited as the race draws it: a block per cell with the block catalogue's looks, merged into chunk
/// meshes by the same renderer, under a grid, with the finish line, the start, the chests and the bot's start and lane
/// as handles. It follows the session's draft: a painted cell changes only its own block's look, so only the chunk
/// holding it is built again; a field of another size is laid out anew.
/// </summary>
public sealed class EditorFieldView : Component
{
    /// <summary>How far in front of the blocks' faces the grid and handles lie, so the blocks never hide them.</summary>
    private const float OverlayZ = 0.05f;

    [Required] internal LevelEditSession _session = null!;

    private BlocksContainer _looks = null!;
    private readonly Dictionary<char, List<Material>> _materials = new();
    private SceneObject? _field;
    private MeshRenderer?[] _cells = [];
    private SceneObject?[] _coins = [];
    private char[] _shown = [];
    private int _rows, _columns, _version = -1;

    private SceneObject _start = null!, _bot = null!, _laneMin = null!, _laneMax = null!, _finish = null!;
    private readonly List<SceneObject> _chests = new();
    private readonly List<SceneObject> _finishChecks = new();
    private readonly Dictionary<string, Material> _chestLooks = new();

    internal OutlineFrame Cursor { get; private set; } = null!;
    internal OutlineFrame Selection { get; private set; } = null!;
    internal OutlineFrame FaultMark { get; private set; } = null!;

    public static readonly Color StartColor = Color.FromHex("#3DDC84");
    public static readonly Color BotColor = Color.FromHex("#E8413C");
    public static readonly Color GridColor = new(1f, 1f, 1f, 0.3f);

    /// <summary>Chunks rebuilt in the last frame, for the check that a painted cell rebuilds only its own.</summary>
    public int BuiltCells { get; private set; }

    protected override void OnCreate()
    {
        _looks = LevelCatalogue.Blocks(_session.Blocks);
        var overlay = Scene.CreateObject("Handles", Object);
        Cursor = new OutlineFrame(Scene, overlay, "Cursor", Color.FromHex("#FFE14D"), 0.1f, OverlayZ + 0.03f);
        Selection = new OutlineFrame(Scene, overlay, "Selection", Color.White, 0.08f, OverlayZ + 0.02f);
        FaultMark = new OutlineFrame(Scene, overlay, "Fault", Color.FromHex("#FF2E2E"), 0.16f, OverlayZ + 0.04f);
        _start = Marker(overlay, "Start", StartColor, new Vector3(0.8f));
        Label(_start, "START", StartColor);
        _bot = Marker(overlay, "BotStart", BotColor, new Vector3(0.8f));
        Label(_bot, "BOT", BotColor);
        _laneMin = Marker(overlay, "BotLaneMin", BotColor with { A = 0.8f }, new Vector3(0.08f, 1f, 0.05f));
        _laneMax = Marker(overlay, "BotLaneMax", BotColor with { A = 0.8f }, new Vector3(0.08f, 1f, 0.05f));
        _finish = Scene.CreateObject("Finish", overlay);
        _finishLabel = Label(_finish, "FINISH", Color.White);
        foreach (var (type, hex) in new[] { ("Wooden", "#9A6431"), ("Purple", "#8E44AD"), ("Golden", "#F1C40F") })
            _chestLooks[type] = new Material(type + " chest", Color.FromHex(hex));
        Sync();
    }

    private TextLabel3D _finishLabel = null!;
    private readonly List<TextLabel3D> _chestLabels = new();

    /// <summary>A name over a handle, so the designer sees which handle is which.</summary>
    private TextLabel3D Label(SceneObject handle, string text, Color color, float size = 0.8f, float above = 0.95f)
    {
        var label = Scene.CreateObject(text + " label", handle);
        // A handle's scale is its size: the label stands just over (or under) it in field units, whatever that size, and moves with it.
        label.Position = handle.Position + new Vector3(0f, above, 0.1f);
        return label.AddComponent<TextLabel3D>(l =>
        {
            l.Text = text;
            l.Color = color;
            l.Size = size;
        });
    }

    private SceneObject Marker(SceneObject parent, string name, Color color, Vector3 size)
    {
        var marker = Scene.CreateObject(name, parent);
        marker.LocalScale = size;
        var material = new Material(name, color);
        marker.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        return marker;
    }

    /// <summary>Brings the view up to the draft; a frame in which the draft did not change does nothing.</summary>
    public void Sync()
    {
        BuiltCells = 0;
        // Zoomed out this far, the lines would stand a few pixels apart and a coin would be a dot on its block (whose
        // own colour still tells it apart): the cells read better, and draw faster, without them.
        var detail = _session.View.HalfHeight <= DetailShownUpTo;
        if (detail != _detail)
        {
            _detail = detail;
            _grid?.SetActive(detail);
            foreach (var coin in _coins)
                if (coin is not null && coin.Parent is { } block && block.Find<MeshRenderer>() is { Visible: true }) coin.SetActive(detail && IsCoin(block));
        }
        if (_version == _session.Version) return;
        _version = _session.Version;
        var draft = _session.Draft;
        if (draft.Rows != _rows || draft.Columns != _columns) LayOut(draft);
        for (var r = 0; r < _rows; r++)
            for (var c = 0; c < _columns; c++)
            {
                var i = r * _columns + c;
                if (_shown[i] == draft[r, c]) continue;
                ShowCell(r, c, draft[r, c]);
                BuiltCells++;
            }
        var handles = (draft.Start, draft.BotStart, draft.BotMinX, draft.BotMaxX, draft.FinishRow, draft.Rows, draft.Columns);
        if (handles != _handles || !draft.Chests.SequenceEqual(_chestsShown))
        {
            // Only when they moved: a handle placed again, even where it was, would rebuild its chunk.
            _handles = handles;
            _chestsShown.Clear();
            _chestsShown.AddRange(draft.Chests);
            PlaceHandles(draft);
        }
    }

    private (System.Numerics.Vector2, System.Numerics.Vector2, float, float, int, int, int) _handles;
    private readonly List<ChestDraft> _chestsShown = new();

    private void LayOut(LevelDraft draft)
    {
        _field?.Remove();
        _field = Scene.CreateObject("Field", Object);
        (_rows, _columns) = (draft.Rows, draft.Columns);
        _cells = new MeshRenderer?[_rows * _columns];
        _coins = new SceneObject?[_rows * _columns];
        _shown = new char[_rows * _columns];
        Array.Fill(_shown, BlockCatalogueData.Empty);
        Grid(_field);
    }

    /// <summary>Lines between the cells, in pieces no longer than <see cref="GridPiece"/> cells, so they merge into the blocks' chunks.</summary>
    private void Grid(SceneObject parent)
    {
        var grid = _grid = Scene.CreateObject("Grid", parent);
        grid.SetActive(_detail);
        var material = new Material("Grid", GridColor);
        const float line = 0.04f;
        for (var c = 0; c <= _columns; c++)
            for (var from = 0; from < _rows; from += GridPiece)
            {
                var length = Math.Min(GridPiece, _rows - from);
                Bar(grid, material, new Vector3(c - 0.5f, -(from + (length - 1) * 0.5f), OverlayZ), new Vector3(line, length, line));
            }
        for (var r = 0; r <= _rows; r++)
            for (var from = 0; from < _columns; from += GridPiece)
            {
                var length = Math.Min(GridPiece, _columns - from);
                Bar(grid, material, new Vector3(from + (length - 1) * 0.5f, -(r - 0.5f), OverlayZ), new Vector3(length, line, line));
            }
    }

    private const int GridPiece = 8;

    /// <summary>The most rows from the view's middle to its edge at which the grid and the coins on coin blocks are drawn.</summary>
    public const float DetailShownUpTo = 40f;

    private bool _detail = true;

    private static bool IsCoin(SceneObject block) => block.Name == nameof(DigBlockType.CoinBlock);

    private SceneObject? _grid;

    private void Bar(SceneObject parent, Material material, Vector3 position, Vector3 size)
    {
        var bar = Scene.CreateObject("Line", parent);
        bar.LocalPosition = position;
        bar.LocalScale = size;
        bar.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    private void ShowCell(int row, int column, char symbol)
    {
        var i = row * _columns + column;
        _shown[i] = symbol;
        var renderer = _cells[i];
        if (symbol == BlockCatalogueData.Empty)
        {
            if (renderer is not null) renderer.Visible = false;
            _coins[i]?.SetActive(false);
            return;
        }
        var kind = (_session.Blocks.BySymbol(symbol) ?? _session.Blocks.Fallback).BlockType;
        if (renderer is null)
        {
            var block = Scene.CreateObject(kind.ToString(), _field);
            block.LocalPosition = LevelData.Place(column, row) + new Vector3(0f, 0f, DigFieldBuilder.Depth);
            block.LocalScale = new Vector3(DigBlockBuilder.BlockSize);
            _cells[i] = renderer = block.AddComponent<MeshRenderer>();
        }
        renderer.Object.Name = kind.ToString();
        renderer.Mesh = _looks.GetBlockParameters(kind).BlockMesh;
        renderer.SharedMaterials = Materials(symbol, kind);
        renderer.Visible = true;
        if (kind == DigBlockType.CoinBlock) (_coins[i] ??= DigBlockBuilder.Coin(Scene, renderer.Object)).SetActive(_detail);
        else _coins[i]?.SetActive(false);
    }

    /// <summary>One list per kind, shared by its blocks: a block that changes kind takes another list, which its chunk sees as a new look.</summary>
    private List<Material> Materials(char symbol, DigBlockType kind)
    {
        if (!_materials.TryGetValue(symbol, out var list))
            _materials[symbol] = list = new List<Material>(_looks.GetBlockParameters(kind).BlockMaterials);
        return list;
    }

    private void PlaceHandles(LevelDraft draft)
    {
        _start.LocalPosition = LevelData.Place(draft.Start.X, draft.Start.Y) + new Vector3(0f, 0f, OverlayZ);
        _bot.LocalPosition = LevelData.Place(draft.BotStart.X, draft.BotStart.Y) + new Vector3(0f, 0f, OverlayZ);
        // The lane runs from the bot's start down to the field's last row.
        var laneTop = draft.BotStart.Y;
        var laneHeight = draft.Rows - 0.5f - laneTop;
        foreach (var (bar, x) in new[] { (_laneMin, draft.BotMinX), (_laneMax, draft.BotMaxX) })
        {
            bar.LocalPosition = new Vector3(x, -(laneTop + laneHeight * 0.5f), OverlayZ);
            bar.LocalScale = new Vector3(0.1f, laneHeight, 0.05f);
        }

        var width = draft.Columns + 2f;
        if (_finishChecks.Count == 0)
            for (var i = 0; i < 12; i++)
            {
                var check = Marker(_finish, "Check", i % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f), Vector3.One);
                _finishChecks.Add(check);
            }
        for (var i = 0; i < _finishChecks.Count; i++)
        {
            _finishChecks[i].LocalPosition = new Vector3(-1.5f + (i + 0.5f) * width / _finishChecks.Count, -draft.FinishRow, OverlayZ + 0.01f);
            _finishChecks[i].LocalScale = new Vector3(width / _finishChecks.Count, 0.3f, 0.05f);
        }

        _finishLabel.Object.Position = Object.TransformPoint(new Vector3(0.5f, -draft.FinishRow + 0.75f, OverlayZ + 0.1f));

        while (_chests.Count < draft.Chests.Count)
        {
            _chests.Add(Marker(Object, "Chest", Color.White, new Vector3(0.9f, 0.7f, 0.6f)));
            // The type over a chest, its coins under it: chests two cells apart keep their labels apart.
            _chestLabels.Add(Label(_chests[^1], "", Color.White, size: 0.6f, above: 0.75f));
            _chestLabels.Add(Label(_chests[^1], "", Color.White, size: 0.6f, above: -0.75f));
        }
        for (var i = 0; i < _chests.Count; i++)
        {
            var shown = i < draft.Chests.Count;
            _chests[i].SetActive(shown);
            if (!shown) continue;
            var chest = draft.Chests[i];
            _chests[i].LocalPosition = LevelData.Place(chest.At.X, chest.At.Y) + new Vector3(0f, -0.15f, OverlayZ);
            _chestLabels[2 * i].Text = chest.Type;
            _chestLabels[2 * i + 1].Text = $"{chest.MinCoins}-{chest.MaxCoins - 1}";
            var renderer = _chests[i].Find<MeshRenderer>()!;
            var look = _chestLooks.GetValueOrDefault(chest.Type) ?? _chestLooks["Wooden"];
            if (renderer.SharedMaterials is not [var current] || current != look) renderer.SharedMaterial = look;
        }
    }
}
