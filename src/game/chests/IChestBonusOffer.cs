using DigRace.Game.Core;
using DigRace.Game.Workshop;

namespace DigRace.Game.Chests;

/// <summary>
/// Where a Golden chest's part flight ends: the game controller opens the bonus page that offers the part.
/// It implements this beside <see cref="IGameController"/>, so a chest reaches it through
/// <see cref="GameController.In"/> without naming the flow above it.
/// </summary>
public interface IChestBonusOffer
{
    void ShowChestBonus(FormConstructor form, int count);
}
