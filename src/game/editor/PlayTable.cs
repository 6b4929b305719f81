using System.Globalization;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Playtest;
using DigRace.Game.Race;

namespace DigRace.Game.Editor;

/// <summary>
/// The scripted players' table for the level being edited (who wins, when, and by how many rows), raced headless on
/// other threads so the editor never waits for it. One table is raced at a time; when the level changed meanwhile,
/// the table comes marked as of an earlier edit and the newest level is raced next.
/// </summary>
public sealed class PlayTable
{
    private static readonly (StickPlay Play, string Name)[] Players = [(StickPlay.Steered, "steered"), (StickPlay.StraightDown, "straight down"), (StickPlay.Idle, "idle")];

    private Task<string>? _running;
    private int _runningVersion = -1, _wantedVersion = -1;
    private LevelData? _wanted;
    private LevelLibrary? _library;

    /// <summary>Off in tests that do not look at it: the races take seconds of every core.</summary>
    public bool Enabled { get; set; } = true;

    public string Text { get; private set; } = "";

    /// <summary>The level at edit <paramref name="version"/>, to be raced once the table being raced is done; null for one the check refuses.</summary>
    public void Want(string folder, BlockCatalogueData blocks, LevelData? level, int version)
    {
        if (version == _wantedVersion) return;
        _wantedVersion = version;
        _wanted = level;
        _library = level is null ? null : LevelLibrary.Of(folder, blocks, level);
        if (level is null) Text = "No play table: the level check refuses the level";
    }

    /// <summary>Takes a finished table and starts the next one; a frame with nothing to do costs nothing.</summary>
    public void Poll()
    {
        if (!Enabled) return;
        if (_running is { IsCompleted: true } done)
        {
            Text = done.IsCompletedSuccessfully ? done.Result : $"The scripted players could not race: {done.Exception?.InnerException?.Message}";
            if (_runningVersion != _wantedVersion && _wanted is not null) Text += "\n(of an earlier edit; racing the level as it is now)";
            _running = null;
        }
        if (_running is not null || _runningVersion == _wantedVersion || _library is not { } library) return;
        _runningVersion = _wantedVersion;
        if (Text.Length == 0) Text = "Racing the scripted players...";
        _running = Start(library);
    }

    // Apart from Poll: a lambda there would make Poll allocate its captured library every frame.
    private static Task<string> Start(LevelLibrary library) => Task.Run(() => Race(library));

    /// <summary>Waits for the table being raced (tests only: the editor polls).</summary>
    public void Wait() => _running?.Wait();

    private static string Race(LevelLibrary library)
    {
        var rows = new string[Players.Length];
        Parallel.For(0, Players.Length, i =>
        {
            var (won, seconds, margin) = ScriptedRace.Race(library, 0, host =>
            {
                var outcome = ScriptedRace.Play(host, Players[i].Play);
                var player = ScriptedRace.Find<MainGameController>(host).PlayerEngine?.Position.Y ?? 0f;
                var bot = ScriptedRace.Find<Bot>(host).Object.Position.Y;
                return (outcome.PlayerWon, outcome.Seconds, MathF.Abs(player - bot));
            });
            rows[i] = string.Create(CultureInfo.InvariantCulture, $"{Players[i].Name,-14} {(won ? "player" : "bot"),-6} {seconds,5:0.0} s   by {margin:0.0} rows");
        });
        return string.Join('\n', rows);
    }
}
