using DigRace.Platform;
using DigRace.Platform.Input;

namespace DigRace.App;

/// <summary><c>--headless</c>: the game at a fixed frame time with no window, until time is up or the timeline ends.</summary>
internal static class HeadlessRun
{
    public static int Run(SceneList scenes, RuntimeOptions options, InputTimeline? timeline, double? seconds, InputRecorder? recorder)
    {
        // Played like the window: a fault in game code is logged and the run goes on.
        using var host = new HeadlessHost(scenes, options) { Timeline = timeline, FailOnCallbackFaults = false };
        if (recorder is not null) host.Runtime.Record(recorder);
        host.Start(0);
        var clock = host.Runtime.Clock;
        var window = host.Runtime.Window;
        if (seconds is { } limit)
        {
            var end = clock.UnscaledTime + limit - host.FrameTime * 0.5;
            while (clock.UnscaledTime < end && !window.QuitRequested) host.StepFrame();
        }
        else if (timeline!.HasFrameTimes)
        {
            // A recorded run: exactly its frames.
            while (!timeline.FramesFinished && !window.QuitRequested) host.StepFrame();
        }
        else
        {
            while (!timeline.IsFinished && !window.QuitRequested) host.StepFrame();
            // One more frame so the last event is seen by the game.
            if (!window.QuitRequested) host.StepFrame();
        }
        host.Runtime.Log.Info($"Headless run ended after {clock.UnscaledTime:0.###} s and {clock.FrameCount} frames in scene '{host.Runtime.ActiveSceneName}'.");
        return 0;
    }
}
