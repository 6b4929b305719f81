using System.Numerics;
using DigRace.Game.Parts;
using DigRace.Game.Workshop;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Race;

/// <summary>
/// Turns the workshop layout into the player's vehicle when the race starts: says whether the layout may
/// race, gathers the correct forms under the engine and strips the workshop behaviour from every form,
/// measures where the engine sits against the machine's lowest row and rightmost column, and hands the
/// boosters' bonuses and the engine's drill multiplier to the race. The joints come afterwards, from the
/// player's machine control.
/// </summary>
public sealed class DrillPowerController : Component
{
    private PlayerMovementController _playerMovementController = null!;
    private Vector3 _diffrence;

    private readonly List<FormConstructor> _forms = new();

    /// <summary>Engine position minus the cell at (lowest occupied row, rightmost occupied column), in the screen plane.</summary>
    public Vector3 EngineToLowestDiffrence => _diffrence;

    protected override void OnCreate()
    {
        _playerMovementController = Find<PlayerMovementController>() ?? throw new InvalidOperationException(
            $"{nameof(DrillPowerController)} on '{Object.Name}' needs a {nameof(PlayerMovementController)} beside it on the same object.");
    }

    /// <summary>
    /// The first drill listed decides; other drills do not matter. A layout without an engine on the grid
    /// cannot race either: there would be nothing to build the vehicle around.
    /// </summary>
    public bool CanBuildDrill()
    {
        ListForms();
        if (RootEngine() is null) return false;
        foreach (var form in _forms)
            if (form.Type == BlockType.Drill) return form.IsCorrect;
        return false;
    }

    /// <summary>
    /// Puts every correct form under the engine's object (world poses kept), removes the form behaviour from
    /// every form (at the end of this frame, so the machine control still reads the links in this frame),
    /// stops the drag, and measures <see cref="EngineToLowestDiffrence"/>. Forms that are not correct stay in
    /// the workshop.
    /// </summary>
    public SceneObject BuildAndReturnEngine()
    {
        ListForms();
        var engine = RootEngine() ?? throw new InvalidOperationException(
            $"{nameof(BuildAndReturnEngine)} needs an engine on the grid; ask {nameof(CanBuildDrill)} first.");
        foreach (var form in _forms)
            if (form.Type != BlockType.Engine && form.IsCorrect) form.Object.SetParent(engine.Object);
        foreach (var form in _forms)
        {
            // A part still in the player's hand goes into the race like the others, under the HUD.
            form.DrawOverPanels(false);
            form.Remove();
        }
        // A drag in progress would otherwise end in a layout evaluation over forms that are gone, and save it.
        if (Scene.Singleton<DetailsMover>() is { } mover) mover.Enabled = false;

        _diffrence = MeasureEngineOffset();
        return engine.Object;
    }

    /// <summary>Every booster adds its bonuses to the player's speeds; every drill head gets the engine's multiplier.</summary>
    public void SetUpDrillPower(SceneObject engine)
    {
        var multiplier = engine.FindInChildren<SingleEngine>()?.DrillSpeedMultiplier ?? 1f;
        foreach (var booster in engine.FindAllInChildren<SingleBooster>())
            _playerMovementController.SetUpMovementSpeed(booster.BoosterMovementSpeedBuff, booster.BoosterRotationSpeedBuff);
        foreach (var drill in engine.FindAllInChildren<SingleDrill>())
            drill.SetupDrillSpeed(multiplier);
    }

    /// <summary>
    /// Scans the grid from its last cell backwards: the engine's cell visited last gives the engine's
    /// position, every other occupied cell raises the row and column maxima, taken separately. The cells lie
    /// just behind the drag plane, so only the offset in the screen plane is kept.
    /// </summary>
    private Vector3 MeasureEngineOffset()
    {
        var grid = Scene.RequireSingleton<Grid>();
        var enginePosition = Vector3.Zero;
        int lowestRow = 0, lastColumn = 0;
        for (var r = grid.Rows - 1; r >= 0; r--)
            for (var c = grid.Columns - 1; c >= 0; c--)
            {
                var cell = grid[r, c];
                if (cell.Type == 0) continue;
                if (cell.Type == BlockType.Engine)
                {
                    if (cell.Form is { } form) enginePosition = form.Object.Position;
                    continue;
                }
                lowestRow = Math.Max(lowestRow, r);
                lastColumn = Math.Max(lastColumn, c);
            }
        Runtime.Log.Info($"{lowestRow}, {lastColumn}");
        var offset = enginePosition - grid[lowestRow, lastColumn].Object.Position;
        return offset with { Z = 0f };
    }

    /// <summary>The engine the layout evaluation builds from: the first engine listed that holds all its cells.</summary>
    private FormConstructor? RootEngine()
    {
        foreach (var form in _forms)
            if (form.Type == BlockType.Engine && form.CanStay) return form;
        return null;
    }

    /// <summary>Every form of the scene, in creation order, as the layout evaluation lists them.</summary>
    private void ListForms()
    {
        _forms.Clear();
        Scene.FindAll(_forms);
    }
}
