using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Raylib;
using DigRace.Platform.Scenes;

namespace DigRace.App;

/// <summary>Where the app meets the game's scenes and the window host.</summary>
internal static class GameBuild
{
    /// <param name="startLevel">The catalogue place to start at, from 1; null plays the saved progress.</param>
    public static SceneList Scenes(DigRace.Game.Levels.LevelLibrary levels, int? startLevel = null) =>
        DigRace.Game.GameScenes.Create(levels, startLevel is { } n ? new DigRace.Game.Flow.LevelTrial(n - 1) : null);

    /// <summary>Opens the window, then builds the runtime with <paramref name="start"/> and runs it there.</summary>
    public static int RunWindow(Func<Runtime> start, InputTimeline? timeline, CommandLine commandLine)
    {
        var options = new WindowRunOptions
        {
            Timeline = timeline,
            Seconds = commandLine.Seconds,
            ScreenshotPath = commandLine.ScreenshotPath,
            Prepare = DigRace.Game.Content.Art.GameArt.PrepareUpFront,
        };
        if (commandLine.WindowSize is { } size) options = options with { Width = size.Width, Height = size.Height, SizeGiven = true };
        return WindowHost.Run(start, options);
    }
}
