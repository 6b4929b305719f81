using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.Race;
using DigRace.Platform;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// The race's progress at the side of the screen: a slim track from the start at its top to the finish line
/// at its bottom, with a mark for the player's machine and one for the bot at their depths, moved every
/// frame. A machine past the line rests at the bottom; a bot that is gone takes its mark with it.
/// </summary>
public sealed class RaceProgressBar : Component
{
    [Required] internal UiRect _track = null!;
    [Required] internal UiRect _playerMark = null!;
    [Required] internal UiRect _botMark = null!;

    private MainGameController? _game;
    private SingleFinish? _finish;
    private float _startDepth;
    private bool _started;

    /// <summary>How far down the way each machine is, 0 at the start and 1 at the finish line.</summary>
    internal float PlayerProgress { get; private set; }
    internal float BotProgress { get; private set; }

    protected override void OnFrame()
    {
        _game ??= Scene.Singleton<MainGameController>();
        _finish ??= Scene.FindFirst<SingleFinish>();
        if (_game?.PlayerEngine is not { IsRemoved: false } engine || _finish is null) return;
        var bot = _game.EnemyBot?.Object;
        if (!_started)
        {
            // The top of the way is where the machines stand when the race is set up.
            _startDepth = bot is null ? engine.Position.Y : MathF.Max(engine.Position.Y, bot.Position.Y);
            _started = true;
        }
        PlayerProgress = Progress(engine.Position.Y);
        Place(_playerMark, PlayerProgress);
        _botMark.Object.SetActive(bot is not null);
        if (bot is null) return;
        BotProgress = Progress(bot.Position.Y);
        Place(_botMark, BotProgress);
    }

    private float Progress(float depth)
    {
        var span = _startDepth - _finish!.Object.Position.Y;
        return span <= 0f ? 1f : Math.Clamp((_startDepth - depth) / span, 0f, 1f);
    }

    private void Place(UiRect mark, float progress) => mark.AnchoredPosition = new Vector2(0f, progress * _track.Size.Y);
}
