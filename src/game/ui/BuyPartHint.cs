using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Game.Workshop;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using DigRace.Platform.UI;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Game.UI;

/// <summary>
/// When to show the "buy a part" hint, and which part its hand taps: a part new at this level that the wallet
/// pays for, even on another page of the shop (the hand then taps the page turn until it shows); otherwise,
/// once every unlocked part is on the grid, the cheapest one that adds to the machine's values, else the
/// cheapest. Only while the grid has room, the layout can race (a layout that cannot says what it misses
/// instead) and no other hint is up; it steps back, not dismissed, while that does not hold. The hint is done
/// with the first purchase.
/// </summary>
public sealed class BuyPartHint : Component
{
    /// <summary>Seconds between two looks at the workshop.</summary>
    private const float DecideSeconds = 0.25f;

    [Required] internal HandLoop _gesture = null!;
    [Required] internal SelectBlock[] _buttons = null!;

    /// <summary>What the hand taps while the part to buy is on another page of the shop.</summary>
    internal SceneObject? _pageTurn;

    /// <summary>The shop's kind tabs: a part that the chosen tab does not list is found through its own tab.</summary>
    internal Filter? _tabs;

    /// <summary>The hint's words, which name a part new at this level.</summary>
    internal UiText? _text;
    internal string _textFormat = "{0}";
    internal string _newPartFormat = "{0}";

    private IHudGame? _game;
    private WalletManager? _wallet;
    private TutorialController? _tutorial;
    private int _balanceShown;

    /// <summary>The shop button the hand taps now, while the hint is up.</summary>
    internal SelectBlock? Target { get; private set; }

    protected override void OnFirstFrame() => StartRoutine(Decide());

    private IEnumerator<Wait> Decide()
    {
        // The shop fills its stock before the first frame is over.
        yield return Wait.NextFrame;
        _game = Scene.Singleton<IHudGame>();
        _wallet = Scene.Singleton<WalletManager>();
        _tutorial = _game?.Object.Find<TutorialController>();
        if (_game is null || _wallet is null || _tutorial is null) yield break;
        // The key is made once: a look every quarter second must not make a string each time.
        var dismissed = ProgressKeys.Tutorial(nameof(TutorialState.BuyDetail));
        while (!Runtime.Preferences.HasKey(dismissed))
        {
            Look(_game, _wallet, _tutorial);
            yield return Wait.Seconds(DecideSeconds);
        }
    }

    private void Look(IHudGame game, WalletManager wallet, TutorialController tutorial)
    {
        // A part in the player's hand is the purchase being made, or a move: judged once it is down.
        if (Scene.Singleton<DetailsMover>()?.Form is not null) return;
        var showing = tutorial.IsShowing(TutorialState.BuyDetail);
        var (button, isNew) = ToBuy(game, wallet);
        if (button is null)
        {
            if (showing) tutorial.HideTutorial(TutorialState.BuyDetail);
            Target = null;
            return;
        }
        if (!showing && (tutorial.AnyShowing() || Scene.FindFirst<NextStepHint>() is { IsShowing: true })) return;
        Aim(button, isNew);
        if (showing) return;
        _balanceShown = wallet.Money;
        game.ShowBuyTutor();
    }

    private void Aim(SelectBlock button, bool isNew)
    {
        Target = button;
        if (_text is not null) _text.Text = string.Format(isNew ? _newPartFormat : _textFormat, button.FormName);
        _gesture._from = button.Object;
        _gesture._to = button.Object;
        _gesture._fallback = _tabs?.WayTo(button, _pageTurn) ?? _pageTurn;
    }

    protected override void OnFrame()
    {
        if (Target is null || _tutorial is null || !_tutorial.IsShowing(TutorialState.BuyDetail) || _wallet!.Money >= _balanceShown) return;
        Target = null;
        _game!.StopBuyTutor();
    }

    /// <summary>The part to buy, and whether it is new at this level; none while the hint does not fit.</summary>
    private (SelectBlock?, bool) ToBuy(IHudGame game, WalletManager wallet)
    {
        if (Scene.RequireSingleton<Grid>().IsFull || game.Object.Find<DrillPowerController>() is not { } builder || !builder.CanBuildDrill()) return (null, false);
        var level = game.Level;
        foreach (var button in _buttons)
            if (level > 0 && button.Level == level && button.State != SelectBlock.Locked && button.FullCount == 0 && CanBuy(button, wallet))
                return (button, true);

        SelectBlock? cheapest = null;
        foreach (var button in _buttons)
        {
            if (button.State == SelectBlock.Locked) continue;
            if (button.Count > 0) return (null, false);
            if (!CanBuy(button, wallet)) continue;
            if (cheapest is null || Better(button, cheapest)) cheapest = button;
        }
        return (cheapest, false);
    }

    /// <summary>A part that adds to the machine's values before one that adds nothing, then the cheaper.</summary>
    private static bool Better(SelectBlock button, SelectBlock than) =>
        (button.Power > 0) != (than.Power > 0) ? button.Power > 0 : button.Form.Cost < than.Form.Cost;

    private static bool CanBuy(SelectBlock button, WalletManager wallet) => button.Form.Cost >= 1 && wallet.HasMoney(button.Form.Cost);
}
