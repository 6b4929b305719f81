using System.Numerics;
using DigRace.Platform.Input;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Hosting;

/// <summary>
/// The runtime with no window, no audio and no devices: frames advance by a fixed time, input is injected.
/// Tests and the <c>--headless</c> command line drive the game through it.
/// </summary>
/// <remarks>
/// An exception in game code that the runtime called is logged and the frame goes on, as in the window; here
/// it then fails the frame's step with a <see cref="CallbackFaultException"/>, so a fault cannot pass unseen.
/// A test that provokes one on purpose sets <see cref="FailOnCallbackFaults"/> to false.
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(SceneList buildList, RuntimeOptions? options = null, double frameTime = 1.0 / 60.0)
    {
        if (frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame must take some time.");
        Runtime = new Runtime(buildList, options);
        FrameTime = frameTime;
        Runtime.CallbackFailed += fault =>
        {
            _faults.Add(fault);
            _unchecked.Add(fault);
        };
    }

    private readonly List<CallbackFault> _faults = new();
    private readonly List<CallbackFault> _unchecked = new();

    /// <summary>Whether a step throws when game code faulted in it; true unless a test opts out.</summary>
    public bool FailOnCallbackFaults { get; set; } = true;

    /// <summary>Every fault reported so far, oldest first.</summary>
    public IReadOnlyList<CallbackFault> Faults => _faults;

    public Runtime Runtime { get; }
    public double FrameTime { get; }
    public Scene Scene => Runtime.ActiveScene;
    public InputTimeline? Timeline { get; set; }

    public HeadlessHost Start(int buildIndex = 0)
    {
        Runtime.Start(buildIndex);
        ThrowOnFaults();
        return this;
    }

    /// <summary>One frame: of the timeline's next recorded frame time when it has one, else of <see cref="FrameTime"/>.</summary>
    public void StepFrame()
    {
        var frameTime = Timeline?.NextFrameTime() ?? FrameTime;
        Timeline?.Feed(Runtime.Clock.UnscaledTime + frameTime, Runtime.Input, Runtime.Screen);
        Runtime.Step(frameTime);
        ThrowOnFaults();
    }

    private void ThrowOnFaults()
    {
        if (_unchecked.Count == 0) return;
        var faults = _unchecked.ToArray();
        _unchecked.Clear();
        if (FailOnCallbackFaults) throw new CallbackFaultException(faults);
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) StepFrame();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Runtime.Clock.UnscaledTime + seconds - FrameTime * 0.5;
        while (Runtime.Clock.UnscaledTime < end) StepFrame();
    }

    /// <summary>Steps until <paramref name="condition"/> holds, failing with <paramref name="what"/> after <paramref name="timeoutSeconds"/>.</summary>
    public void StepUntil(Func<bool> condition, string what, double timeoutSeconds = 10)
    {
        var end = Runtime.Clock.UnscaledTime + timeoutSeconds;
        while (!condition())
        {
            if (Runtime.Clock.UnscaledTime >= end) throw new TimeoutException($"Timed out after {timeoutSeconds} s waiting for: {what}");
            StepFrame();
        }
    }

    // Injected pointer input, in screen pixels (the headless screen is the 540 × 960 reference screen unless resized).
    public void PointerDown(Vector2 position) => Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, position));
    public void PointerMove(Vector2 position) => Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, position));
    public void PointerUp(Vector2 position) => Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, position));
    public void KeyDown(Key key) => Runtime.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: key));
    public void KeyUp(Key key) => Runtime.Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: key));
    public void PressKey(Key key) => Runtime.Input.Enqueue(new InputEvent(InputEventKind.KeyPress, Key: key));

    /// <summary>The pad's <paramref name="button"/> held for one frame, which is stepped, and let go.</summary>
    public void PressGamepad(GamepadButton button)
    {
        Runtime.Input.SetGamepad(Vector2.Zero, [button]);
        StepFrame();
        Runtime.Input.SetGamepad(Vector2.Zero, []);
    }

    /// <summary>A press and release at one point, a frame apart.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        StepFrame();
        PointerUp(position);
        StepFrame();
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Game code faulted during a headless step; the step itself completed.</summary>
public sealed class CallbackFaultException(IReadOnlyList<CallbackFault> faults)
    : Exception(string.Join(Environment.NewLine, faults), faults[0].Exception)
{
    public IReadOnlyList<CallbackFault> Faults { get; } = faults;
}
