using System.Numerics;

namespace DigRace.Platform.UI;

/// <summary>A pointer press, drag or release on a widget. <see cref="Target"/>: the topmost widget under the pointer, if any.</summary>
public readonly record struct PointerEvent(Vector2 Position, UiRect? Target);

/// <summary>A component on a widget's object that wants the press on that widget (or on a child with no handler of its own).</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEvent e);
}

/// <summary>Gets the release of a press that this widget received, wherever the pointer is released.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEvent e);
}

/// <summary>Gets the pointer's position every frame while a press this widget received is held.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEvent e);
}

/// <summary>A component that makes its widget catch the pointer.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
}
