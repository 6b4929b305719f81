using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Game.Workshop;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Race;

// Race preparation: the built machine becomes jointed parts, and the loss of parts is followed.
public sealed partial class PlayerMovementController
{
    private readonly List<FormConstructor> _forms = new();
    private readonly HashSet<PhysicsBody> _vehicleBodies = new();

    /// <summary>
    /// Prepares the machine the builder gathered under <paramref name="root"/> for the race: the root stands
    /// at the start point plus <paramref name="diffrence"/>; every other part is jointed to the neighbour
    /// the workshop linked it to (nearer the engine), given half that neighbour's mass and
    /// detached from the root, so only joints hold it; then every part is armed for the chain reaction,
    /// once. The root body, and with it every part, stays kinematic until steering begins.
    /// </summary>
    public void SetPlayerDrill(SceneObject root, System.Numerics.Vector3 diffrence)
    {
        var rootPart = root.Find<Destroyable>() ?? throw new InvalidOperationException(
            $"The machine's root '{root.Name}' carries no {nameof(Destroyable)}.");
        rootPart.onDestroy += OnRootLost;

        _rigidBody = root.Find<PhysicsBody>() ?? throw new InvalidOperationException(
            $"The machine's root '{root.Name}' carries no {nameof(PhysicsBody)}.");
        root.FindAllInChildren(_animators);
        _drillSpeedMultiplier = root.FindInChildren<SingleEngine>()?.DrillSpeedMultiplier ?? 1f;

        root.SetParent(null);
        root.Position = _playerStartPoint.Position + diffrence;

        root.FindAllInChildren(_forms);
        root.FindAllInChildren(_drills);
        root.FindAllInChildren(_destroyables);
        EqualiseDrillPower();
        root.FindAllInChildren(_boosters);

        _vehicleBodies.Clear();
        foreach (var form in _forms)
            if (form.Object.Find<PhysicsBody>() is { } body) _vehicleBodies.Add(body);

        // Until steering begins the parts are held as the root is, so no part is joined to a body unlike its own.
        var rootKinematic = _rigidBody.IsKinematic;
        foreach (var form in _forms)
        {
            var part = form.Object;
            _parts.Add(part);
            GameLayers.PutTreeOn(part, GameLayers.MachineParts);
            var body = part.Find<PhysicsBody>() ?? throw new InvalidOperationException($"The machine part '{part.Name}' carries no {nameof(PhysicsBody)}.");
            if (body == _rigidBody) continue;

            var joint = part.Find<FixedJoint>() ?? throw new InvalidOperationException($"The machine part '{part.Name}' carries no {nameof(FixedJoint)}.");
            var neighbour = NeighbourOnVehicle(form, body);
            joint.ConnectedBody = neighbour;
            joints.Add(joint);
            body.IsKinematic = rootKinematic;
            if (neighbour is not null) body.Mass = neighbour.Mass * 0.5f;
            part.SetParent(null);
        }
        foreach (var form in _forms) form.Remove();

        // Every part, detached ones included, is reported once and follows the neighbour it hangs on, so a lost
        // part takes its branch along. Armed from a copy: a part hanging on nothing falls at once, and its
        // report takes it off the list.
        Destroyable.ArmForRace(_destroyables.ToArray(), RemovePart);
    }

    /// <summary>
    /// The body the workshop linked the form to, when it belongs to another form of this vehicle. A link
    /// that is missing, stale or points at a form left in the workshop holds nothing: jointing to a
    /// kinematic workshop body would make the whole machine kinematic.
    /// </summary>
    private PhysicsBody? NeighbourOnVehicle(FormConstructor form, PhysicsBody own) =>
        form.ConnectedRigidbody is { } linked && linked != own && _vehicleBodies.Contains(linked) ? linked : null;

    /// <summary>Every drill head of the machine hits as hard as its strongest one.</summary>
    private void EqualiseDrillPower()
    {
        var power = 0f;
        foreach (var drill in _drills) power = MathF.Max(power, drill.GetPower());
        foreach (var drill in _drills) drill.SetPower(power);
    }

    private void OnRootLost(Destroyable root)
    {
        _mainGameController?.LevelLose(LossCause.EngineLost);
        _mainGameController?.LevelFinish();
    }

    /// <summary>A part was knocked off: it no longer counts, and the machine without drill heads has lost.</summary>
    private void RemovePart(Destroyable part)
    {
        if (!_destroyables.Remove(part)) return;
        var hadDrill = RacingMachine.LetGo(part.Object, _boosters, _animators, _drills);
        if (hadDrill && _drills.Count == 0)
        {
            _mainGameController?.LevelLose(LossCause.LastDrillLost);
            _mainGameController?.LevelFinish();
        }
    }
}
