using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Game.Workshop;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;

namespace DigRace.Game.Chests;

/// <summary>
/// A chest past the finish line with a designer-set coin range. Opening it asks for the win screen; a Golden
/// chest opened in a won race also flies its offered part to the middle of the screen, where the bonus page
/// offers it to the player.
/// </summary>
public sealed class SingleChest : ChestOpening
{
    public enum ChestType
    {
        Wooden = 0,
        Purple = 1,
        Golden = 2,
    }

    /// <summary>The part flight covers its way in 2 s.</summary>
    public const float FlightSpeed = 0.5f;

    /// <summary>How much larger than itself the flying part ends.</summary>
    private const float FlightGrowth = 1.5f;

    internal SceneObject? _spawnPoint;
    internal ChestType _type;

    /// <summary>Golden only: the part template offered, and how many.</summary>
    internal FormConstructor? _form;
    internal int _count = 1;

    /// <summary>Coin range: a draw gives an integer from x up to y − 1.</summary>
    internal (int x, int y) _bonusAmount = (60, 90);

    public ChestType Type => _type;

    /// <summary>The offered part on its way to the bonus page, while it flies.</summary>
    public SceneObject? FlyingPart { get; private set; }

    protected override int KindIndex => (int)_type;

    public override int CalculateBonus() => Runtime.Random.Range(_bonusAmount.x, _bonusAmount.y);

    public override void OpenChest()
    {
        base.OpenChest();
        var game = Scene.Singleton<IGameController>();
        // Only a won race offers a part: the bot's chest after a lost race must not bring the win screen's bonus.
        if (_type == ChestType.Golden && _form is not null && game is { FinState: 1 })
        {
            StartRoutine(FlyPart());
            game.OnBonus = true;
        }
        game?.ShowWinWithDelay();
    }

    public override void ActivateParticle()
    {
        base.ActivateParticle();
        ShowPayout();
        if (_spawnPoint is not null) Scene.Singleton<EffectManager>()?.SpawnCoins(_spawnPoint);
    }

    /// <summary>Shows the model of the kind and sets the kind's usual coin range.</summary>
    public override void Activate()
    {
        base.Activate();
        _bonusAmount = _type switch
        {
            ChestType.Purple => (130, 160),
            ChestType.Golden => (130, 160),
            _ => (60, 90),
        };
    }

    private IEnumerator<Wait> FlyPart()
    {
        yield return Wait.Seconds(1f);
        var start = (_spawnPoint ?? Object).Position;
        var target = start;
        if (Camera.Main(Scene) is { } camera)
        {
            var forward = camera.ViewDirection;
            var ray = new Ray(camera.Object.Position, forward);
            if (Geometry.IntersectPlane(ray, Object.Position, forward, out var distance)) target = ray.PointAt(distance);
        }

        var template = _form!.Object;
        var part = Scene.Instantiate(template, start, template.Rotation);
        part.SetActive(true);
        StripToLook(part);
        FlyingPart = part;

        // It grows as it comes nearer, so a one-cell part still reads as a prize.
        var scale = part.LocalScale;
        var t = 0f;
        while (t < 1f)
        {
            part.Position = start + (target - start) * t;
            part.LocalScale = scale * (1f + FlightGrowth * t);
            yield return Wait.NextFrame;
            t += Time.FrameTime * FlightSpeed;
        }
        part.Remove();
        FlyingPart = null;
        Scene.Singleton<IChestBonusOffer>()?.ShowChestBonus(_form, _count);
    }

    /// <summary>The flying copy is only a picture: no collider, no body, no joint and none of the workshop's behaviour.</summary>
    private static void StripToLook(SceneObject part)
    {
        part.RemoveBehaviours();
        var components = new List<Component>();
        part.FindAllInChildren(components, includeInactive: true);
        foreach (var component in components)
            if (component is Collider or PhysicsBody or FixedJoint) component.Remove();
    }
}
