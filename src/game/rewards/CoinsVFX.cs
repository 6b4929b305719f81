using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using DigRace.Platform.UI;

namespace DigRace.Game.Rewards;

/// <summary>
/// A burst of coin particles seen over a point of the world, which then homes in on the wallet's coin icon.
/// Everything happens on the effect plane: through this object, facing <see cref="_camera"/>.
/// </summary>
/// <remarks>The particle system is expected to simulate in world space, and this object to lie in front of the camera.</remarks>
public sealed class CoinsVFX : Component
{
    /// <summary>Seconds of the scripted flight of <see cref="PlayParticles"/>.</summary>
    internal float _time = 1f;

    [Required] internal Camera _camera = null!;
    private ParticleSystem? _particles;

    /// <summary>The wallet's coin icon.</summary>
    [Required] internal UiRect _targetPosition = null!;

    private float _delay;
    internal float _startDelay = 0.5f;

    private Particle[] _buffer = [];

    public float Delay => _delay;

    protected override void OnCopied() => _buffer = [];

    protected override void OnCreate()
    {
        _particles = Find<ParticleSystem>() ?? throw new InvalidOperationException(
            $"{nameof(CoinsVFX)} on '{Object.Name}' needs a {nameof(ParticleSystem)} on its own object.");
        _buffer = new Particle[Math.Max(0, _particles.MaxParticles)];
    }

    /// <summary>Bursts over <paramref name="point"/> as the camera sees it, and homes in on the icon after the start delay.</summary>
    public void PlayCoin(SceneObject point)
    {
        var screen = _camera.WorldToScreenPoint(point.Position);
        if (OnEffectPlane(_camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var where))
            Object.Position = where;
        // Played once in place: the burst is emitted where the effect stands when it starts.
        _particles!.Play();
        _delay = _startDelay;
    }

    /// <summary>A scripted flight of the burst to <paramref name="targetPosition"/>; <paramref name="startPosition"/> is not read.</summary>
    public void PlayParticles(Vector3 startPosition, Vector3 targetPosition) => StartRoutine(MoveParticles(targetPosition));

    protected override void OnFrame()
    {
        if (_delay > 0f)
        {
            _delay -= Time.FrameTime;
            return;
        }
        if (!OnEffectPlane(_camera.ScreenPointToRay(_targetPosition.ScreenCenter), out var target)) return;

        var count = _particles!.GetParticles(_buffer);
        if (count == 0) return;
        var dt = Time.FrameTime;
        var reach = Vector3.Distance(Object.Position, target) * 2f;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _buffer[i];
            var step = p.StartLifetime <= 0f ? reach : dt / p.StartLifetime * reach;
            p.Position = Motion.MoveTowards(p.Position, target, step);
        }
        _particles.SetParticles(_buffer, count);
    }

    private IEnumerator<Wait> MoveParticles(Vector3 target)
    {
        _particles!.Play();
        yield return Wait.Seconds(0.5f);
        var count = _particles.GetParticles(_buffer);
        var snapshot = new Particle[count];
        Array.Copy(_buffer, snapshot, count);
        var start = new Vector3[count];
        for (var i = 0; i < count; i++) start[i] = snapshot[i].Position;
        var t = 0f;
        while (true)
        {
            var share = Math.Clamp(t, 0f, 1f);
            for (var i = 0; i < count; i++) snapshot[i].Position = start[i] + (target - start[i]) * share;
            _particles.SetParticles(snapshot, count);
            yield return Wait.NextFrame;
            t += Time.FrameTime / _time;
            if (t >= 1f) yield break;
        }
    }

    private bool OnEffectPlane(Ray ray, out Vector3 point)
    {
        point = default;
        if (!Geometry.IntersectPlane(ray, Object.Position, _camera.ViewDirection, out var distance)) return false;
        point = ray.PointAt(distance);
        return true;
    }
}
