// Stand-in for the machine builder until the workshop layout is turned into the real vehicle.
using System.Numerics;
using DigRace.Game.Race;
using DigRace.Platform;

namespace DigRace.Game.Workshop;

/// <summary>
/// Answers whether the layout may race and hands the race a vehicle. This version hands over a ready-made
/// vehicle from <see cref="_standInVehicle"/> instead of the workshop's parts.
/// </summary>
public sealed class DrillPowerController : Component
{
    /// <summary>Inactive template of the vehicle the race gets; its root is the engine.</summary>
    internal SceneObject? _standInVehicle;

    private PlayerMovementController? _playerMovementController;
    private Vector3 _diffrence;

    public Vector3 EngineToLowestDiffrence => _diffrence;

    protected override void OnCreate()
    {
        _playerMovementController = Find<PlayerMovementController>();
    }

    public bool CanBuildDrill()
    {
        // Only the first drill in the scene's listing of forms counts.
        foreach (var form in Scene.FindAll<FormConstructor>())
            if (form.Type == BlockType.Drill) return form.IsCorrect;
        return false;
    }

    public SceneObject BuildAndReturnEngine()
    {
        var template = _standInVehicle ?? throw new InvalidOperationException(
            $"{nameof(DrillPowerController)} has no vehicle template; set {nameof(_standInVehicle)} in the game scene.");
        _diffrence = Vector3.Zero;
        return Scene.Instantiate(template, template.Position, template.Rotation);
    }

    public void SetUpDrillPower(SceneObject engine)
    {
        _playerMovementController?.SetUpMovementSpeed(0f, 0);
    }
}
