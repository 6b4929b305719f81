using System.Numerics;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// Paper confetti over a screen that just came up: every piece is thrown up from a spot along the top edge,
/// falls back turning and swaying, and is put away once it has left the screen. Starts each time its object
/// is activated; the pieces are made by content beforehand, so nothing is made while they fall.
/// </summary>
public sealed class ConfettiRain : Component
{
    [Required] internal UiRect[] _pieces = null!;

    /// <summary>Reference units per second squared, +y down.</summary>
    internal float _gravity = 900f;
    internal float _seconds = 3.5f;

    private Vector2[] _velocity = [];
    private float[] _spin = [];
    private float[] _phase = [];
    private float _time;
    private bool _falling;

    protected override void OnCopied()
    {
        _velocity = [];
        _spin = [];
        _phase = [];
    }

    protected override void OnActivate()
    {
        if (_velocity.Length != _pieces.Length)
        {
            _velocity = new Vector2[_pieces.Length];
            _spin = new float[_pieces.Length];
            _phase = new float[_pieces.Length];
        }
        var random = Runtime.Random;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var piece = _pieces[i];
            piece.AnchoredPosition = new Vector2(random.Range(0f, 540f), random.Range(-60f, 0f));
            _velocity[i] = new Vector2(random.Range(-120f, 120f), random.Range(-650f, -250f));
            _spin[i] = random.Range(-540f, 540f);
            _phase[i] = random.Range(0f, MathF.Tau);
            piece.Object.SetActive(true);
        }
        _time = 0f;
        _falling = true;
    }

    protected override void OnFrame()
    {
        if (!_falling) return;
        var dt = Time.FrameTime;
        _time += dt;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var piece = _pieces[i];
            _velocity[i].Y += _gravity * dt;
            // Paper falls slowly and sways: the fall is capped, the sideways drift follows a slow wave.
            _velocity[i].Y = MathF.Min(_velocity[i].Y, 260f);
            var sway = MathF.Sin(_time * 3f + _phase[i]) * 60f;
            piece.AnchoredPosition += new Vector2(_velocity[i].X * 0.98f + sway, _velocity[i].Y) * dt;
            piece.Object.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spin[i] * dt * MathF.PI / 180f);
        }
        if (_time < _seconds) return;
        _falling = false;
        foreach (var piece in _pieces) piece.Object.SetActive(false);
    }
}
