using DigRace.Game.Core;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Race;

/// <summary>
/// The finish line: a trigger volume across the course below the dig field. Every part of a machine that
/// enters it reports its side to the game controller, which keeps the first decisive report; a knocked-off
/// part or a wreck carries no side and reports nothing.
/// </summary>
public sealed class SingleFinish : Component, ITriggerListener
{
    private static readonly string PlayerTag = TagManager.GetTag(TagType.Player);
    private static readonly string BotTag = TagManager.GetTag(TagType.Bot);

    private IGameController? _mainGameController;

    /// <summary>A part of that side's machine has entered the line (for the race's progress bar).</summary>
    internal bool PlayerCrossed { get; private set; }
    internal bool BotCrossed { get; private set; }

    protected override void OnCreate() => _mainGameController = Scene.Singleton<IGameController>();

    public void OnTriggerBegin(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == BotTag)
        {
            BotCrossed = true;
            _mainGameController?.LevelLose();
        }
        else if (tag == PlayerTag)
        {
            PlayerCrossed = true;
            _mainGameController?.LevelFinish();
        }
    }
}
