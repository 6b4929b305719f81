// Stand-in for the two cameras until the real camera switch and follow replace it.
using System.Numerics;
using DigRace.Platform;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Race;

/// <summary>
/// Enables exactly one of the workshop and race cameras, and moves the race camera after the followed
/// object: a fixed step plus a share of the gap every physics step.
/// </summary>
public sealed class CameraController : Component
{
    internal float _speed = 0.05f;
    internal float _distanceSpeed = 0.12f;
    internal SceneObject _digCameraTransform = null!;
    internal Camera _assembleCamera = null!;
    internal Camera _digCamera = null!;
    internal Vector3 _diffrence = new(2f, -2.5f, 19f);
    internal Quaternion _diffrenceRotation = Quaternion.Identity;

    private SceneObject? _followTransform;
    private bool _needToFolow;

    public SceneObject? FollowTransform => _followTransform;

    protected override void OnCreate()
    {
        _assembleCamera.Enabled = false;
        _digCamera.Enabled = false;
    }

    public void ActivateAssembleCamera()
    {
        _assembleCamera.Enabled = true;
        _digCamera.Enabled = false;
    }

    public void ActivateDigCamera()
    {
        _assembleCamera.Enabled = false;
        _digCamera.Enabled = true;
    }

    public void SetFollowTransform(SceneObject target) => _followTransform = target;

    public void StartFollowPlayer() => _needToFolow = true;

    protected override void OnPhysicsStep()
    {
        if (!_needToFolow || _followTransform is null) return;
        var goal = _followTransform.Position + _diffrence;
        var position = _digCameraTransform.Position;
        var gap = Vector3.Distance(position, goal);
        var move = _speed + _distanceSpeed * gap;
        _digCameraTransform.Position = gap <= move ? goal : position + (goal - position) / gap * move;
        _digCameraTransform.Rotation = _diffrenceRotation;
    }
}
