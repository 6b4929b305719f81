using System.Numerics;
using DigRace.Platform.Services;

namespace DigRace.Platform.Scenes;

public enum TweenProperty
{
    Position,
    LocalPosition,
    LocalScale,

    /// <summary>Degrees about x, y and z (see <see cref="EulerAngles"/>).</summary>
    LocalRotation,

    /// <summary>A widget's <see cref="IAnchored.AnchoredPosition"/>, reference units in x and y (z unused).</summary>
    AnchoredPosition,
}

/// <summary>
/// A move, scale or turn of one object (or of a widget on the screen) over a duration of scaled game time. Its value at any moment is a pure
/// function of the time it has run, so "where is it at t" has an exact answer. It is held while time is
/// paused and picks up where it was held. It ends, without completing, when its object is deactivated or
/// removed, so a pooled element taken out again never resumes the last user's tween. A completion given
/// by a component (one of its methods, or a lambda that reaches only its members) does not run once that
/// component is removed.
/// Configure it fluently right after creating it: <c>obj.MoveTo(target, 0.5f).SetDelay(0.2f).SetEase(Ease.OutQuad).OnComplete(...)</c>.
/// </summary>
public sealed class Tween
{
    internal Tween(SceneObject target, TweenProperty property, Vector3 to, float duration)
    {
        Target = target;
        Property = property;
        From = Read();
        To = to;
        Duration = Math.Max(0f, RequireSeconds(duration, nameof(duration)));
    }

    public SceneObject Target { get; }
    public TweenProperty Property { get; }
    public Vector3 From { get; private set; }
    public Vector3 To { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Default;
    public bool IsAlive { get; private set; } = true;
    private double _elapsed;
    private bool _started;
    private Action? _onComplete;

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, RequireSeconds(seconds, nameof(seconds)));
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion action does not run.</summary>
    public void Kill() => IsAlive = false;

    /// <summary>The tweened value <paramref name="seconds"/> after the tween was created (delay included).</summary>
    public Vector3 ValueAt(double seconds)
    {
        var t = Duration <= 0f ? (seconds >= Delay ? 1f : 0f) : (float)Math.Clamp((seconds - Delay) / Duration, 0, 1);
        return Vector3.Lerp(From, To, Easing.Apply(Ease, t));
    }

    internal void Step(float dt)
    {
        if (!IsAlive) return;
        if (Target.IsDead)
        {
            IsAlive = false;
            return;
        }
        // A tween made for an inactive object waits for it to be activated.
        if (!Target.ActiveInHierarchy) return;
        _elapsed += dt;
        if (_elapsed < Delay) return;
        if (!_started)
        {
            // A delayed tween starts from wherever the object is when its delay ends.
            From = Read();
            _started = true;
        }
        Write(ValueAt(_elapsed));
        if (_elapsed >= Delay + Duration)
        {
            IsAlive = false;
            Complete();
        }
    }

    // Each completion runs on its own, so one given by a removed component is left out and the rest still run.
    private void Complete()
    {
        if (_onComplete is not { } completions) return;
        if (completions.HasSingleTarget)
        {
            RunUnlessOwnerRemoved(completions);
            return;
        }
        foreach (var completion in completions.GetInvocationList())
            RunUnlessOwnerRemoved((Action)completion);
    }

    private void RunUnlessOwnerRemoved(Action completion)
    {
        if (completion.Target is Component { IsRemoved: true }) return;
        Run(completion);
    }

    // A completion that throws is reported as a fault of the component that gave it; the other tweens go on.
    private void Run(Action complete)
    {
        try
        {
            complete();
        }
        catch (Exception e)
        {
            var owner = complete.Target as Component;
            var type = owner?.GetType() ?? CallbackFault.OwnerType(complete.Method.DeclaringType ?? typeof(Tween));
            owner?.Fault("tween completion", e);
            if (owner is null)
                Target.Scene.Runtime.ReportFault(new CallbackFault(type.Name, CallbackFault.PathOf(Target), "tween completion", e), log: true);
        }
    }

    // NaN would write NaN poses every frame and never finish; infinity is allowed and never finishes.
    private static float RequireSeconds(float seconds, string name) =>
        float.IsNaN(seconds) ? throw new ArgumentOutOfRangeException(name, seconds, "A tween's seconds must be a number.") : seconds;

    private Vector3 Read() => Property switch
    {
        TweenProperty.Position => Target.Position,
        TweenProperty.LocalPosition => Target.LocalPosition,
        TweenProperty.LocalRotation => EulerAngles.FromRotation(Target.LocalRotation),
        TweenProperty.AnchoredPosition => new Vector3(Widget.AnchoredPosition, 0f),
        _ => Target.LocalScale,
    };

    private void Write(Vector3 value)
    {
        switch (Property)
        {
            case TweenProperty.Position: Target.Position = value; break;
            case TweenProperty.LocalPosition: Target.LocalPosition = value; break;
            case TweenProperty.LocalRotation: Target.LocalRotation = EulerAngles.ToRotation(value); break;
            case TweenProperty.AnchoredPosition: Widget.AnchoredPosition = new Vector2(value.X, value.Y); break;
            default: Target.LocalScale = value; break;
        }
    }

    // Widgets are the UI's, above this layer: the message names the one kind there is.
    private IAnchored Widget => Target.Find<IAnchored>() ?? throw new InvalidOperationException(
        $"'{Target.Name}' has no UiRect; only a widget's anchored position can be tweened.");
}
