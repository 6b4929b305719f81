using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Services;

namespace DigRace.Game.Editor;

/// <summary>What the editor shows of the level: zoom, scrolling that keeps the level in view, the camera, the marks over the cells.</summary>
public sealed partial class LevelEditor
{
    public void Zoom(float factor)
    {
        View.HalfHeight = Math.Clamp(View.HalfHeight * factor, 4f, 220f);
        FollowCursor();
    }

    public void Scroll(float rows)
    {
        var draft = _session.Draft;
        View.Centre = new Vector2(View.Centre.X, Math.Clamp(View.Centre.Y + rows, MathF.Min(draft.Start.Y, draft.BotStart.Y), draft.Rows));
    }

    /// <summary>Keeps the cursor inside the view, moving it no more than needed.</summary>
    private void FollowCursor()
    {
        var (top, bottom) = VisibleRows();
        var centre = View.Centre;
        if (View.CursorRow < top + 1) centre.Y -= top + 1 - View.CursorRow;
        if (View.CursorRow > bottom - 1) centre.Y += View.CursorRow - (bottom - 1);
        var halfWidth = View.HalfHeight * FieldAspect;
        if (View.CursorColumn < centre.X - halfWidth + 1) centre.X = View.CursorColumn + halfWidth - 1;
        if (View.CursorColumn > centre.X + halfWidth - 1) centre.X = View.CursorColumn - halfWidth + 1;
        View.Centre = centre;
    }

    /// <summary>Keeps the level in view: from a little above the start to a little below the field and its chests, centred when it all fits.</summary>
    private void ClampView()
    {
        var draft = _session.Draft;
        var top = MathF.Min(draft.Start.Y, draft.BotStart.Y) - 2f;
        var bottom = draft.Rows + 1f;
        foreach (var chest in draft.Chests) bottom = MathF.Max(bottom, chest.At.Y + 3f);
        var halfWidth = View.HalfHeight * FieldAspect;
        View.Centre = new Vector2(Fit(View.Centre.X, -2f, draft.Columns + 1f, halfWidth), Fit(View.Centre.Y, top, bottom, View.HalfHeight));
    }

    private static float Fit(float centre, float low, float high, float half) =>
        high - low <= 2f * half ? (low + high) * 0.5f : Math.Clamp(centre, low + half, high - half);

    private (float Top, float Bottom) VisibleRows() => (View.Centre.Y - View.HalfHeight, View.Centre.Y + View.HalfHeight);

    /// <summary>The field's part of the screen, width over height.</summary>
    private float FieldAspect => Screen.ReferenceWidth / (Screen.ReferenceHeight - _topPanel - _bottomPanel);

    /// <summary>
    /// The camera looks straight at the field, orthographic, so a cell is a square of the same size wherever it is. It
    /// covers the whole screen, but the panels take its top and bottom: its middle is shifted so the field's middle
    /// lies between them.
    /// </summary>
    private void PlaceCamera()
    {
        ClampView();
        var fieldShare = (Screen.ReferenceHeight - _topPanel - _bottomPanel) / Screen.ReferenceHeight;
        var size = View.HalfHeight / fieldShare;
        _camera.Projection = CameraProjection.Orthographic;
        _camera.OrthographicSize = size;
        // Screen middle minus field middle, in world units (+y up on screen means −rows).
        var offset = (_bottomPanel - _topPanel) * 0.5f / Screen.ReferenceHeight * 2f * size;
        _camera.Object.Position = new Vector3(View.Centre.X, -View.Centre.Y - offset, 30f);
    }

    /// <summary>The field point (x column, y row) under a screen point, or null outside the field's part of the screen.</summary>
    private Vector2? FieldPoint(Vector2 screen)
    {
        var reference = Runtime.Screen.ToReference(screen);
        if (reference.Y < _topPanel || reference.Y > Screen.ReferenceHeight - _bottomPanel) return null;
        var origin = _camera.ScreenPointToRay(screen).Origin;
        return new Vector2(origin.X, -origin.Y);
    }

    private static (int Row, int Column) Cell(Vector2 point) => ((int)MathF.Round(point.Y), (int)MathF.Round(point.X));

    private void ShowMarks()
    {
        _view.Cursor.Show(View.CursorColumn, View.CursorRow, View.CursorColumn, View.CursorRow);
        if (_selection is var (r0, c0, r1, c1) && _lastCell is not null) _view.Selection.Show(c0, r0, c1, r1);
        else if (_fillCorner is var (fr, fc) && _lastCell is null) _view.Selection.Show(fc, fr, fc, fr);
        else _view.Selection.Hide();

        var draft = _session.Draft;
        switch (_session.Fault)
        {
            case { Place: FaultPlace.Cell } f: _view.FaultMark.Show(f.Column, f.Row, f.Column, f.Row); break;
            case { Place: FaultPlace.Start }: Mark(draft.Start); break;
            case { Place: FaultPlace.Finish }: _view.FaultMark.Show(0, draft.FinishRow, draft.Columns - 1, draft.FinishRow); break;
            case { Place: FaultPlace.Chest } f when f.Index < draft.Chests.Count: Mark(draft.Chests[f.Index].At); break;
            case { Place: FaultPlace.Bot }: _view.FaultMark.Show(draft.BotMinX, draft.BotStart.Y, draft.BotMaxX, draft.BotStart.Y); break;
            default: _view.FaultMark.Hide(); break;
        }
    }

    private void Mark(Vector2 at) => _view.FaultMark.Show(at.X, at.Y, at.X, at.Y);
}
