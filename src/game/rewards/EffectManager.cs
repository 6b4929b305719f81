using System.Numerics;
using DigRace.Game.Core;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Rewards;

/// <summary>
/// Two race effects run from the physics step: coins freed from coin blocks fly to the point under the
/// wallet's coin icon and pay when they arrive, and the leader crown floats over the deeper machine.
/// Also plays the coin burst of the chests.
/// </summary>
[SceneSingleton]
public sealed class EffectManager : Component
{
    private const float ArrivalDistance = 0.1f;
    private const float CrownRayLength = 1000f;

    [Required] internal SceneObject _crownTransform = null!;
    [Required] internal UiRect _coinImage = null!;
    [Required] internal SceneObject _goal = null!;
    [Required] internal Camera _camera = null!;
    internal int _partsLayer;
    internal float _crownDistance = 1.5f;
    internal float _crownMinSpeed = 0.05f;
    internal float _crownDistanceSpeed = 0.1f;
    [Required] internal CoinsVFX _coinParticles = null!;

    private SceneObject? _playerEngine;
    private SceneObject? _enemyEngine;
    private bool _needToCheckForFirst;
    private Vector3 _crownPosition;
    private List<SingleCoin> _coinsToMove = new(CoinsInFlightRoom);
    private float _speed = 0.5f;

    /// <summary>
    /// Where a coin goes when its flight starts: out of the blocks toward the race camera, which stands on the
    /// +z side of the field. The coins' goal lies on the camera-facing plane through this point.
    /// </summary>
    internal Vector3 _zDelay = new(0f, 0f, 2f);

    /// <summary>The crown hovers this much nearer the camera than the machines.</summary>
    internal Vector3 _crownDepthOffset = new(0f, 0f, 1f);

    /// <summary>The manager of the game running on this thread; code inside a scene asks its scene: <c>Scene.Singleton&lt;EffectManager&gt;()</c>.</summary>
    public static EffectManager Current => RuntimeServices.SceneOnThisThread?.Singleton<EffectManager>()!;

    public bool IsCrownRunning => _needToCheckForFirst;
    public bool IsCrownShown => _crownTransform.ActiveSelf;
    public SceneObject? PlayerEngine => _playerEngine;
    public SceneObject? EnemyEngine => _enemyEngine;
    public IReadOnlyList<SingleCoin> CoinsInFlight => _coinsToMove;
    public SceneObject Goal => _goal;

    /// <summary>Coins that may fly at once before the list has to grow.</summary>
    private const int CoinsInFlightRoom = 32;

    protected override void OnCopied() => _coinsToMove = new List<SingleCoin>(CoinsInFlightRoom);

    public void StartCrownEffect(SceneObject player, SceneObject? enemy)
    {
        _playerEngine = player;
        _enemyEngine = enemy;
        _needToCheckForFirst = true;
        _crownTransform.SetActive(true);
    }

    public void DisableCrown() => _crownTransform.SetActive(false);

    /// <summary>Starts a freed coin's flight to the wallet; every start re-aims the goal that all coins head for.</summary>
    public void StartMoveCoin(SingleCoin coin)
    {
        _coinsToMove.Add(coin);
        coin.Object.Position += _zDelay;
        var ray = _camera.ScreenPointToRay(_coinImage.ScreenCenter);
        if (Geometry.IntersectPlane(ray, _zDelay, _camera.ViewDirection, out var distance))
            _goal.Position = ray.PointAt(distance);
    }

    /// <summary>The coin burst over <paramref name="point"/>, flying to the wallet.</summary>
    public void SpawnCoins(SceneObject point) => _coinParticles.PlayCoin(point);

    protected override void OnPhysicsStep()
    {
        MoveCoins();
        if (_needToCheckForFirst) MoveCrown();
    }

    private void MoveCoins()
    {
        if (_coinsToMove.Count == 0) return;
        var goal = _goal.Position;
        for (var i = _coinsToMove.Count - 1; i >= 0; i--)
        {
            var coin = _coinsToMove[i];
            if (coin.IsRemoved)
            {
                _coinsToMove.RemoveAt(i);
                continue;
            }
            var obj = coin.Object;
            obj.Position = Motion.MoveTowards(obj.Position, goal, _speed);
            if (Vector3.Distance(obj.Position, goal) >= ArrivalDistance) continue;
            _coinsToMove.RemoveAt(i);
            obj.Remove();
            Scene.Singleton<WalletManager>()?.AddCoin();
            GameSounds.Play(Runtime, GameSound.Coin);
        }
    }

    private void MoveCrown()
    {
        if (Leader() is not { } leader)
        {
            // Both machines are gone: nothing is left to crown.
            _needToCheckForFirst = false;
            return;
        }
        var from = leader.Position + new Vector3(0f, _crownDistance, 0f);
        if (Scene.Physics.Raycast(from, -Vector3.UnitY, CrownRayLength, _partsLayer, out var hit))
            _crownPosition = hit.Point + new Vector3(0f, _crownDistance, 0f) + _crownDepthOffset;
        var crown = _crownTransform.Position;
        var step = _crownMinSpeed + _crownDistanceSpeed * Vector3.Distance(crown, _crownPosition);
        _crownTransform.Position = Motion.MoveTowards(crown, _crownPosition, step);
    }

    /// <summary>
    /// The deeper machine, the bot on a tie. A machine whose root part is gone never leads again: the other
    /// one leads alone, and with both gone there is no leader.
    /// </summary>
    private SceneObject? Leader()
    {
        var player = _playerEngine is { IsRemoved: false } p ? p : null;
        var bot = _enemyEngine is { IsRemoved: false } e ? e : null;
        if (player is null || bot is null) return player ?? bot;
        return player.Position.Y < bot.Position.Y ? player : bot;
    }
}
