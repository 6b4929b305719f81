using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Scenes;

namespace DigRace.App;

/// <summary><c>--headless</c>: the game at a fixed frame time with no window, until time is up or the timeline ends.</summary>
internal static class HeadlessRun
{
    /// <param name="startRecording">Starts <c>--record</c> on the runtime, before its first scene; it may refuse the start.</param>
    public static int Run(SceneList scenes, RuntimeOptions options, InputTimeline? timeline, double? seconds, Action<Runtime>? startRecording)
    {
        // Played like the window: a fault in game code is logged and the run goes on.
        var host = new HeadlessHost(scenes, options) { Timeline = timeline, FailOnCallbackFaults = false };
        startRecording?.Invoke(host.Runtime);
        using (host) Play(host, timeline, seconds);
        return host.Runtime.ProgressSaved ? 0 : Launcher.ProgressNotSavedExitCode;
    }

    private static void Play(HeadlessHost host, InputTimeline? timeline, double? seconds)
    {
        host.Start(0);
        var clock = host.Runtime.Clock;
        if (seconds is { } limit)
        {
            var end = clock.UnscaledTime + limit - host.FrameTime * 0.5;
            while (clock.UnscaledTime < end && !host.Runtime.QuitRequested) host.StepFrame();
        }
        else if (timeline!.HasFrameTimes)
        {
            // A recorded run: exactly its frames.
            while (!timeline.FramesFinished && !host.Runtime.QuitRequested) host.StepFrame();
        }
        else
        {
            while (!timeline.IsFinished && !host.Runtime.QuitRequested) host.StepFrame();
            // One more frame so the last event is seen by the game.
            if (!host.Runtime.QuitRequested) host.StepFrame();
        }
        host.Runtime.Log.Info($"Headless run ended after {clock.UnscaledTime:0.###} s and {clock.FrameCount} frames in scene '{host.Runtime.ActiveSceneName}'.");
    }
}
