using System.Numerics;

namespace DigRace.Platform.Raylib;

/// <summary>
/// The desktop's stand-in for vibration: the drawn camera jolts for a moment. It moves only what is drawn,
/// never the camera's object, so the game never sees it.
/// </summary>
internal sealed class ScreenShake
{
    private const float Seconds = 0.15f;
    private const float Strength = 0.12f;
    private float _remaining;
    private int _seed = 1;

    public void Start() => _remaining = Seconds;

    /// <summary>This frame's offset in world units, fading out over the shake.</summary>
    public Vector3 Advance(float dt)
    {
        if (_remaining <= 0f) return Vector3.Zero;
        _remaining = MathF.Max(0f, _remaining - dt);
        var amount = Strength * _remaining / Seconds;
        return new Vector3(Next() * amount, Next() * amount, 0f);
    }

    private float Next()
    {
        _seed = unchecked(_seed * 1103515245 + 12345);
        return ((_seed >> 8) & 0xFFFF) / 32768f - 1f;
    }
}
