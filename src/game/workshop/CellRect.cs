namespace DigRace.Game.Workshop;

/// <summary>A rectangle of grid cells: <see cref="X"/> and <see cref="Width"/> in columns, <see cref="Y"/> and <see cref="Height"/> in rows.</summary>
public readonly record struct CellRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int row, int column) => X <= column && column < X + Width && Y <= row && row < Y + Height;
}
