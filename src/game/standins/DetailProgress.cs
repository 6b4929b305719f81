// Stand-in for the unlock progress panel of the win screen until the panel with its bar replaces it.
using DigRace.Platform;
using DigRace.Platform.Presentation;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>Shows the next part's name and how far the player has come toward it, without the bar's animation.</summary>
public sealed class DetailProgress : Component
{
    internal UiText? _name;

    public int LastOpendLevel { get; private set; }
    public int TargetLevel { get; private set; }
    public int AddedCapacity { get; private set; }

    public void Set(int lastOpendLevel, int targetLevel, string name, Sprite? image, int addedCapacity)
    {
        LastOpendLevel = lastOpendLevel;
        TargetLevel = targetLevel;
        AddedCapacity = addedCapacity;
        if (_name is not null) _name.Text = $"NEXT: {name} (level {targetLevel + 1})";
    }
}
