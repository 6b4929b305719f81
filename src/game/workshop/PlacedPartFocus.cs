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
/// carried, or flying back to the shop, has none; a stand-in lives as long as its part, and a part the keys
/// picked up takes the focus again where it is dropped.
/// </remarks>
public sealed class PlacedPartFocus : Component
{
    /// <summary>The workshop camera, through which the parts' cells are seen.</summary>
    [Required] internal Camera _camera = null!;

    private readonly Dictionary<FormConstructor, StandIn> _standIns = new();
    private readonly HashSet<FormConstructor> _standing = new();
    private readonly List<FormConstructor> _gone = new();

    /// <summary>The part the keys picked up from its stand-in, until it stands again (or flies back to the shop).</summary>
    private FormConstructor? _pickedUp;

    /// <summary>The stand-in button of <paramref name="form"/>, while the part stands on the grid.</summary>
    internal UiButton? StandInOf(FormConstructor form) =>
        _standIns.TryGetValue(form, out var standIn) && standIn.Button.Object.ActiveSelf ? standIn.Button : null;

    // After the frame's updates: the parts have taken the cells under them for this frame.
    protected override void OnAfterFrame()
    {
        FindStandingParts();
        foreach (var form in _standing)
            if (!_standIns.ContainsKey(form)) MakeStandIn(form);

        _gone.Clear();
        foreach (var (form, standIn) in _standIns)
        {
            if (form.IsRemoved || form.Object.IsRemoved)
            {
                _gone.Add(form);
                continue;
            }
            var stands = _standing.Contains(form);
            if (standIn.Button.Object.ActiveSelf != stands) standIn.Button.Object.SetActive(stands);
            if (stands) Cover(standIn, form);
        }
        foreach (var form in _gone)
        {
            _standIns[form].Button.Object.Remove();
            _standIns.Remove(form);
        }
        FollowPickedUpPart();
    }

    /// <summary>
    /// Dropped where it may stand, the part the keys picked up takes the focus again, wherever the focus went
    /// meanwhile (the pause menu's, say), so Enter picks it up once more.
    /// </summary>
    private void FollowPickedUpPart()
    {
        if (_pickedUp is not { } form) return;
        if (_standing.Contains(form)) Scene.Ui.Focus.Focus(_standIns[form].Button);
        else if (!form.IsReturning && !form.IsRemoved) return;
        _pickedUp = null;
    }

    /// <summary>
    /// The parts on the grid's cells that stand there: not the one being dragged or carried, and not one flying
    /// back over the grid to the shop. Read from the cells, not the whole scene, which holds the level too.
    /// </summary>
    private void FindStandingParts()
    {
        _standing.Clear();
        if (Scene.Singleton<Grid>() is not { } grid) return;
        var dragged = Scene.Singleton<DetailsMover>()?.Form;
        foreach (var row in grid.AllRows)
            foreach (var cell in row.AllCells)
                if (cell.Form is { } form && form != dragged && form.CanStay && !form.IsReturning) _standing.Add(form);
    }

    private void MakeStandIn(FormConstructor form)
    {
        var obj = Scene.CreateObject($"PlacedPart {form.Type}", Object);
        var rect = obj.AddComponent<UiRect>(r => r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero));
        var button = obj.AddComponent<UiButton>();
        button.CatchesPointer = false;
        button.AddClickAction(() =>
        {
            DetailsMover.PickUpWithKeys(form);
            if (Scene.Singleton<DetailsMover>()?.Form == form) _pickedUp = form;
        });
        _standIns.Add(form, new StandIn(button, rect));
    }

    /// <summary>
    /// Lays the stand-in over the box of the part's cells as the workshop camera shows them; again only once the
    /// part or the camera has moved, or the window changed its size.
    /// </summary>
    private void Cover(StandIn standIn, FormConstructor form)
    {
        var screen = (Runtime.Screen.Width, Runtime.Screen.Height);
        var at = (form.Object.Position, _camera.Object.Position, _camera.Object.Rotation);
        if (standIn.CoveredAt == at && standIn.CoveredScreen == screen) return;
        (standIn.CoveredAt, standIn.CoveredScreen) = (at, screen);

        var half = form._cellSize / 2f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var cell in form.Cells)
        {
            min = Vector3.Min(min, cell.Object.Position);
            max = Vector3.Max(max, cell.Object.Position);
        }
        var topLeft = ToScreen(new Vector3(min.X - half, max.Y + half, min.Z));
        var bottomRight = ToScreen(new Vector3(max.X + half, min.Y - half, min.Z));
        var rect = standIn.Rect;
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

    private sealed class StandIn(UiButton button, UiRect rect)
    {
        public UiButton Button { get; } = button;
        public UiRect Rect { get; } = rect;

        /// <summary>Where the part and the camera stood, and the window's size, when the stand-in was last laid over the part.</summary>
        public (Vector3 Part, Vector3 Camera, Quaternion Turn)? CoveredAt { get; set; }
        public (int Width, int Height) CoveredScreen { get; set; }
    }
}
