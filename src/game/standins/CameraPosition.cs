// Stand-in for the race-start camera marker until the cameras land.
using DigRace.Platform;

namespace DigRace.Game.Race;

/// <summary>Marks the free object the race camera follows at the start of a race.</summary>
public sealed class CameraPosition : Component
{
}
