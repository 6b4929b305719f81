using DigRace.Platform.Scenes;

namespace DigRace.Game.Rewards;

/// <summary>Marks the coin inside a dig block; a coin block's coin flies to the wallet when the block breaks.</summary>
public sealed class SingleCoin : Component
{
}
