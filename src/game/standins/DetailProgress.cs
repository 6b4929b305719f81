// Stand-in for the unlock progress panel of the win screen until the panel with its bar replaces it.
using DigRace.Platform;

namespace DigRace.Game.UI;

/// <summary>The panel's object only; the win screen hides it while nothing is filled in.</summary>
public sealed class DetailProgress : Component
{
}
