using DigRace.Game.Core;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Levels;

/// <summary>
/// The root of a level template: the dig field, its finish line, chests and bot. Keeps the template's
/// played flag in the preferences store under "levelSave" + the template object's name.
/// </summary>
public sealed class SingleLevel : Component
{
    private string _levelSave = "";

    /// <summary>Where the player's machine starts in this level.</summary>
    internal SceneObject? _startPoint;

    public SceneObject? StartPoint => _startPoint;

    /// <summary>The race shows the soft way hint: hard stone is slow, the soft way winds.</summary>
    internal bool _softWayHint;

    public bool ShowsSoftWayHint => _softWayHint;

    public bool isLevelPlayed() => Runtime.Preferences.GetInt(FormKey()) == 1;

    public void SaveLevel() => Runtime.Preferences.SetInt(FormKey(), 1);

    public void DeleteSaveLevel() => Runtime.Preferences.SetInt(FormKey(), 0);

    /// <summary>Formed anew at each use, so a renamed template is asked under its current name.</summary>
    private string FormKey() => _levelSave = ProgressKeys.LevelSave(Object.Name);
}
