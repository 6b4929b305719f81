// Stand-in for the chest bonus page until the page with the offered part's picture replaces it.
using DigRace.Platform;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Rewards;

/// <summary>Keeps the offer it was given; a claim or a skip hides the page, then runs the offer's action.</summary>
public sealed class ChestBonusPage : Component
{
    private Action? _claim;
    private Action? _skip;

    public string OfferName { get; private set; } = "";
    public int OfferCount { get; private set; }

    public void ActivateScreen(string name, int count, Sprite? image, Action? claim, Action? skip)
    {
        OfferName = name;
        OfferCount = count;
        _claim = claim;
        _skip = skip;
    }

    public void Claim()
    {
        DisableWindow();
        _claim?.Invoke();
    }

    public void Skip()
    {
        DisableWindow();
        _skip?.Invoke();
    }

    public void DisableWindow() => Object.SetActive(false);
}
