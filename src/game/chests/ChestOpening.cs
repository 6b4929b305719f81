using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Platform.Animation;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Chests;

/// <summary>
/// What both chests share: the trigger volume a machine's part drives into, the models of the three chest
/// kinds, and the coin effect a moment after the lid opens. A part of the player's machine opens a chest
/// only in a won race, and then the chest pays; the bot's machine opens it for nothing and ends its run.
/// Every other touch (a wreck, a part knocked off, a machine of a lost race) leaves the chest shut.
/// </summary>
public abstract class ChestOpening : Component, ITriggerListener
{
    private static readonly string PlayerTag = TagManager.GetTag(TagType.Player);
    private static readonly string BotTag = TagManager.GetTag(TagType.Bot);

    public const string OpenTrigger = "Open";

    /// <summary>One model per chest kind, indexed by the kind's value; only the model of this chest's kind is active.</summary>
    internal SceneObject[] _chests = [];
    internal ParticleSystem? _coinsParticle;

    /// <summary>Seconds from the lid opening to the coins bursting out.</summary>
    internal float _particleDelay = 0.3f;

    /// <summary>
    /// What the winner's machine comes to rest in: switched on once the race is won, so a wreck of a lost
    /// race falls through and only the winner lands in a chest.
    /// </summary>
    internal SceneObject? _body;

    private bool _isChestOpen;
    private IGameController? _game;
    private int _paid;

    public bool IsOpen => _isChestOpen;

    protected abstract int KindIndex { get; }

    public abstract int CalculateBonus();

    protected override void OnCreate() => _game = Scene.Singleton<IGameController>();

    protected override void OnPhysicsStep()
    {
        if (_body is { ActiveSelf: false } body && _game is { FinState: 1 }) body.SetActive(true);
    }

    public void OnTriggerBegin(Collider other) => Touch(other.Object);

    /// <summary>A machine's part has come into the chest.</summary>
    public void Touch(SceneObject part)
    {
        if (_isChestOpen) return;
        var game = Scene.Singleton<IGameController>();
        if (game is null) return;
        if (part.Tag == PlayerTag)
        {
            if (game.FinState != 1) return;
            OpenChest();
            var money = _paid = CalculateBonus();
            game.OpenChest(true, money);
            Scene.Singleton<WalletManager>()?.AddMoney(money);
        }
        else if (part.Tag == BotTag)
        {
            OpenChest();
            game.OpenChest(false, 0);
        }
    }

    public virtual void OpenChest()
    {
        _isChestOpen = true;
        FindInChildren<AnimationController>()?.SetTrigger(OpenTrigger);
        CallLater(nameof(ActivateParticle), _particleDelay);
    }

    public virtual void ActivateParticle() => _coinsParticle?.Play();

    /// <summary>A puff of smoke where the coins burst out, with what the chest paid floating up from it.</summary>
    protected void ShowPayout()
    {
        var top = _coinsParticle?.Object.Position ?? Object.Position;
        if (Scene.FindFirst<PoolSmoke>() is { Pool: not null } smoke && smoke.Pool.HasFreeElement(out _)) smoke.CreateParticle(top);
        if (_paid > 0 && Scene.FindFirst<PoolMoney>() is { Pool: not null } money && money.Pool.HasFreeElement(out _))
            money.CreateParticle(top + MoneyTextRise, _paid.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The money text starts this far above the coins, nearer the camera than the chest.</summary>
    private static readonly System.Numerics.Vector3 MoneyTextRise = new(0f, 1.8f, 0.8f);

    /// <summary>Shows the model of this chest's kind and hides the others.</summary>
    public virtual void Activate()
    {
        for (var i = 0; i < _chests.Length; i++) _chests[i].SetActive(i == KindIndex);
    }
}
