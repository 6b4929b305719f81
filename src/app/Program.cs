using DigRace.App;
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Raylib;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;

return Launcher.Run(args);

namespace DigRace.App
{
    internal static class Launcher
    {
        /// <summary>The run ended cleanly but the session's progress could not be saved (a full disk, a folder in place of the file).</summary>
        public const int ProgressNotSavedExitCode = 3;

        public static int Run(string[] args)
        {
            StartTrace.Mark("main");
            var (commandLine, error) = CommandLine.Parse(args);
            if (commandLine is null)
                return Fail(error!, exitCode: 2);
            if (commandLine.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                Console.WriteLine(CommandLine.DefaultDataFolderLine(DataFolder.ResolveDefault));
                return 0;
            }
            if (commandLine.Version)
            {
                Console.WriteLine($"DigRace {GameVersion.Text}");
                return 0;
            }
            if (commandLine.CheckLevelsDir is { } checkFolder)
                return LevelOptions.Check(checkFolder, Console.Out, Console.Error, commandLine.PlayLevels);
            if (commandLine.ScreenshotPath is { } screenshot && ScreenshotTarget.Problem(screenshot) is { } badScreenshot)
                return Fail(badScreenshot, exitCode: 2);

            InputTimeline? timeline = null;
            if (commandLine.StartLevel is not null && commandLine.ScreenshotPath is not null && commandLine.InputFile is null)
                (timeline, commandLine) = RaceStartPicture.Timeline(commandLine);
            else if (commandLine.InputFile is { } inputFile)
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

            string dataDir;
            try
            {
                dataDir = commandLine.DataDir ?? DataFolder.ResolveDefault();
            }
            catch (DataFolderException e)
            {
                return Fail(e.Message, exitCode: 2);
            }

            // The levels are read while the window opens, which mostly waits on the display.
            var scenesLoad = Task.Run(() =>
            {
                var loaded = LoadScenes(commandLine);
                StartTrace.Mark("levels read");
                return loaded;
            });
            // So is the code of the game's first frames compiled, in a game of its own that touches no saved file.
            if (!commandLine.Headless)
                scenesLoad.ContinueWith(load => load.Result.Scenes is { } scenes ? Warmup.Boot(scenes) : Task.CompletedTask, TaskScheduler.Default);
            // A recorded run replays with its own seed unless --seed says otherwise.
            var options = new RuntimeOptions { DataFolder = dataDir, Seed = commandLine.Seed ?? timeline?.Seed, Verbose = commandLine.Verbose };
            DataFolderLock? claim = null;
            try
            {
                if (commandLine.Headless)
                {
                    var scenes = Scenes(scenesLoad);
                    claim = Claim(dataDir);
                    return HeadlessRun.Run(scenes, options, timeline, commandLine.Seconds, Recording(commandLine.RecordFile, dataDir));
                }
                // The window opens before this runs, so a run without a display reads and writes no saved file.
                Runtime? played = null;
                var exitCode = GameBuild.RunWindow(() =>
                {
                    var scenes = Scenes(scenesLoad);
                    claim = Claim(dataDir);
                    var recording = Recording(commandLine.RecordFile, dataDir);
                    var runtime = played = new Runtime(scenes, options);
                    recording?.Invoke(runtime);
                    StartTrace.Mark("runtime made");
                    runtime.Start(0);
                    StartTrace.Mark("boot scene built");
                    return runtime;
                }, timeline, commandLine);
                StartTrace.Mark("window run over");
                return exitCode == 0 && played is { ProgressSaved: false } ? ProgressNotSavedExitCode : exitCode;
            }
            catch (LaunchRefusedException e)
            {
                return Fail(e.Message, exitCode: 2);
            }
            finally
            {
                claim?.Dispose();
            }
        }

        private static (SceneList? Scenes, string? Problem) LoadScenes(CommandLine commandLine)
        {
            if (commandLine.Demo) return (DemoScene.Create(), null);
            if (commandLine.EditFile is { } editFile)
                return LevelOptions.Edit(editFile, commandLine.LevelsDir, out var editProblem) is { } editor ? (editor, null) : (null, editProblem);
            if (LevelOptions.Load(commandLine.LevelsDir, Console.Error, out var problem) is { } levels) return (GameBuild.Scenes(levels, commandLine.StartLevel), null);
            return (null, problem);
        }

        /// <summary>The scene list once the levels are read; a broken level file refuses the start with its line.</summary>
        private static SceneList Scenes(Task<(SceneList? Scenes, string? Problem)> load)
        {
            var (scenes, problem) = load.Result;
            return scenes ?? throw new LaunchRefusedException(problem!);
        }

        /// <summary>Creates the data folder and takes its lock; a second game on the same folder is refused.</summary>
        private static DataFolderLock Claim(string dataDir)
        {
            string folder;
            try
            {
                folder = DataFolder.Ensure(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Rewraps path and access failures as a refusal, with the path cut by Excerpt;
                // other exception types pass through.
                throw new LaunchRefusedException($"cannot use the data folder '{Excerpt.Of(dataDir, 200)}': {e.Message}");
            }
            return DataFolderLock.TryAcquire(folder, out var problem) ?? throw new LaunchRefusedException(problem!);
        }

        /// <summary>
        /// Opens the <c>--record</c> file, when there is one, and returns what starts the recording on a runtime. A file
        /// that cannot be written, even its first line, refuses the start, and so does one of the data folder's own
        /// files, which the recording would empty before the game reads it.
        /// </summary>
        private static Action<Runtime>? Recording(string? path, string dataDir)
        {
            if (path is null) return null;
            var problem = $"cannot write the record file '{Excerpt.Of(path, 200)}'";
            if (DataFolder.IsOwnFile(dataDir, path))
                throw new LaunchRefusedException($"{problem}: it is one of the data folder's own files; record to another file");
            InputRecorder recorder;
            try
            {
                recorder = new InputRecorder(new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new LaunchRefusedException($"{problem}: {Excerpt.Of(e.Message, 200)}");
            }
            return runtime =>
            {
                try
                {
                    runtime.Record(recorder);
                }
                catch (IOException e)
                {
                    runtime.Dispose();
                    throw new LaunchRefusedException($"{problem}: {Excerpt.Of(e.Message, 200)}");
                }
            };
        }

        /// <summary>
        /// Hands the exit code back so that a caller can report and leave in one return statement.
        /// </summary>
        private static int Fail(string message, int exitCode)
        {
            Console.Error.WriteLine($"digrace: {message}");
            return exitCode;
        }
    }

    /// <summary>The start cannot go on; the message is the one line the player sees.</summary>
    internal sealed class LaunchRefusedException(string message) : Exception(message);
}
