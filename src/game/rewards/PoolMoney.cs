using System.Numerics;

namespace DigRace.Game.Rewards;

/// <summary>The floating money texts.</summary>
public sealed class PoolMoney : PooledEffects<MoneyParticle>
{
    /// <summary>Shows "+<paramref name="text"/>$" rising from <paramref name="pos"/>.</summary>
    public void CreateParticle(Vector3 pos, string text)
    {
        var particle = Take();
        particle.SetText(text);
        particle.Object.Position = pos;
        particle.Object.SetActive(true);
    }
}
