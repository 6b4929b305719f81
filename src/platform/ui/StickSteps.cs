using System.Numerics;

namespace DigRace.Platform.UI;

/// <summary>
/// The pad's left stick as steps of the focus, the way the d-pad gives them: a push past <see cref="PushZone"/>
/// is one step the way the stick leans most; held there, it steps again after <see cref="FirstRepeatSeconds"/>,
/// then every <see cref="RepeatSeconds"/>. It lets go below <see cref="ReleaseZone"/>, so a stick resting near
/// the edge of the push does not step twice; a turn to another way past the push steps at once.
/// </summary>
/// <remarks>
/// A push that comes while the focus cannot take steps (the stick steers the race) is spent: it steps no more
/// until the stick is back in the middle, so a stick held through the end of a race or into the pause menu does
/// not run the focus across the screen.
/// </remarks>
internal sealed class StickSteps
{
    public const float PushZone = 0.5f;
    public const float ReleaseZone = 0.3f;
    public const double FirstRepeatSeconds = 0.45;
    public const double RepeatSeconds = 0.15;

    private FocusMove? _held;
    private bool _spent;
    private double _nextStepAt;

    /// <summary>The step of this frame, if any, for the stick at <paramref name="stick"/> (x right, y up) at real time <paramref name="now"/>.</summary>
    /// <param name="canStep">Whether the focus takes steps now; a push while it does not is spent.</param>
    public FocusMove? Read(Vector2 stick, double now, bool canStep)
    {
        var length = stick.Length();
        var way = Lean(stick);
        if (_held is not null && length >= ReleaseZone && (way == _held || length < PushZone)) return Repeat(now, canStep);
        if (length < PushZone)
        {
            _held = null;
            if (length < ReleaseZone) _spent = false;
            return null;
        }
        _held = way;
        _nextStepAt = now + FirstRepeatSeconds;
        return Step(canStep);
    }

    private FocusMove? Repeat(double now, bool canStep)
    {
        if (!canStep) _spent = true;
        if (now < _nextStepAt) return null;
        _nextStepAt = now + RepeatSeconds;
        return _spent ? null : _held;
    }

    private FocusMove? Step(bool canStep)
    {
        if (!canStep) _spent = true;
        return _spent ? null : _held;
    }

    /// <summary>The way the stick leans most; up is +y.</summary>
    private static FocusMove Lean(Vector2 stick) => MathF.Abs(stick.X) > MathF.Abs(stick.Y)
        ? stick.X > 0f ? FocusMove.Right : FocusMove.Left
        : stick.Y > 0f ? FocusMove.Up : FocusMove.Down;
}
