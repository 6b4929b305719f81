using DigRace.Game.Levels;

namespace DigRace.Game.Flow;

// The level choice: the fixed levels in order, then the pool in a rotation without repeats until every
// pool level has been won once.
public sealed partial class MainGameController
{
    public int GetCurrentLevelsAmount() => Levels.Length;

    private void BuildLevel()
    {
        foreach (var level in Levels) level.Object.SetActive(false);
        foreach (var level in _randomLevels) level.Object.SetActive(false);

        var chosen = ChooseLevel();
        _curentLevel = chosen;
        var template = chosen.Object;
        Scene.Instantiate(template, template.Position, template.Rotation);
    }

    private SingleLevel ChooseLevel()
    {
        if (Level < Levels.Length) return Levels[Level];
        if (_randomLevels.Length == 0)
        {
            // Content without a pool: keep replaying the last fixed level rather than leave the player stuck.
            if (Levels.Length > 0) return Levels[^1];
            throw new InvalidOperationException($"{nameof(MainGameController)} has no level templates; set {nameof(Levels)} or {nameof(_randomLevels)} in the game scene.");
        }

        _notPlayedLevels = new List<SingleLevel>();
        foreach (var level in _randomLevels)
            if (!level.isLevelPlayed()) _notPlayedLevels.Add(level);

        if (_notPlayedLevels.Count == 0)
        {
            foreach (var level in _randomLevels) level.DeleteSaveLevel();
            return _randomLevels[Runtime.Random.Range(0, _randomLevels.Length)];
        }
        return _notPlayedLevels[Runtime.Random.Range(0, _notPlayedLevels.Count)];
    }
}
