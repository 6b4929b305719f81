using DigRace.Platform;
using DigRace.Platform.Input;

namespace DigRace.App;

/// <summary>Where the app meets the game's scenes and the window host.</summary>
internal static class GameBuild
{
    public static SceneList Scenes() => DigRace.Game.GameScenes.Create();

    public static int RunWindow(SceneList scenes, RuntimeOptions options, InputTimeline? timeline, CommandLine commandLine)
    {
        Console.Error.WriteLine("digrace: the window is not available in this build yet; use --headless");
        return 1;
    }
}
