using System.Numerics;
using DigRace.Game.Workshop;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// Says at a part, in words, why it does not count for the machine: at the part being dragged (where it
/// would stand if dropped now), else at the part dropped last, else at the first part on the grid that does
/// not count. It sits just above the part, or just below when the grid's top leaves no room, so it never
/// covers the cells the part is over.
/// </summary>
public sealed class PartReasonBubble : Component
{
    [Required] internal UiRect _bubble = null!;
    [Required] internal UiText _text = null!;
    [Required] internal Camera _camera = null!;

    /// <summary>Room left and right of the text, and the gap between the bubble and the part (reference units).</summary>
    internal float _padding = 18f;
    internal float _gap = 6f;

    private FormConstructor? _dropped;
    private FormConstructor? _shownFor;
    private PlacementReason _shown = PlacementReason.None;
    private readonly List<FormConstructor> _forms = new();

    /// <summary>The part whose reason is up, while one is.</summary>
    internal FormConstructor? ShownFor => _bubble.Object.ActiveSelf ? _shownFor : null;

    internal string Text => _text.Text;

    protected override void OnFirstFrame() => _bubble.Object.SetActive(false);

    protected override void OnFrame()
    {
        var dragged = Scene.Singleton<DetailsMover>()?.Form;
        if (dragged is not null) _dropped = dragged;
        else if (_dropped is { IsRemoved: true } || _dropped?.Object.IsRemoved == true) _dropped = null;

        var (form, reason) = dragged is not null ? (dragged, PlacementReason.Of(dragged, dragged: true)) : Settled();
        if (form is null || reason.Kind == PlacementReason.Why.None)
        {
            if (_bubble.Object.ActiveSelf) _bubble.Object.SetActive(false);
            return;
        }
        if (reason != _shown || form != _shownFor || !_bubble.Object.ActiveSelf) Show(form, reason);
        Place(form);
    }

    /// <summary>With nothing dragged: the part dropped last when it does not count, else the first on the grid that does not.</summary>
    private (FormConstructor?, PlacementReason) Settled()
    {
        if (_dropped is { } last && PlacementReason.Of(last, dragged: false) is { Kind: not PlacementReason.Why.None } own) return (last, own);
        _forms.Clear();
        Scene.FindAll(_forms);
        foreach (var form in _forms)
            if (PlacementReason.Of(form, dragged: false) is { Kind: not PlacementReason.Why.None } reason) return (form, reason);
        return (null, PlacementReason.None);
    }

    private void Show(FormConstructor form, PlacementReason reason)
    {
        _shown = reason;
        _shownFor = form;
        _text.Text = reason.Text(form) ?? "";
        // Measured in the regular face; the bold one runs about a tenth wider.
        var width = Runtime.MeasureText(_text.Text, _text.FontSize) * 1.1f + 2f * _padding;
        _bubble.Size = new Vector2(width, _bubble.Size.Y);
        _text.Object.Find<UiRect>()!.Size = new Vector2(width, _bubble.Size.Y);
        _bubble.Object.SetActive(true);
    }

    /// <summary>Centred over the part's box, or under it when above would reach past the grid's top edge.</summary>
    private void Place(FormConstructor form)
    {
        var half = new Vector3(0f, form._rows * form._cellSize / 2f, 0f);
        var grid = Scene.RequireSingleton<Grid>();
        var top = ToScreen(form.Object.Position + half);
        var bottom = ToScreen(form.Object.Position - half);
        var gridTop = grid.Rows > 0 ? ToScreen(grid[0, 0].Object.Position + new Vector3(0f, form._cellSize / 2f, 0f)).Y : 0f;

        var scale = _bubble.ParentRect?.Placement.Scale.Y ?? 1f;
        var height = _bubble.Size.Y * scale;
        var above = top.Y - _gap * scale - height >= gridTop - height / 2f;
        _bubble.Pivot = above ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        var at = above ? top - new Vector2(0f, _gap * scale) : bottom + new Vector2(0f, _gap * scale);

        // Kept whole on the play area.
        var parent = _bubble.ParentRect?.ScreenRect;
        if (parent is { } area)
        {
            var halfWidth = _bubble.Size.X * scale / 2f;
            at.X = Math.Clamp(at.X, area.Left + halfWidth, Math.Max(area.Left + halfWidth, area.Right - halfWidth));
        }
        _bubble.AnchoredPosition = ScreenPoint.AnchoredAt(_bubble, at);
    }

    private Vector2 ToScreen(Vector3 world)
    {
        var point = _camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }
}
