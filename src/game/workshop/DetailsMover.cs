using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Platform.Animation;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Workshop;

/// <summary>
/// Moves forms with the pointer. A press on a placed form picks it up; a shop button hands over a form it
/// has just taken. While the pointer is held the form follows it on the drag plane; on release the form
/// snaps onto the grid or flies back, and the whole layout is evaluated again (<see cref="SetCorrect"/>).
/// </summary>
[SceneSingleton]
public sealed partial class DetailsMover : Component
{
    private const float PressRayLength = 1000f;
    private const string SpeedParameter = "Speed";

    private static readonly (int Row, int Column)[] Directions = [(0, 1), (0, -1), (1, 0), (-1, 0)];

    private Plane _plane;

    /// <summary>The drag plane's signed distance from the origin along +z: its points have depth −this.</summary>
    internal float _planePosition;

    /// <summary>Layers the press ray may hit: the forms' layer.</summary>
    internal int _layer;

    internal Camera? _assembleCamera;

    private FormConstructor? _form;
    private Vector3 _shift;

    private readonly List<FormConstructor> _forms = new();
    private readonly Queue<Cell> _queue = new();

    /// <summary>The form being dragged, if any.</summary>
    internal FormConstructor? Form => _form;

    protected override void OnCreate() => _plane = new Plane(Vector3.UnitZ, _planePosition);

    private Grid WorkshopGrid => Scene.RequireSingleton<Grid>();

    protected override void OnFirstFrame()
    {
        WorkshopGrid.Load();
        SetCorrect();
    }

    /// <summary>Starts dragging <paramref name="form"/> with the drag controller of its scene and highlights every cell where it could go.</summary>
    public static void SetForm(FormConstructor form)
    {
        var mover = form.Scene.RequireSingleton<DetailsMover>();
        // The pointer takes a part while the keys carry another: that one goes back to the shop.
        mover.SendCarriedBack();
        mover._form = form;
        form.ShowOwnLook();
        form.DrawOverPanels(true);
        mover.WorkshopGrid.SetGreenCell(form);
    }

    /// <summary>
    /// Where the ray of the camera now shown in <paramref name="scene"/>, through <paramref name="screenPoint"/>,
    /// meets that scene's drag plane.
    /// </summary>
    public static Vector3 CalculateUIPosition(Scene scene, Vector2 screenPoint)
    {
        var mover = scene.RequireSingleton<DetailsMover>();
        var camera = Camera.Current(scene) ?? throw new InvalidOperationException("No camera is enabled.");
        var ray = camera.ScreenPointToRay(screenPoint);
        Geometry.IntersectPlane(ray, mover.PlanePoint, mover._plane.Normal, out var distance);
        return ray.PointAt(distance);
    }

    private Vector3 PlanePoint => _plane.Normal * -_plane.D;

    protected override void OnFrame()
    {
        if (_assembleCamera is null) return;
        // A held form draws over the workshop's panels, but not over the pause menu.
        var overPanels = Runtime.Clock.TimeScale != 0f;
        if (_form is { } held && held.DrawsOverPanels != overPanels) held.DrawOverPanels(overPanels);
        var input = Runtime.Input;
        if (_carriedByKeys)
        {
            // The keys hold the form; a press of the pointer in the workshop takes over by sending it back.
            if (input.PointerWentDown && !Scene.Ui.IsPointerOverUi) SendCarriedBack();
            return;
        }
        var ray = _assembleCamera.ScreenPointToRay(input.PointerPosition);

        // A press on the HUD (a shop button handing over a form, a tab) is not a press in the workshop.
        if (input.PointerWentDown && !Scene.Ui.IsPointerOverUi &&
            Scene.Physics.Raycast(ray.Origin, ray.Direction, PressRayLength, _layer, out var hit))
        {
            _form = hit.Collider.Object.Find<FormConstructor>();
            if (_form is not null)
            {
                PickUp(_form);
                var position = _form.Object.Position;
                _shift = new Vector3(position.X - hit.Point.X, position.Y - hit.Point.Y, 0f);
                return;
            }
        }

        if (_form is null) return;

        if (input.PointerWentUp)
        {
            Release(_form);
            return;
        }

        if (Geometry.IntersectPlane(ray, PlanePoint, _plane.Normal, out var distance))
            _form.Object.Position = ray.PointAt(distance) + _shift;
    }

    /// <summary>A placed (or returning) form taken up: it gives up its cells, and every cell where it could go is lit.</summary>
    private void PickUp(FormConstructor form)
    {
        form.CatchReturnFlight();
        form.DrawOverPanels(true);
        form.ResetSelect();
        WorkshopGrid.SetGreenCell(form);
        form.SetEnable();
    }

