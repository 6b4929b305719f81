namespace DigRace.Game.Chests;

/// <summary>A chest that only pays: its coin range is fixed by its kind, and opening it asks for nothing more.</summary>
public sealed class SingleFormChest : ChestOpening
{
    public enum ChestType
    {
        Wooden = 0,
        Purple = 1,
        Golden = 2,
    }

    internal ChestType _type;

    public ChestType Type => _type;

    protected override int KindIndex => (int)_type;

    public override int CalculateBonus() => _type switch
    {
        ChestType.Wooden => Runtime.Random.Range(60, 90),
        ChestType.Purple => Runtime.Random.Range(90, 120),
        ChestType.Golden => Runtime.Random.Range(130, 160),
        _ => 0,
    };
}
