using DigRace.Platform;
using DigRace.Platform.Input;
using DigRace.Platform.Raylib;

namespace DigRace.App;

/// <summary>Where the app meets the game's scenes and the window host.</summary>
internal static class GameBuild
{
    public static SceneList Scenes() => DigRace.Game.GameScenes.Create();

    public static int RunWindow(SceneList scenes, RuntimeOptions options, InputTimeline? timeline, CommandLine commandLine)
    {
        using var runtime = new Runtime(scenes, options);
        runtime.Start(0);
        return WindowHost.Run(runtime, new WindowRunOptions
        {
            Timeline = timeline,
            Seconds = commandLine.Seconds,
            ScreenshotPath = commandLine.ScreenshotPath,
        });
    }
}
