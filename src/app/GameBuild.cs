using DigRace.Platform;
using DigRace.Platform.Input;
using DigRace.Platform.Raylib;

namespace DigRace.App;

/// <summary>Where the app meets the game's scenes and the window host.</summary>
internal static class GameBuild
{
    public static SceneList Scenes(DigRace.Game.Levels.LevelLibrary levels) => DigRace.Game.GameScenes.Create(levels);

    /// <summary>Opens the window, then builds the runtime with <paramref name="start"/> and runs it there.</summary>
    public static int RunWindow(Func<Runtime> start, InputTimeline? timeline, CommandLine commandLine)
    {
        var options = new WindowRunOptions
        {
            Timeline = timeline,
            Seconds = commandLine.Seconds,
            ScreenshotPath = commandLine.ScreenshotPath,
        };
        if (commandLine.WindowSize is { } size) options = options with { Width = size.Width, Height = size.Height };
        return WindowHost.Run(start, options);
    }
}
