using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Platform;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Race;

/// <summary>
/// Switches between the workshop camera and the race camera, and moves the race camera after the followed
/// object: every physics step it closes a fixed distance plus a share of the gap, so it catches up fast
/// when far behind and settles softly when close. The move does not depend on the step length.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>Fixed part of the race camera's move per physics step, in units.</summary>
    internal float _speed = 0.05f;

    /// <summary>Share of the remaining gap added to the move per physics step.</summary>
    internal float _distanceSpeed = 0.12f;

    [Required] internal SceneObject _digCameraTransform = null!;
    [Required] internal Camera _assembleCamera = null!;
    [Required] internal Camera _digCamera = null!;

    /// <summary>The race camera's offset from the followed object.</summary>
    internal Vector3 _diffrence = new(2f, -2.5f, 19f);
    internal Quaternion _diffrenceRotation = Quaternion.Identity;

    private SceneObject? _followTransform;
    private Vector3 _followVector;
    private bool _needToFolow;

    internal SceneObject? FollowTransform => _followTransform;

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

    /// <summary>Follows the object tagged "Player" and jumps the race camera to it at once.</summary>
    public void SetPlayer()
    {
        var player = Scene.FindWithTag(TagManager.GetTag(TagType.Player));
        if (player is null) return;
        _followTransform = player;
        _digCameraTransform.SetPose(player.Position + _diffrence, _diffrenceRotation);
    }

    protected override void OnPhysicsStep()
    {
        if (!_needToFolow || _followTransform is null) return;
        _followVector = _followTransform.Position + _diffrence;
        var position = _digCameraTransform.Position;
        var gap = Vector3.Distance(position, _followVector);
        var move = _speed + _distanceSpeed * gap;
        _digCameraTransform.Position = gap <= move ? _followVector : position + (_followVector - position) / gap * move;
        _digCameraTransform.Rotation = _diffrenceRotation;
    }
}
