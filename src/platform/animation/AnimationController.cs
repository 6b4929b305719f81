using System.Numerics;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using DigRace.Platform.UI;

namespace DigRace.Platform.Animation;

/// <summary>
/// Moves its object between states that content defines, driven by named trigger, bool and float parameters.
/// Setting a parameter starts the first matching transition at once (from the named state or from any
/// state, never to the state already reached or being reached); the values then change over the
/// transition's duration. A parameter no transition or state knows is ignored, and an error inside the
/// controller is logged once and otherwise ignored, so a broken animation never stops the game.
/// </summary>
/// <example>
/// <code>
/// controller.AddState("Hidden").WithAlpha(0).DeactivateChildrenAtEnd();
/// controller.AddState("Shown").WithAlpha(1).ActivateChildrenOnEnter();
/// controller.OnTrigger("Show", "Shown", 0.25f);
/// controller.StartIn("Hidden");
/// </code>
/// </example>
public sealed class AnimationController : Component
{
    private List<AnimationState> _states = new();
    private List<AnimationTransition> _transitions = new();
    private Dictionary<string, bool> _bools = new();
    private Dictionary<string, float> _floats = new();
    private string? _startState;

    private AnimationState? _current;
    private AnimationState? _target;
    private float _elapsed;
    private float _duration;
    private Ease _ease;
    private float _fromAlpha = 1f;
    private Vector3 _fromScale = Vector3.One;
    private Vector3 _fromOffset;
    private Vector3 _fromRotation;
    private Vector3 _rotation;
    private Quaternion _restRotation = Quaternion.Identity;
    private float _alpha = 1f;
    private Vector3 _scale = Vector3.One;
    private Vector3 _offset;
    private bool _restCaptured;
    private Vector3 _restScale;
    private Vector3 _restPosition;
    private Vector2 _restAnchoredPosition;
    private bool _failed;

    /// <summary>Run on real time, so a pause menu animates while the game's time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The state reached or being moved to; empty before any state is defined.</summary>
    public string CurrentState => (_target ?? _current)?.Name ?? "";

    /// <summary>True while a transition is running.</summary>
    public bool IsTransitioning => _target is not null;

    // ---- Content: states and transitions ----

    public AnimationState AddState(string name)
    {
        var state = new AnimationState(name);
        _states.Add(state);
        return state;
    }

    /// <summary>The state the controller starts in; its values apply at creation. Default: the first state.</summary>
    public AnimationController StartIn(string state)
    {
        _startState = state;
        return this;
    }

    public AnimationController OnTrigger(string trigger, string to, float seconds, string? from = null, Ease ease = Ease.Default) =>
        AddTransition(new AnimationTransition(trigger, ParameterKind.Trigger, Comparison.Any, 0f, from, to, seconds, ease));

    public AnimationController OnBool(string parameter, bool value, string to, float seconds, string? from = null, Ease ease = Ease.Default) =>
        AddTransition(new AnimationTransition(parameter, ParameterKind.Bool, Comparison.Equal, value ? 1f : 0f, from, to, seconds, ease));

