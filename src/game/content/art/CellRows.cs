namespace DigRace.Game.Content.Art;

/// <summary>A part's shape as rows top to bottom, 'X' a covered cell; equal when the rows are.</summary>
public sealed class CellRows(IReadOnlyList<string> rows) : IEquatable<CellRows>
{
    public IReadOnlyList<string> Rows { get; } = rows.ToArray();

    public bool Equals(CellRows? other) => other is not null && Rows.SequenceEqual(other.Rows);

    public override bool Equals(object? obj) => Equals(obj as CellRows);

    public override int GetHashCode() => string.Join('/', Rows).GetHashCode(StringComparison.Ordinal);

    public override string ToString() => string.Join('/', Rows);
}
