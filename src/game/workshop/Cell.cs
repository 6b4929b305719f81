using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Workshop;

/// <summary>
/// One square of the assembly grid. Forms write its kind and occupant as they take and release it;
/// the layout evaluation marks it through its occupant.
/// </summary>
public sealed class Cell : Component
{
    /// <summary>Kind of the occupying form; 0 while the cell is free. Written together with <see cref="Form"/>.</summary>
    public BlockType Type;

    /// <summary>(row, column) on the grid; assigned by the grid at creation.</summary>
    public (int Row, int Column) Index;

    /// <summary>The last occupant was marked not correct. Kept after the occupant leaves.</summary>
    public bool Uncorrect;

    /// <summary>Inside the active area of the level.</summary>
    public bool IsEnable { get; private set; } = true;

    public FormConstructor? Form { get; set; }

    internal Sprite? _enableSprite;
    internal Sprite? _disableSprite;

    /// <summary>Look of a cell that the form being dragged could cover.</summary>
    internal Sprite? _selectedSprite;

    internal SpriteRenderer? _spriteRenderer;

    // The tint that goes with each sprite: sprites are white shapes, the renderer gives them their colour.
    internal Color _enableColor = Color.White;
    internal Color _disableColor = Color.White;
    internal Color _selectedColor = Color.White;

    /// <summary>Whether the cell now shows the target highlight.</summary>
    internal bool IsHighlighted => _spriteRenderer is not null && _spriteRenderer.Sprite == _selectedSprite && _selectedSprite is not null;

    public void SetActive(bool value)
    {
        IsEnable = value;
        if (value) Show(_enableSprite, _enableColor);
        else Show(_disableSprite, _disableColor);
    }

    /// <summary>Shows the highlight of a possible target; a disabled cell keeps its look. The flag changes nothing.</summary>
    public void Select(bool value)
    {
        if (IsEnable) Show(_selectedSprite, _selectedColor);
    }

    private void Show(Sprite? sprite, Color color)
    {
        if (_spriteRenderer is null) return;
        _spriteRenderer.Sprite = sprite;
        _spriteRenderer.Color = color;
    }
}
