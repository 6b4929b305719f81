using DigRace.Game.Core;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Rewards;

/// <summary>
/// The player's coin balance, kept in the preferences store under "money" and shown on the HUD.
/// The store is the authority: the balance is re-read from it before every change and every display.
/// The HUD listens to <see cref="BalanceChanged"/>; the scene's content connects the two.
/// </summary>
[SceneSingleton]
public sealed class WalletManager : Component
{
    private readonly string _moneyName = ProgressKeys.Money;

    /// <summary>Starting balance of a fresh install; replaced by the stored balance once there is one.</summary>
    internal int _currentMoneyAmount;

    /// <summary>Coins credited for one picked-up coin.</summary>
    internal int _coinPrice = 1;

    /// <summary>The wallet of the game running on this thread; code inside a scene asks its scene: <c>Scene.Singleton&lt;WalletManager&gt;()</c>.</summary>
    public static WalletManager Current => RuntimeServices.SceneOnThisThread?.Singleton<WalletManager>()!;

    /// <summary>The balance as last read or changed.</summary>
    public int Money => _currentMoneyAmount;

    /// <summary>The balance to show: on the first frame and after every change.</summary>
    public event Action<int>? BalanceChanged;

    protected override void OnFirstFrame() => RaiseBalanceChanged();

    /// <summary>Whether the balance covers <paramref name="amount"/>, on the value held (no refresh).</summary>
    public bool HasMoney(int amount) => _currentMoneyAmount >= amount;

    /// <summary>Takes <paramref name="amount"/> off the balance; callers test <see cref="HasMoney"/> first.</summary>
    public void SpendMoney(int amount)
    {
        UpdateMoneyAmount();
        _currentMoneyAmount = Saturated((long)_currentMoneyAmount - amount);
        Runtime.Preferences.SetInt(_moneyName, _currentMoneyAmount);
        RaiseBalanceChanged();
    }

    public void AddMoney(int amount)
    {
        UpdateMoneyAmount();
        _currentMoneyAmount = Saturated((long)_currentMoneyAmount + amount);
        Runtime.Preferences.SetInt(_moneyName, _currentMoneyAmount);
        RaiseBalanceChanged();
    }

    /// <summary>A balance near the integer limits stops there instead of wrapping to the other sign.</summary>
    private static int Saturated(long balance) => (int)Math.Clamp(balance, int.MinValue, int.MaxValue);

    /// <summary>A picked-up coin has reached the wallet.</summary>
    public void AddCoin() => AddMoney(_coinPrice);

    private void UpdateMoneyAmount()
    {
        if (Runtime.Preferences.HasKey(_moneyName)) _currentMoneyAmount = Runtime.Preferences.GetInt(_moneyName);
    }

    private void RaiseBalanceChanged()
    {
        UpdateMoneyAmount();
        BalanceChanged?.Invoke(_currentMoneyAmount);
    }
}
