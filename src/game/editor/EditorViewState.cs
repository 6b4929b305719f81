using System.Numerics;

namespace DigRace.Game.Editor;

/// <summary>The tools of the editor's pointer and Enter key.</summary>
public enum EditorTool
{
    /// <summary>Paints the chosen kind into a cell, or a line of cells along a drag; the empty cell erases.</summary>
    Paint,
    /// <summary>Fills the rectangle between two corners with the chosen kind.</summary>
    Fill,
    /// <summary>Takes the kind of a cell as the chosen one.</summary>
    Pick,
}

/// <summary>How the editor looks at the level; kept with the session, so the way back from a test race lands on the same view.</summary>
public sealed class EditorViewState
{
    /// <summary>The field point (x column, y row) at the middle of the view.</summary>
    public Vector2 Centre { get; set; } = new(float.NaN);

    /// <summary>Field rows from the view's middle to its top and bottom edge.</summary>
    public float HalfHeight { get; set; } = 12f;

    public int CursorRow { get; set; }
    public int CursorColumn { get; set; }

    /// <summary>The palette's entry in use: 0 is the empty cell, then the block catalogue's kinds in order.</summary>
    public int Palette { get; set; } = 1;
    public EditorTool Tool { get; set; }
}
