namespace DigRace.Platform.Physics;

/// <summary>Which layers collide with which. Every pair collides until told otherwise; the matrix is symmetric.</summary>
/// <remarks>Layers that do not collide neither push each other nor report contacts or trigger overlaps.</remarks>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _rows = new uint[32];

    internal LayerCollisionMatrix() => Array.Fill(_rows, uint.MaxValue);

    /// <summary>Raised after a change, so existing contacts can be refiltered.</summary>
    internal event Action? Changed;

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (Collides(layerA, layerB) == collide) return;
        if (collide)
        {
            _rows[layerA] |= 1u << layerB;
            _rows[layerB] |= 1u << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
        }
        Changed?.Invoke();
    }

    public bool Collides(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return CollidesUnchecked(a, b);
    }

    internal bool CollidesUnchecked(int a, int b) => (_rows[a] & (1u << b)) != 0;

    private static void Check(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
    }
}
