using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Workshop;

/// <summary>
/// A form: one placeable machine part of the workshop, made from a shop button's template. It has a kind, a
/// shape of grid cells drawn in <see cref="_grid"/>, neighbour requirements, a price, an unlock level and a
/// power. At creation it lays out one point marker per covered shape cell; the markers are the only geometry
/// the placement rules use (see the other parts of this class).
/// </summary>
public sealed partial class FormConstructor : Component
{
    /// <summary>Level counter (from 0) from which this form's shop button is unlocked.</summary>
    public int Level;

    /// <summary>Price in money of one more form from this template.</summary>
    public int Cost;

    /// <summary>From the point where the last successful cell ray hit the grid to that cell's position.</summary>
    public Vector3 Shift { get; private set; }

    public bool IsCorrect { get; private set; }

    /// <summary>The body of the neighbouring form through which this form hangs on the machine.</summary>
    public PhysicsBody? ConnectedRigidbody;

    /// <summary>The shop button that made this form.</summary>
    public SelectBlock? Button { get; set; }

    /// <summary>Contribution to the machine values shown in the workshop.</summary>
    public int Power { get; internal set; }

    internal BlockType _type;

    /// <summary>Height and width of the shape's bounding box, in cells.</summary>
    internal int _rows = 1;
    internal int _columns = 1;

    /// <summary>The shape: true where the form covers a cell of its bounding box; row 0 on top, column 0 on the left.</summary>
    internal ArrayLayout<bool> _grid = new(1, 1);

    /// <summary>Spacing of the shape cells in the form's local space; the grid's cell spacing.</summary>
    internal float _cellSize = 1f;

    /// <summary>Layers the cell rays test: the grid cells' layer.</summary>
    internal int _layer;

    internal RequiredType _requiredType;
    internal BlockType _top;
    internal BlockType _down;

    /// <summary>Required left of the leftmost column and right of the rightmost one.</summary>
    internal BlockType _side;

    /// <summary>The tint of the look a form takes on the grid while it does not count for the machine.</summary>
    internal Material? _unableMaterial;

    private Material[][] _defaultMaterials = [];
    private Material[] _unableMaterials = [];
    private MeshRenderer[] _meshrenderers = [];
    private List<SceneObject> _points = new();
    private List<Cell> _busy = new();
    private int _currentRowCount;
    private int _currentColCount;
    private List<(int Row, int Column)> _indices = new();
    private Vector3 _shiftPivot;

    public BlockType Type => _type;

    /// <summary>The live list of occupied cells: it changes as the form takes and releases cells.</summary>
    public List<Cell> Cells => _busy;

    /// <summary>The point markers, one per covered shape cell, row by row.</summary>
    internal IReadOnlyList<SceneObject> Points => _points;

    /// <summary>The shape coordinates of the markers, in the order of <see cref="Points"/>.</summary>
    internal IReadOnlyList<(int Row, int Column)> Indices => _indices;

    protected override void OnCreate()
    {
        var renderers = new List<MeshRenderer>();
        Object.FindAllInChildren(renderers);
        _meshrenderers = renderers.ToArray();
        _defaultMaterials = new Material[_meshrenderers.Length][];
        // Each renderer's own material, so a form's look can change without touching its template.
        for (var i = 0; i < _meshrenderers.Length; i++) _defaultMaterials[i] = [_meshrenderers[i].Material];
        _unableMaterials = _defaultMaterials.Select(m => UnableLook(m[0])).ToArray();

        _busy = new List<Cell>();
        SetPoints();
    }

    /// <summary>Editor action: a new, empty shape when the bounding box size changed; otherwise nothing.</summary>
    public void GenerateMatrix()
    {
        if (_rows == _currentRowCount && _columns == _currentColCount) return;
        _currentRowCount = _rows;
        _currentColCount = _columns;
        _grid = new ArrayLayout<bool>(_rows, _columns);
    }

    /// <summary>Whether the form is drawn as one that does not count: on the grid, but not connected or its neighbour rule unmet.</summary>
    public bool LooksUnable { get; private set; }

    /// <summary>
    /// Draws the form faded to a see-through, tinted grey while it sits on the grid without counting, and in
    /// its own colours otherwise (off the grid it is being dragged or flying back, and looks like itself).
    /// </summary>
    private void ShowCounted(bool counted)
    {
        var unable = !counted && CanStay;
        if (unable == LooksUnable) return;
        LooksUnable = unable;
        for (var i = 0; i < _meshrenderers.Length; i++)
        {
            var materials = _meshrenderers[i].SharedMaterials;
            if (materials.Count > 0) materials[0] = unable ? _unableMaterials[i] : _defaultMaterials[i][0];
        }
    }

    /// <summary>Its own colours while the player drags it.</summary>
    internal void ShowOwnLook() => ShowCounted(true);

    /// <summary>Whether the form draws over the workshop's panels: while the player drags it, it stays in sight over the shop.</summary>
    internal void DrawOverPanels(bool over)
    {
        foreach (var renderer in _meshrenderers) renderer.DrawsOverUi = over;
    }

    internal bool DrawsOverPanels => _meshrenderers.Length > 0 && _meshrenderers[0].DrawsOverUi;

    private Material UnableLook(Material own)
    {
        var c = own.Color;
        var grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        var tint = _unableMaterial?.Color ?? Color.Gray;
        var look = own.Copy();
        look.Name = own.Name + " (not counted)";
        look.Color = Color.Lerp(new Color(grey, grey, grey), tint, 0.6f).WithAlpha(0.5f);
        return look;
    }

    public void SetConectedTransform(PhysicsBody? rb) => ConnectedRigidbody = rb;

    /// <summary>One marker per covered cell, with the bounding box centred on the form's origin.</summary>
    private void SetPoints()
    {
        var a = _cellSize;
        var rows = _grid.Row;
        var columns = _grid.Column;
        _shiftPivot = new Vector3(a / 2f - a * columns / 2f, a * rows / 2f - a / 2f, 0f);
        _points = new List<SceneObject>();
        _indices = new List<(int, int)>();
        for (var r = 0; r < _rows; r++)
            for (var c = 0; c < _columns; c++)
            {
                if (!_grid[r, c]) continue;
                var point = Scene.CreateObject($"Point {r},{c}", Object);
                point.LocalPosition = new Vector3(a * c + _shiftPivot.X, _shiftPivot.Y - a * r, _shiftPivot.Z);
                _points.Add(point);
                _indices.Add((r, c));
            }
    }
}
