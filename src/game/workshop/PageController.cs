using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Workshop;

/// <summary>
/// Shows the shop's buttons a page at a time in a fixed set of slots, with page dots and previous and next
/// controls, listing only the buttons whose kind is in the filter, available ones before locked ones.
/// </summary>
public sealed class PageController : Component
{
    /// <summary>Kinds shown: a button is listed when its kind shares a bit with this.</summary>
    internal BlockType _filter = BlockType.Engine | BlockType.Repeater | BlockType.Turbine | BlockType.Drill | BlockType.Empty;

    /// <summary>Page dots, one per possible page.</summary>
    internal UiImage[] _points = [];

    internal SelectBlock[] _buttons = [];

    /// <summary>The slots of one page; their number is the page size.</summary>
    internal UiRect[] _buttonPositions = [];

    internal Sprite? _activeSprite;

    /// <summary>Given to a page's dot when the player leaves that page with previous or next.</summary>
    internal Sprite? _disableSprite;

    private int _index;
    private readonly List<SelectBlock> _listed = new();

    public BlockType Filter
    {
        get => _filter;
        set
        {
            _filter = value;
            UpdateButton();
        }
    }

    /// <summary>The page shown, from 0.</summary>
    internal int Index => _index;

    /// <summary>Rebuilds the visible page; the page index wraps into the new page count.</summary>
    public void UpdateButton()
    {
        foreach (var button in _buttons) button.Object.SetActive(false);

        _listed.Clear();
        foreach (var state in (ReadOnlySpan<int>)[SelectBlock.Available, SelectBlock.Locked])
            foreach (var button in _buttons)
                if ((button.Type & _filter) != 0 && button.State == state) _listed.Add(button);

        var pageSize = _buttonPositions.Length;
        if (pageSize == 0) return;
        var count = _listed.Count;
        // With no listed button there is still one (empty) page.
        var pages = Math.Max(1, (count - 1) / pageSize + 1);
        for (var i = 0; i < _points.Length; i++) _points[i].Object.SetActive(i < pages);

        _index = (pages + _index) % pages;
        var end = Math.Min(count, pageSize * (_index + 1));
        for (var slot = 0; _index * pageSize + slot < end; slot++)
        {
            var button = _listed[_index * pageSize + slot];
            button.Object.SetParent(_buttonPositions[slot].Object, keepWorldPose: false);
            button.Object.SetActive(true);
            if (button.Find<UiRect>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        }

        if (_index < _points.Length) _points[_index].Sprite = _activeSprite;
    }

    public void Prev() => Turn(-1);

    public void Next() => Turn(+1);

    /// <summary>Tints every engine button as in stock or not.</summary>
    public void SetAvailableEngineButton(bool state)
    {
        foreach (var button in _buttons)
            if (button.Type == BlockType.Engine) button.SetAvailable(state);
    }

    private void Turn(int step)
    {
        if (_index < _points.Length) _points[_index].Sprite = _disableSprite;
        _index += step;
        UpdateButton();
    }
}
