/*
 * Takes a free puff from the inherited pool, places it, then activates it, which starts its timed
 * life.
 */
using System.Numerics;

namespace DigRace.Game.Rewards;

/// <summary>The smoke puffs.</summary>
public sealed class PoolSmoke : PooledEffects<Smoke>
{
    public void CreateParticle(Vector3 pos)
    {
        var smoke = Take();
        smoke.Object.Position = pos;
        smoke.Object.SetActive(true);
    }
}