    private AnimationController AddTransition(AnimationTransition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    // ---- Parameters ----

    public void SetTrigger(string name) => Evaluate(name, ParameterKind.Trigger, 1f);

    public void SetBool(string name, bool value)
    {
        if (!Knows(name)) return;
        _bools[name] = value;
        Evaluate(name, ParameterKind.Bool, value ? 1f : 0f);
    }

    public void SetFloat(string name, float value)
    {
        if (!Knows(name)) return;
        _floats[name] = value;
        Evaluate(name, ParameterKind.Float, value);
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    private bool Knows(string name)
    {
        foreach (var t in _transitions)
            if (t.Parameter == name) return true;
        foreach (var s in _states)
            if (s.SpinParameter == name) return true;
        return false;
    }

    // ---- Lifecycle ----

    protected override void OnCopied()
    {
        _bools = new Dictionary<string, bool>(_bools);
        _floats = new Dictionary<string, float>(_floats);
        _restCaptured = false;
    }

    protected override void OnCreate() => StartSafely();

    /// <summary>Content that defines the states after adding the controller to a live object starts here.</summary>
    protected override void OnFirstFrame() => StartSafely();

    private void StartSafely()
    {
        if (_failed) return;
        try
        {
            EnterStartState();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    protected override void OnFrame()
    {
        if (_failed) return;
        try
        {
            Advance();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        _failed = true;
        Runtime.Log.Error($"Animation controller on '{Object.Name}' stopped: {e.Message}");
    }

    private void EnterStartState()
    {
        if (_current is not null || _states.Count == 0) return;
        CaptureRest();
        var start = _startState is null ? _states[0] : FindState(_startState);
        _current = start;
        _alpha = start.Alpha ?? _alpha;
        _scale = start.Scale ?? _scale;
        _offset = start.Offset ?? _offset;
        _rotation = start.Rotation ?? _rotation;
        if (start.ActivateChildren) SetChildrenActive(true);
        if (start.DeactivateChildren) SetChildrenActive(false);
        BlockPointerWhileVisible(start);
        Apply(start);
    }

    private AnimationState FindState(string name)
    {
        foreach (var state in _states)
            if (state.Name == name) return state;
        throw new InvalidOperationException($"no state named '{name}' (states: {string.Join(", ", _states.Select(s => s.Name))})");
    }

    private void Evaluate(string name, ParameterKind kind, float value)
    {
        if (_failed) return;
        try
        {
            EvaluateTransitions(name, kind, value);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void EvaluateTransitions(string name, ParameterKind kind, float value)
    {
        if (_current is null) EnterStartState();
        if (_current is null) return;
        var reached = _target ?? _current;
        foreach (var transition in _transitions)
        {
            if (transition.Parameter != name || !transition.Matches(kind, value)) continue;
            if (transition.From is not null && transition.From != reached.Name) continue;
            if (transition.To == reached.Name) return;
            Begin(FindState(transition.To), transition.Duration, transition.Ease);
            return;
        }
    }

    private void Begin(AnimationState to, float seconds, Ease ease)
    {
        if (_target is not null) _current = _target;
        _target = to;
        _elapsed = 0f;
        _duration = MathF.Max(0f, seconds);
        _ease = ease;
        _fromAlpha = _alpha;
        _fromScale = _scale;
        _fromOffset = _offset;
        _fromRotation = _rotation;
        if (to.ActivateChildren) SetChildrenActive(true);
        BlockPointerWhileVisible(to);
        if (_duration == 0f) Finish();
        else Apply(to);
    }

    private void Advance()
    {
        var state = _target ?? _current;
        if (state is null) return;
        var dt = UseUnscaledTime ? Time.UnscaledFrameTime : Time.FrameTime;
        if (state.SpinParameter is { } speed)
        {
            var degrees = GetFloat(speed) * state.SpinDegreesPerSecond * dt;
            if (degrees != 0f) Object.LocalRotation *= Quaternion.CreateFromAxisAngle(state.SpinAxis, degrees * MathF.PI / 180f);
        }
        if (_target is null) return;
        _elapsed += dt;
        if (_elapsed >= _duration) Finish();
        else Apply(_target);
    }

    private void Finish()
    {
        var reached = _target!;
        _elapsed = _duration;
        Apply(reached);
        _current = reached;
        _target = null;
        if (reached.DeactivateChildren) SetChildrenActive(false);
        if (reached.NextState is { } next) Begin(FindState(next), reached.NextDuration, reached.NextEase);
    }

    /// <summary>Sets the object's values part way from the transition's start to <paramref name="to"/>.</summary>
    private void Apply(AnimationState to)
    {
        CaptureRest();
        var t = _duration <= 0f ? 1f : Easing.Apply(_ease, _elapsed / _duration);
        if (to.Alpha is { } alpha) _alpha = _fromAlpha + (alpha - _fromAlpha) * t;
        if (to.Scale is { } scale) _scale = Vector3.Lerp(_fromScale, scale, t);
        if (to.Offset is { } offset) _offset = Vector3.Lerp(_fromOffset, offset, t);
        if (to.Rotation is { } rotation) _rotation = Vector3.Lerp(_fromRotation, rotation, t);

        if (to.Alpha is not null) Group.Alpha = _alpha;
        if (to.Scale is not null) Object.LocalScale = _restScale * _scale;
        if (to.Rotation is not null) Object.LocalRotation = _restRotation * EulerAngles.ToRotation(_rotation);
        if (to.Offset is not null)
        {
            if (Find<UiRect>() is { } rect) rect.AnchoredPosition = _restAnchoredPosition + new Vector2(_offset.X, _offset.Y);
            else Object.LocalPosition = _restPosition + _offset;
        }
    }

    private CanvasGroup Group => Find<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    /// <summary>A state that fades the object out lets the pointer through from the moment it is entered.</summary>
    private void BlockPointerWhileVisible(AnimationState state)
    {
        if (state.Alpha is { } alpha) Group.BlocksPointer = alpha > 0f;
    }

    private void CaptureRest()
    {
        if (_restCaptured) return;
        _restCaptured = true;
        _restScale = Object.LocalScale;
        _restPosition = Object.LocalPosition;
        _restRotation = Object.LocalRotation;
        _restAnchoredPosition = Find<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
    }

    private void SetChildrenActive(bool active)
    {
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++) children[i].SetActive(active);
    }
}
