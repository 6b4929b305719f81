using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Workshop;

/// <summary>
/// Lets the keys' and the pad's focus reach the parts that stand on the grid. Each such part has a stand-in
/// button on the HUD over its cells, which the focus reaches as it reaches the shop's buttons (the ring goes
/// around the part), and Enter, Space or A on it picks the part up for the keys to carry from where it stands
/// (<see cref="DetailsMover.PickUpWithKeys"/>). The pointer passes through the stand-ins to the parts themselves.
/// </summary>
/// <remarks>
/// The stand-ins are children of this component's object, a HUD layer over the grid. A part being dragged or
/// carried, or flying back to the shop, has none; a stand-in lives as long as its part, so the focus on it
/// stays with that part when it is dropped somewhere else.
/// </remarks>
public sealed class PlacedPartFocus : Component
{
    /// <summary>The workshop camera, through which the parts' cells are seen.</summary>
    [Required] internal Camera _camera = null!;

    private readonly Dictionary<FormConstructor, UiButton> _standIns = new();
    private readonly List<FormConstructor> _forms = new();
    private readonly List<FormConstructor> _gone = new();

    /// <summary>The stand-in button of <paramref name="form"/>, while the part stands on the grid.</summary>
    internal UiButton? StandInOf(FormConstructor form) =>
        _standIns.TryGetValue(form, out var button) && button.Object.ActiveSelf ? button : null;

    // After the frame's updates: the parts have taken the cells under them for this frame.
    protected override void OnAfterFrame()
    {
        var dragged = Scene.Singleton<DetailsMover>()?.Form;
        _forms.Clear();
        Scene.FindAll(_forms);
        foreach (var form in _forms)
        {
            var stands = form != dragged && form.CanStay && !form.IsReturning;
            if (!_standIns.TryGetValue(form, out var button))
            {
                if (!stands) continue;
                button = MakeStandIn(form);
            }
            if (button.Object.ActiveSelf != stands) button.Object.SetActive(stands);
            if (stands) Cover(button.Object.Find<UiRect>()!, form.Cells, form._cellSize);
        }

        _gone.Clear();
        foreach (var (form, _) in _standIns)
            if (form.IsRemoved || form.Object.IsRemoved) _gone.Add(form);
        foreach (var form in _gone)
        {
            _standIns[form].Object.Remove();
            _standIns.Remove(form);
        }
    }

    private UiButton MakeStandIn(FormConstructor form)
    {
        var obj = Scene.CreateObject($"PlacedPart {form.Type}", Object);
        obj.AddComponent<UiRect>(r => r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero));
        var button = obj.AddComponent<UiButton>();
        button.CatchesPointer = false;
        button.AddClickAction(() => DetailsMover.PickUpWithKeys(form));
        _standIns.Add(form, button);
        return button;
    }

    /// <summary>Lays <paramref name="rect"/> over the box of <paramref name="cells"/> as the workshop camera shows them.</summary>
    private void Cover(UiRect rect, List<Cell> cells, float cellSize)
    {
        var half = cellSize / 2f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var cell in cells)
        {
            min = Vector3.Min(min, cell.Object.Position);
            max = Vector3.Max(max, cell.Object.Position);
        }
        var topLeft = ToScreen(new Vector3(min.X - half, max.Y + half, min.Z));
        var bottomRight = ToScreen(new Vector3(max.X + half, min.Y - half, min.Z));
        var parent = rect.ParentRect?.Placement;
        var origin = parent is { } p ? new Vector2(p.Rect.X, p.Rect.Y) : Vector2.Zero;
        var scale = parent?.Scale ?? Vector2.One;
        rect.AnchoredPosition = (Vector2.Min(topLeft, bottomRight) - origin) / scale;
        rect.Size = Vector2.Abs(bottomRight - topLeft) / scale;
    }

    private Vector2 ToScreen(Vector3 world)
    {
        var point = _camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }
}
