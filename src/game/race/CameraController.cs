using System.Numerics;
using DigRace.Game.Core;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Race;

/// <summary>
/// Switches between the workshop camera and the race camera, and moves the race camera after the followed
/// object: every physics step it closes a fixed distance plus a share of the gap, so it catches up fast
/// when far behind and settles softly when close. The move does not depend on the step length.
/// </summary>
/// <remarks>
/// Once a race is framed (<see cref="FrameRace"/>), the goal is moved across as little as it takes for the
/// player's whole machine to be in view, and for the bot too while it is near enough to fit beside it; and
/// wherever the goal is, the camera never stands where the player's machine is not whole in view.
/// </remarks>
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

    /// <summary>Units kept between a framed machine and the sides of the view, and the top and bottom.</summary>
    internal float _frameMargin = 0.75f;
    internal float _frameMarginTop = 2.5f;
    internal float _frameMarginBottom = 1f;

    /// <summary>Units of the way under the player's machine kept in view.</summary>
    internal float _wayBelow = 5f;

    private SceneObject? _followTransform;
    private Vector3 _followVector;
    private bool _needToFolow;
    private PlayerMovementController? _framedPlayer;
    private Bot? _framedBot;

    internal SceneObject? FollowTransform => _followTransform;

    /// <summary>The race camera, on while the race is shown.</summary>
    public Camera DigCamera => _digCamera;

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

    /// <summary>From now on the race view keeps <paramref name="player"/>'s machine whole, and <paramref name="bot"/>'s when it fits.</summary>
    public void FrameRace(PlayerMovementController player, Bot? bot)
    {
        _framedPlayer = player;
        _framedBot = bot;
    }

    /// <summary>
    /// Half the width and height of what the race camera sees at the depth of <paramref name="plane"/>, for the
    /// shape of the play area.
    /// </summary>
    public Vector2 HalfView(Vector3 plane)
    {
        var screen = Runtime.Screen;
        var aspect = screen.Height == 0 ? 1f : (float)screen.Width / screen.Height;
        var camera = _digCamera;
        var half = camera.Projection == CameraProjection.Perspective
            ? MathF.Abs(Vector3.Dot(plane - camera.Object.Position, camera.ViewDirection)) * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)
            : camera.OrthographicSize;
        return new Vector2(half * aspect, half);
    }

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
        var machine = default(Bounds);
        var framed = _framedPlayer is { IsRemoved: false } player && player.TryGetMachineBounds(out machine);
        if (framed) _followVector = Framed(_followVector, machine, includeBot: true);
        var position = _digCameraTransform.Position;
        var gap = Vector3.Distance(position, _followVector);
        var move = _speed + _distanceSpeed * gap;
        var next = gap <= move ? _followVector : position + (_followVector - position) / gap * move;
        // The goal only leads the camera: wherever the camera is on its way, the player's machine is whole in view.
        _digCameraTransform.Position = framed ? Framed(next, machine, includeBot: false) : next;
        _digCameraTransform.Rotation = _diffrenceRotation;
    }

    /// <summary>
    /// <paramref name="camera"/> moved as little as it takes to have <paramref name="machine"/> whole in view with
    /// the way under it, and the bot's machine as well when <paramref name="includeBot"/> and it fits beside.
    /// A machine larger than the view is centred.
    /// </summary>
    private Vector3 Framed(Vector3 camera, Bounds machine, bool includeBot)
    {
        var half = HalfView(machine.Center);
        // Where the camera may stand across and up: the box's far sides inside the view, less the margins, and
        // the view's bottom far enough under the machine to show where it is going.
        var across = Range(machine.Min.X, machine.Max.X, half.X, _frameMargin, _frameMargin);
        var up = Range(machine.Min.Y, machine.Max.Y, half.Y, _frameMarginBottom + _wayBelow, _frameMarginTop);
        if (includeBot && _framedBot is { IsRemoved: false } bot && bot.TryGetMachineBounds(out var other))
        {
            var acrossBoth = Overlap(across, Range(other.Min.X, other.Max.X, half.X, _frameMargin, _frameMargin));
            var upBoth = Overlap(up, Range(other.Min.Y, other.Max.Y, half.Y, _frameMarginBottom, _frameMarginTop));
            if (acrossBoth.Low <= acrossBoth.High && upBoth.Low <= upBoth.High) (across, up) = (acrossBoth, upBoth);
        }
        camera.X = Within(camera.X, across);
        camera.Y = Within(camera.Y, up);
        return camera;
    }

    /// <summary>Where the camera may stand on one axis so the span low..high shows, margins kept below and above.</summary>
    private static (float Low, float High) Range(float low, float high, float half, float below, float above) =>
        (high + above - half, low - below + half);

    private static (float Low, float High) Overlap((float Low, float High) a, (float Low, float High) b) =>
        (MathF.Max(a.Low, b.Low), MathF.Min(a.High, b.High));

    private static float Within(float value, (float Low, float High) range) =>
        range.Low <= range.High ? Math.Clamp(value, range.Low, range.High) : (range.Low + range.High) * 0.5f;
}
