using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Workshop;

/// <summary>The row of kind tabs above the shop; choosing a tab sets the shop's filter.</summary>
public sealed class Filter : Component
{
    [Required] internal PageController _pageController = null!;
    internal ButtonType[] _buttonTypes = [];

    protected override void OnCreate()
    {
        for (var i = 0; i < _buttonTypes.Length; i++)
        {
            var index = i;
            _buttonTypes[i].Button.AddClickAction(() => UpdateFilter(index));
        }
    }

    /// <summary>Marks tab <paramref name="index"/> as chosen and shows its kinds.</summary>
    public void UpdateFilter(int index)
    {
        foreach (var entry in _buttonTypes) entry.ActiveImage.SetActive(false);
        var chosen = _buttonTypes[index];
        chosen.ActiveImage.SetActive(true);
        _pageController.Filter = chosen.Type;
    }

    /// <summary>
    /// What to tap to bring <paramref name="button"/> into sight: the tab of its own kind while the chosen tab
    /// does not list it, else <paramref name="pageTurn"/> (it is on another page).
    /// </summary>
    public SceneObject? WayTo(SelectBlock button, SceneObject? pageTurn)
    {
        if ((_pageController.Filter & button.Type) != 0) return pageTurn;
        foreach (var entry in _buttonTypes)
            if (entry.Type == button.Type) return entry.Button.Object;
        foreach (var entry in _buttonTypes)
            if ((entry.Type & button.Type) != 0) return entry.Button.Object;
        return pageTurn;
    }

    /// <summary>One tab: its button, the kinds it selects (one or several bits), and its chosen-marker.</summary>
    [Serializable]
    public sealed class ButtonType
    {
        public UiButton Button = null!;
        public BlockType Type;
        public SceneObject ActiveImage = null!;
    }
}
