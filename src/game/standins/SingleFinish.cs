// Stand-in for the finish line until a trigger volume reports the crossings.
using DigRace.Game.Flow;
using DigRace.Platform;

namespace DigRace.Game.Race;

/// <summary>Tells the game controller which machine reached the finish line, once per part.</summary>
public sealed class SingleFinish : LineCrossing
{
    private MainGameController? _mainGameController;

    protected override void OnCreate()
    {
        _mainGameController = Scene.FindFirst<MainGameController>();
    }

    protected override void OnCrossed(SceneObject other)
    {
        if (other.Tag == TagManager.GetTag(TagType.Bot)) _mainGameController?.LevelLose();
        else if (other.Tag == TagManager.GetTag(TagType.Player)) _mainGameController?.LevelFinish();
    }
}