    private void Release(FormConstructor form)
    {
        form.DrawOverPanels(false);
        form.Unselect();
        if (form.Type == BlockType.Engine && form.CanStay) SendBackOtherEngines(form);
        _form = null;
        SetCorrect();
    }

    /// <summary>Only one engine stays on the grid: the one just dropped.</summary>
    private void SendBackOtherEngines(FormConstructor kept)
    {
        ListForms();
        var engines = 0;
        foreach (var form in _forms)
            if (form.Type == BlockType.Engine) engines++;
        if (engines < 2) return;
        foreach (var form in _forms)
        {
            if (form.Type != BlockType.Engine || form == kept) continue;
            form.MoveToStart();
            form.ResetSelect();
        }
    }

    /// <summary>
    /// The layout evaluation. Every form is first marked not correct; then a breadth-first search from the
    /// root engine's cells through repeaters marks what is connected and links each touched part to the
    /// body of the form it touches; then every other part is marked correct when its own neighbour rule
    /// holds, in scene order, so a part marked earlier counts as a correct neighbour for the later ones.
    /// Last the cells are redrawn, the layout saved, the machine values and the shop page refreshed.
    /// </summary>
    private void SetCorrect()
    {
        ListForms();
        FormConstructor? engine = null;
        foreach (var form in _forms)
            if (form.Type == BlockType.Engine && form.CanStay)
            {
                engine = form;
                break;
            }

        foreach (var form in _forms)
        {
            form.Object.FindInChildren<AnimationController>()?.SetFloat(SpeedParameter, 0f);
            form.Object.Find<SingleBooster>()?.StopBoostParticles();
            form.SetDisable();
        }

        var multiplier = 0f;
        if (engine is not null)
        {
            multiplier = engine.Object.FindInChildren<SingleEngine>()?.DrillSpeedMultiplier ?? 0f;
            engine.Object.FindInChildren<AnimationController>()?.SetFloat(SpeedParameter, 1f);
            foreach (var cell in engine.Cells) _queue.Enqueue(cell);
        }
        SearchConnections();

        var game = Scene.Singleton<IGameController>();
        foreach (var form in _forms)
        {
            if ((form.Type & (BlockType.Engine | BlockType.Repeater)) != 0 || !form.Correct()) continue;
            if (form.CanStay && form.Object.FindInChildren<AnimationController>() is { } animation)
            {
                animation.SetFloat(SpeedParameter, multiplier);
                game?.SetFirstDrill();
            }
            if (form.CanStay && form.Object.Find<SingleBooster>() is { } booster)
            {
                game?.SetFirstBooster();
                booster.StartBoostParticles();
            }
            form.SetEnable();
        }

        var grid = WorkshopGrid;
        grid.SetAvailibleCell();
        grid.Save();
        grid.UpdatePowerValues(_forms.ToArray());
        game?.UpdateUI();
    }

    /// <summary>
    /// From the queued cells outward: every reached form is marked correct; a touching repeater not yet
    /// reached joins the search; every touching form that is not an engine and not yet correct is linked to
    /// the body of the reached form.
    /// </summary>
    private void SearchConnections()
    {
        var grid = WorkshopGrid;
        while (_queue.Count > 0)
        {
            var cell = _queue.Dequeue();
            var reached = cell.Form!;
            reached.SetEnable();
            foreach (var (dr, dc) in Directions)
            {
                var row = cell.Index.Row + dr;
                var col = cell.Index.Column + dc;
                if (grid.GetType(row, col) == BlockType.Repeater && !grid.IsCorrect(row, col))
                    foreach (var repeaterCell in grid[row, col].Form!.Cells) _queue.Enqueue(repeaterCell);
                if (grid.GetType(row, col) != BlockType.Engine && !grid.IsCorrect(row, col))
                    Link(grid[row, col], cell, reached);
            }
        }
    }

    private void Link(Cell neighbour, Cell cell, FormConstructor reached)
    {
        var body = reached.Object.Find<PhysicsBody>();
        if (neighbour.Form is { } form)
        {
            form.ConnectedRigidbody = body;
            return;
        }
        // A cell left marked by a form that has since moved away: nothing to link.
        var log = Runtime.Log;
        log.Warning($"No form to link at cell {neighbour.Index}: neighbour form is {neighbour.Form?.ToString() ?? "null"}");
        log.Warning($"Reached cell: {cell.Index}");
        log.Warning($"Reached form: {reached}");
        log.Warning($"Reached form's body: {body?.ToString() ?? "null"}");
    }

    /// <summary>Every form of the scene, in creation order.</summary>
    private void ListForms()
    {
        _forms.Clear();
        Scene.FindAll(_forms);
    }
}
