using System.Numerics;
using DigRace.Game.Core;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using DigRace.Platform.UI;

namespace DigRace.Game.Workshop;

// Occupancy, drop, return flight and marking: what a form does on the grid's cells.
public sealed partial class FormConstructor
{
    /// <summary>How far behind a marker its cell ray starts, and how long it is (world units along +z).</summary>
    private const float RayBackOffset = 2f;
    private const float RayLength = 10f;

    /// <summary>The return flight covers its way in 1/8 s of game time.</summary>
    private const float ReturnSpeed = 8f;

    /// <summary>Every point marker lies over a cell that this form holds.</summary>
    public bool CanStay => _busy.Count == _points.Count;

    protected override void OnAfterFrame() => SelectCell();

    // A form that is gone holds no cells, wherever its last occupancy step left it.
    protected override void OnRemove() => ResetSelect();

    /// <summary>
    /// The occupancy step: release every held cell, then take, marker by marker, the free and enabled cell that
    /// the marker's ray hits first. A cell held by this form is released and taken back within the same step,
    /// so another form only gets a cell once no marker of its holder lies over it.
    /// </summary>
    public void SelectCell()
    {
        ResetSelect();
        foreach (var point in _points)
        {
            if (CellUnder(point, out var hitPoint) is not { } cell || cell.Type != 0 || !cell.IsEnable) continue;
            Shift = cell.Object.Position - hitPoint;
            cell.Form = this;
            cell.Type = _type;
            _busy.Add(cell);
        }
    }

    /// <summary>The grid cell that the ray of <paramref name="point"/> hits first, if what it hits is a cell.</summary>
    private Cell? CellUnder(SceneObject point, out Vector3 hitPoint)
    {
        var forward = Vector3.UnitZ;
        hitPoint = default;
        if (!Scene.Physics.Raycast(point.Position - forward * RayBackOffset, forward, RayLength, _layer, out var hit)) return null;
        hitPoint = hit.Point;
        return hit.Object.Find<Cell>();
    }

    /// <summary>
    /// Why this form could not stay where it is now: a marker over a cell that another part holds, or over one
    /// outside the level's area, or off the grid. Null when every marker has its cell, and while no marker is
    /// over the grid at all (the part is on its way from the shop).
    /// </summary>
    internal PlacementMiss? Miss()
    {
        if (CanStay) return null;
        PlacementMiss? miss = null;
        var overGrid = false;
        foreach (var point in _points)
        {
            var cell = CellUnder(point, out _);
            if (cell is not null) overGrid = true;
            if (cell is null) miss ??= PlacementMiss.OffGrid;
            else if (cell.Form != this && cell.Type != 0) return PlacementMiss.Taken;
            else if (!cell.IsEnable) return PlacementMiss.OutsideArea;
        }
        return overGrid ? miss : null;
    }

    /// <summary>Releases every held cell; their correct marks stay as they are.</summary>
    public void ResetSelect()
    {
        foreach (var cell in _busy)
        {
            cell.Form = null;
            cell.Type = 0;
        }
        _busy.Clear();
    }

    /// <summary>The drop: snap onto the held cells when the form can stay, otherwise fly back to the shop.</summary>
    public void Unselect()
    {
        if (CanStay)
        {
            Object.Position += Shift;
            Button?.Object.SetActive(true);
            GameSounds.Play(Runtime, GameSound.PartDrop);
            return;
        }
        MoveToStart();
        ResetSelect();
    }

    public void MoveToStart()
    {
        GameSounds.Play(Runtime, GameSound.PartFlyBack);
        IsReturning = true;
        StartRoutine(ReturnFlight());
    }

    /// <summary>On its way back to the shop: whatever cells it passes over on the way, it does not stand on them.</summary>
    internal bool IsReturning { get; private set; }

    /// <summary>
    /// The player has caught the form on its way back: it stays out of stock and goes where it is dragged.
    /// The return flight is the form's only routine.
    /// </summary>
    internal void CatchReturnFlight()
    {
        StopAllRoutines();
        IsReturning = false;
    }

    /// <summary>Flies to the shop button, then goes back into its stock and vanishes.</summary>
    private IEnumerator<Wait> ReturnFlight()
    {
        var start = Object.Position;
        var target = Button is null ? start : ReturnTarget(Button);
        var t = 0f;
        Object.Position = start;
        yield return Wait.NextFrame;
        while (true)
        {
            t += Time.FrameTime * ReturnSpeed;
            if (t >= 1f)
            {
                if (Button is not null)
                {
                    Button.Count += 1;
                    Button.Object.SetActive(true);
                }
                Object.Remove();
                Scene.Singleton<IGameController>()?.UpdateUI();
                yield break;
            }
            Object.Position = start + (target - start) * Math.Clamp(t, 0f, 1f);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Where the flight ends: the button's place, or, for a button on the screen-space HUD, the point of the
    /// drag plane under the button's centre.
    /// </summary>
    private static Vector3 ReturnTarget(SelectBlock button) =>
        button.Object.Find<UiRect>() is { } rect ? DetailsMover.CalculateUIPosition(button.Scene, rect.ScreenCenter) : button.Object.Position;

    public void SetEnable()
    {
        foreach (var cell in _busy) cell.Uncorrect = false;
        IsCorrect = true;
        ShowCounted(true);
    }

    public void SetDisable()
    {
        foreach (var cell in _busy) cell.Uncorrect = true;
        IsCorrect = false;
        ShowCounted(false);
    }
}

/// <summary>Why a part cannot stay where it is: the drop would send it back to the shop.</summary>
public enum PlacementMiss
{
    OffGrid,
    Taken,
    OutsideArea,
}
