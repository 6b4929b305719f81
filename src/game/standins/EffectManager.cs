// Stand-in for the leader crown until the crown that floats over the leading machine replaces it.
using DigRace.Platform;

namespace DigRace.Game.Rewards;

/// <summary>Records which machines the crown tracks and whether it is shown; draws nothing.</summary>
public sealed class EffectManager : Component
{
    private SceneObject? _playerEngine;
    private SceneObject? _enemyEngine;
    private bool _needToCheckForFirst;

    public static EffectManager Current { get; private set; } = null!;

    public bool IsCrownRunning => _needToCheckForFirst;
    public bool IsCrownShown { get; private set; }
    public SceneObject? PlayerEngine => _playerEngine;
    public SceneObject? EnemyEngine => _enemyEngine;

    protected override void OnCreate()
    {
        Current = this;
    }

    public void StartCrownEffect(SceneObject player, SceneObject enemy)
    {
        _playerEngine = player;
        _enemyEngine = enemy;
        _needToCheckForFirst = true;
        IsCrownShown = true;
    }

    public void DisableCrown() => IsCrownShown = false;
}
