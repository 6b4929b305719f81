using DigRace.Game.Flow;
using DigRace.Game.Rewards;
using DigRace.Game.Workshop;
using DigRace.Platform;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Game.UI;

/// <summary>
/// When to show the "buy a part" hint: in a workshop where every unlocked part is already on the grid, the
/// grid has room and the wallet pays for one of them, while no other hint is up. Its hand taps the cheapest
/// such part; the hint is done with the first purchase.
/// </summary>
public sealed class BuyPartHint : Component
{
    [Required] internal HandLoop _gesture = null!;
    [Required] internal SelectBlock[] _buttons = null!;

    private MainGameController? _game;
    private WalletManager? _wallet;
    private int _balanceShown;
    private bool _shown;

    protected override void OnFirstFrame() => StartRoutine(Decide());

    private IEnumerator<Wait> Decide()
    {
        // The shop fills its stock before the first frame is over.
        yield return Wait.NextFrame;
        _game = Scene.Singleton<MainGameController>();
        _wallet = Scene.Singleton<WalletManager>();
        var tutorial = _game?.Find<TutorialController>();
        if (_game is null || _wallet is null || tutorial is null || AnyHintShowing(tutorial)) yield break;
        if (LiveGame.Grid(Scene).IsFull || CheapestToBuy(_wallet) is not { } button) yield break;

        _gesture._from = button.Object;
        _gesture._to = button.Object;
        _balanceShown = _wallet.Money;
        _game.ShowBuyTutor();
        _shown = tutorial.IsShowing(TutorialState.BuyDetail);
    }

    protected override void OnFrame()
    {
        if (!_shown || _wallet!.Money >= _balanceShown) return;
        _shown = false;
        _game!.StopBuyTutor();
    }

    private SelectBlock? CheapestToBuy(WalletManager wallet)
    {
        SelectBlock? cheapest = null;
        foreach (var button in _buttons)
        {
            if (button.State == SelectBlock.Locked) continue;
            if (button.Count > 0) return null;
            if (button.Form.Cost < 1 || !wallet.HasMoney(button.Form.Cost)) continue;
            if (cheapest is null || button.Form.Cost < cheapest.Form.Cost) cheapest = button;
        }
        return cheapest;
    }

    private static bool AnyHintShowing(TutorialController tutorial)
    {
        foreach (var state in Enum.GetValues<TutorialState>())
            if (tutorial.IsShowing(state)) return true;
        return false;
    }
}
