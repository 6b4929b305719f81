using DigRace.Platform.Input;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.UI;

/// <summary>
/// Presses, releases and clicks of the pointer on colliders, sent to the components of the collider's object
/// that implement <see cref="IColliderPressHandler"/>, <see cref="IColliderReleaseHandler"/> or
/// <see cref="IColliderClickHandler"/>. Runs once per frame right after the UI has had the pointer: a press
/// the UI took (a widget that catches the pointer above the object) never reaches a collider.
/// </summary>
/// <remarks>
/// The collider is the nearest one, triggers included, on the ray of the camera the window shows through
/// the pointer, up to that camera's far plane, among the layers in <see cref="LayerMask"/>. A release goes to
/// the collider that was pressed; a click follows it when the release's ray meets that same collider.
/// The ray is cast only in frames in which the pointer went down or up.
/// </remarks>
public sealed class ColliderClicks : ISceneSystem
{
    private Collider? _pressed;
    private ColliderPointerEvent _press;

    /// <summary>Layers whose colliders take clicks.</summary>
    public int LayerMask { get; set; } = Physics.LayerMask.All;

    void ISceneSystem.OnInput(Scene scene, InputState input) => Dispatch(scene, input);

    internal void Dispatch(Scene scene, InputState input)
    {
        if (_pressed is { } held && (held.IsDead || held.Scene != scene)) _pressed = null;

        if (input.PointerWentDown && !scene.Ui.IsPointerOverUi && Cast(scene, input, out var hit))
        {
            _pressed = hit.Collider;
            _press = new ColliderPointerEvent(hit.Collider, hit.Point, input.PointerPosition);
            HandlerDispatch.Send<IColliderPressHandler, ColliderPointerEvent>(_pressed.Object, _press, static (h, e) => h.OnColliderPress(e), nameof(IColliderPressHandler.OnColliderPress));
        }

        if (input.PointerWentUp && _pressed is { } pressed)
        {
            _pressed = null;
            var release = _press with { ScreenPosition = input.PointerPosition };
            HandlerDispatch.Send<IColliderReleaseHandler, ColliderPointerEvent>(pressed.Object, release, static (h, e) => h.OnColliderRelease(e), nameof(IColliderReleaseHandler.OnColliderRelease));
            if (Cast(scene, input, out var over) && over.Collider == pressed)
                HandlerDispatch.Send<IColliderClickHandler, ColliderPointerEvent>(pressed.Object, release, static (h, e) => h.OnColliderClick(e), nameof(IColliderClickHandler.OnColliderClick));
        }
    }

    private bool Cast(Scene scene, InputState input, out RayHit hit)
    {
        hit = default;
        if (!scene.HasPhysics || Camera.Current(scene) is not { } camera) return false;
        var ray = camera.ScreenPointToRay(input.PointerPosition);
        return scene.Physics.Raycast(ray, camera.Far, LayerMask, out hit, hitTriggers: true);
    }
}
