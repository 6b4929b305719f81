// Stand-in for the chests past the finish line until the animated chests with coin effects replace it.
using DigRace.Game.Flow;
using DigRace.Platform;

namespace DigRace.Game.Rewards;

/// <summary>
/// Opens once, for the first machine part that comes down to it: for the player it draws its money and hands
/// it to the game controller; for the bot it pays nothing. Either way it asks for the delayed win panel.
/// </summary>
public sealed class SingleChest : Race.LineCrossing
{
    /// <summary>Coin range: a draw gives an integer from the first value up to the second minus one.</summary>
    internal (int x, int y) _bonusAmount = (60, 90);

    private bool _isChestOpen;

    public bool IsOpen => _isChestOpen;

    public int CalculateBonus() => Runtime.Random.Range(_bonusAmount.x, _bonusAmount.y);

    protected override void OnCrossed(SceneObject other)
    {
        if (_isChestOpen) return;
        if (other.Tag == TagManager.GetTag(TagType.Player))
        {
            OpenChest();
            var money = CalculateBonus();
            MainGameController.Current.OpenChest(true, money);
            WalletManager.Current.AddMoney(money);
        }
        else if (other.Tag == TagManager.GetTag(TagType.Bot))
        {
            OpenChest();
            MainGameController.Current.OpenChest(false, 0);
        }
    }

    public void OpenChest()
    {
        _isChestOpen = true;
        MainGameController.Current.ShowWinWithDelay();
    }
}
