using DigRace.Platform;

namespace DigRace.Game.Flow;

/// <summary>
/// The root of a level template: the dig field, its finish line, chests and bot. Keeps the template's
/// played flag in the preferences store under "levelSave" + the template object's name.
/// </summary>
public sealed class SingleLevel : Component
{
    private string _levelSave = "";

    public bool isLevelPlayed()
    {
        _levelSave = ProgressKeys.LevelSave(Object.Name);
        return Runtime.Preferences.GetInt(_levelSave) == 1;
    }

    public void SaveLevel()
    {
        _levelSave = ProgressKeys.LevelSave(Object.Name);
        Runtime.Preferences.SetInt(_levelSave, 1);
    }

    public void DeleteSaveLevel()
    {
        _levelSave = ProgressKeys.LevelSave(Object.Name);
        Runtime.Preferences.SetInt(_levelSave, 0);
    }
}
