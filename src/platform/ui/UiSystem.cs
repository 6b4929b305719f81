using System.Numerics;
using DigRace.Platform.Input;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.UI;

/// <summary>
/// The scene's UI: its canvases in drawing order and the routing of the pointer to widgets. Once per frame
/// (after first-frame callbacks, before physics) a press goes to the topmost widget under the pointer that
/// catches it, or to the nearest parent with a press handler; drags and the release go to the widget that
/// took the press. Then the keys and the pad move and press the focus (<see cref="UiFocus"/>), and the
/// joysticks read them.
/// </summary>
public sealed class UiSystem : ISceneSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sortedCanvases = new();
    private readonly List<VirtualJoystick> _joysticks = new();
    private readonly List<UiRect> _drawOrder = new();

    internal UiSystem(Scene scene)
    {
        Scene = scene;
        Focus = new UiFocus(this);
    }

    public Scene Scene { get; }

    /// <summary>The keys' and the pad's focus on the buttons.</summary>
    public UiFocus Focus { get; }

    /// <summary>The topmost widget under the pointer this frame.</summary>
    public UiRect? Hovered { get; private set; }

    /// <summary>The widget holding the current press, until its release.</summary>
    public UiRect? PressedWidget { get; private set; }

    /// <summary>Raised as any button of the scene is clicked, before its own click actions run.</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void OnButtonClicked(UiButton button) => ButtonClicked?.Invoke(button);

    /// <summary>The pointer is over a widget or holds a press that began on one: world presses should be ignored.</summary>
    public bool IsPointerOverUi => Hovered is not null || PressedWidget is not null;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(VirtualJoystick joystick)
    {
        if (!_joysticks.Contains(joystick)) _joysticks.Add(joystick);
    }

    internal void Unregister(VirtualJoystick joystick) => _joysticks.Remove(joystick);

    /// <summary>Active canvases in drawing order: camera canvases, then overlays, each by sort order.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        _sortedCanvases.Clear();
        _sortedCanvases.AddRange(_canvases);
        StableSort.Sort(_sortedCanvases, static (a, b) => DrawsAfter(a, b));
        return _sortedCanvases;
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        var modeA = a.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
        var modeB = b.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
        return modeA != modeB ? modeA > modeB : a.SortOrder > b.SortOrder;
    }

    /// <summary>Every active widget in drawing order: canvases in order, each tree depth first (later siblings on top).</summary>
    public IReadOnlyList<UiRect> WidgetsInDrawOrder()
    {
        _drawOrder.Clear();
        var canvases = CanvasesInDrawOrder();
        for (var i = 0; i < canvases.Count; i++) Collect(canvases[i].Object, isCanvasRoot: true);
        return _drawOrder;
    }

    private void Collect(SceneObject obj, bool isCanvasRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsRemoved) return;
        // A nested canvas is drawn in its own turn.
        if (!isCanvasRoot && obj.Has<Canvas>()) return;
        if (obj.Find<UiRect>() is { } rect) _drawOrder.Add(rect);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], isCanvasRoot: false);
    }

    /// <summary>The topmost widget at <paramref name="screenPoint"/> that catches the pointer, or null.</summary>
    public UiRect? HitTest(Vector2 screenPoint)
    {
        var widgets = WidgetsInDrawOrder();
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            var rect = widgets[i];
            if (CatchesPointer(rect.Object) && rect.Contains(screenPoint) && CanvasGroup.AllowsPointer(rect.Object)) return rect;
        }
        return null;
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IRaycastTarget { RaycastTarget: true } && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    void ISceneSystem.OnInput(Scene scene, InputState input) => DispatchPointer(input);

    internal void DispatchPointer(InputState input)
    {
        var position = input.PointerPosition;
        Hovered = HitTest(position);

        if (PressedWidget is { } held && (held.IsDead || !held.Object.ActiveInHierarchy)) PressedWidget = null;

        if (input.PointerWentDown && Hovered is { } target)
        {
            var handler = NearestWith<IPointerPressHandler>(target.Object);
            var receiver = handler?.Find<UiRect>() ?? target;
            PressedWidget = receiver;
            var e = new PointerEvent(position, target);
            HandlerDispatch.Send<IPointerPressHandler, PointerEvent>(receiver.Object, e, static (h, e) => h.OnPointerPress(e), nameof(IPointerPressHandler.OnPointerPress));
        }
        else if (input.PointerHeld && PressedWidget is { } dragged)
        {
            HandlerDispatch.Send<IPointerDragHandler, PointerEvent>(dragged.Object, new PointerEvent(position, Hovered), static (h, e) => h.OnPointerDrag(e), nameof(IPointerDragHandler.OnPointerDrag));
        }

        if (input.PointerWentUp && PressedWidget is { } pressed)
        {
            PressedWidget = null;
            HandlerDispatch.Send<IPointerReleaseHandler, PointerEvent>(pressed.Object, new PointerEvent(position, Hovered), static (h, e) => h.OnPointerRelease(e), nameof(IPointerReleaseHandler.OnPointerRelease));
        }

        Focus.Update(input, steering: IsAJoystickInReach());
        for (var i = _joysticks.Count - 1; i >= 0 && i < _joysticks.Count; i--) _joysticks[i].SampleDevices(input);
    }

    /// <summary>A joystick is up and not under a pop-up: what the pointer would hit at its centre is the joystick.</summary>
    private bool IsAJoystickInReach()
    {
        for (var i = 0; i < _joysticks.Count; i++)
        {
            var stick = _joysticks[i].Object;
            if (stick.Find<UiRect>() is not { } rect) continue;
            for (var node = HitTest(rect.ScreenCenter)?.Object; node is not null; node = node.Parent)
                if (node == stick) return true;
        }
        return false;
    }

    private static SceneObject? NearestWith<T>(SceneObject start) where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            if (Has<T>(node)) return node;
            if (node.Has<Canvas>()) return null;
        }
        return null;
    }

    private static bool Has<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }
}

public static class UiOfScene
{
    extension(Scene scene)
    {
        /// <summary>The scene's UI: its canvases and where the pointer goes.</summary>
        public UiSystem Ui => scene.Systems.Get<UiSystem>();
    }
}
