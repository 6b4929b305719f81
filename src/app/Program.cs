using DigRace.App;
using DigRace.Platform;
using DigRace.Platform.Input;
using DigRace.Platform.Services;

return Launcher.Run(args);

namespace DigRace.App
{
    internal static class Launcher
    {
        public static int Run(string[] args)
        {
            var (commandLine, error) = CommandLine.Parse(args);
            if (commandLine is null)
                return Fail(error!, exitCode: 2);
            if (commandLine.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }

            InputTimeline? timeline = null;
            if (commandLine.InputFile is { } inputFile)
            {
                try
                {
                    timeline = InputTimeline.Load(inputFile);
                }
                catch (InputTimelineException e)
                {
                    return Fail(e.Message, exitCode: 2);
                }
            }

            var dataDir = commandLine.DataDir ?? DataFolder.ResolveDefault();
            try
            {
                DataFolder.Ensure(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return Fail($"cannot use the data folder '{dataDir}': {e.Message}", exitCode: 2);
            }

            var scenes = commandLine.Demo ? DemoScene.Create() : GameBuild.Scenes();
            var options = new RuntimeOptions { DataFolder = dataDir, Seed = commandLine.Seed };
            return commandLine.Headless
                ? HeadlessRun.Run(scenes, options, timeline, commandLine.Seconds)
                : GameBuild.RunWindow(scenes, options, timeline, commandLine);
        }

        private static int Fail(string message, int exitCode)
        {
            Console.Error.WriteLine($"digrace: {message}");
            return exitCode;
        }
    }
}
