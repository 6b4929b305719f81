using DigRace.Game.Core;
using DigRace.Game.Workshop;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Chests;

/// <summary>
/// Where a Golden chest's part flight ends: the game controller opens the bonus page that offers the part.
/// It implements this beside <see cref="IGameController"/>, so a chest reaches it as its scene's singleton,
/// <c>Scene.Singleton&lt;IChestBonusOffer&gt;()</c>, without naming the flow above it.
/// </summary>
[SceneSingleton]
public interface IChestBonusOffer
{
    void ShowChestBonus(FormConstructor form, int count);
}
