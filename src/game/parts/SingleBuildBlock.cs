namespace DigRace.Game.Parts;

/// <summary>A plain structural part: hit points and the knock-off, nothing more.</summary>
public sealed class SingleBuildBlock : Destroyable
{
}
