using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// The race's progress at the side of the screen: a slim track from the start at its top to the finish line
/// at its bottom, with a mark for the player's machine and one for the bot at their depths, moved every
/// frame. A machine's depth is that of its lowest part, and a machine the line has counted rests at the
/// bottom from that moment, winner or not; a bot that is gone takes its mark with it.
/// </summary>
public sealed class RaceProgressBar : Component
{
    [Required] internal UiRect _track = null!;
    [Required] internal UiRect _playerMark = null!;
    [Required] internal UiRect _botMark = null!;

    private IHudGame? _game;
    private PlayerMovementController? _player;
    private SingleFinish? _finish;
    private float _startDepth;
    private bool _started;

    /// <summary>How far down the way each machine is, 0 at the start and 1 at the finish line.</summary>
    internal float PlayerProgress { get; private set; }
    internal float BotProgress { get; private set; }

    protected override void OnFrame()
    {
        _game ??= Scene.Singleton<IHudGame>();
        _player ??= Scene.FindFirst<PlayerMovementController>();
        _finish ??= Scene.FindFirst<SingleFinish>();
        if (_game?.PlayerEngine is not { IsRemoved: false } engine || _finish is null) return;
        var bot = _game.EnemyBot;
        var playerDepth = _player is not null && _player.TryGetMachineBounds(out var machine) ? machine.Min.Y : engine.Position.Y;
        var botDepth = bot is null ? 0f : bot.TryGetMachineBounds(out var botMachine) ? botMachine.Min.Y : bot.Object.Position.Y;
        if (!_started)
        {
            // The top of the way is where the machines stand when the race is set up.
            _startDepth = bot is null ? playerDepth : MathF.Max(playerDepth, botDepth);
            _started = true;
        }
        PlayerProgress = _finish.PlayerCrossed ? 1f : Progress(playerDepth);
        Place(_playerMark, PlayerProgress);
        _botMark.Object.SetActive(bot is not null);
        if (bot is null) return;
        BotProgress = _finish.BotCrossed ? 1f : Progress(botDepth);
        Place(_botMark, BotProgress);
    }

    private float Progress(float depth)
    {
        var span = _startDepth - _finish!.Object.Position.Y;
        return span <= 0f ? 1f : Math.Clamp((_startDepth - depth) / span, 0f, 1f);
    }

    private void Place(UiRect mark, float progress) => mark.AnchoredPosition = new Vector2(0f, progress * _track.Size.Y);
}
