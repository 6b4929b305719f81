// Stand-in for the two cameras until the real camera switch and follow replace it.
using System.Numerics;
using DigRace.Platform;

namespace DigRace.Game.Race;

/// <summary>
/// Switches between the workshop view and the race view by activating their objects, and keeps the race
/// view at a fixed offset from the followed object.
/// </summary>
public sealed class CameraController : Component
{
    internal SceneObject? _assembleCamera;
    internal SceneObject? _digCamera;
    internal Vector3 _diffrence = new(0f, 0f, -12f);

    private SceneObject? _followTransform;
    private bool _needToFolow;

    public SceneObject? FollowTransform => _followTransform;
    public bool IsDigCameraActive => _digCamera?.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        _assembleCamera?.SetActive(false);
        _digCamera?.SetActive(false);
    }

    public void ActivateAssembleCamera()
    {
        _assembleCamera?.SetActive(true);
        _digCamera?.SetActive(false);
    }

    public void ActivateDigCamera()
    {
        _assembleCamera?.SetActive(false);
        _digCamera?.SetActive(true);
    }

    public void SetFollowTransform(SceneObject target) => _followTransform = target;

    public void StartFollowPlayer() => _needToFolow = true;

    protected override void OnPhysicsStep()
    {
        if (!_needToFolow || _followTransform is null || _digCamera is null) return;
        _digCamera.Position = _followTransform.Position + _diffrence;
    }
}
