using DigRace.Platform.Scenes;

namespace DigRace.Game.Race;

/// <summary>Marks the free object the race camera follows from the race start until the first tap.</summary>
public sealed class CameraPosition : Component
{
}
