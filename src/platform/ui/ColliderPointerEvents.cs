using System.Numerics;
using DigRace.Platform.Physics;

namespace DigRace.Platform.UI;

/// <summary>
/// The pointer on a collider. <see cref="Point"/> is where the camera's ray met the collider when it was pressed.
/// </summary>
public readonly record struct ColliderPointerEvent(Collider Collider, Vector3 Point, Vector2 ScreenPosition);

/// <summary>A component on a collider's object that wants presses on that collider.</summary>
public interface IColliderPressHandler
{
    void OnColliderPress(ColliderPointerEvent e);
}

/// <summary>Gets the release of a press on its object's collider, wherever the pointer is released.</summary>
public interface IColliderReleaseHandler
{
    void OnColliderRelease(ColliderPointerEvent e);
}

/// <summary>Gets a click: a press and a release on the same collider.</summary>
public interface IColliderClickHandler
{
    void OnColliderClick(ColliderPointerEvent e);
}
