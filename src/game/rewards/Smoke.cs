using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;

namespace DigRace.Game.Rewards;

/// <summary>A smoke puff: lives <see cref="lifeTime"/> seconds of real time, paused game or not, then returns to its pool.</summary>
public sealed class Smoke : Component
{
    public float lifeTime = 2f;

    protected override void OnActivate() => StartRoutine(Life());

    // Deactivation ends the routine with the puff.
    private IEnumerator<Wait> Life()
    {
        yield return Wait.RealSeconds(lifeTime);
        Object.SetActive(false);
    }
}
