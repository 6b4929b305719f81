using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.UI;

/// <summary>
/// A clickable widget. A click is a press and a release both on this button while it is interactable; a
/// release anywhere else cancels. The button tints the <see cref="UiImage"/> on its object with its look.
/// </summary>
public sealed class UiButton : Component, IPointerPressHandler, IPointerReleaseHandler, IRaycastTarget, IFocusPressHandler
{
    private List<Action> _clickActions = new();

    public bool Interactable { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.94f, 0.94f, 0.94f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Where the keys' focus goes first on a screen: the button with the highest number (see <see cref="UiFocus"/>).</summary>
    public int FocusPriority { get; set; }

    /// <summary>Esc and the pad's B press this button while it is on the screen: it closes what it is on.</summary>
    public bool IsBack { get; set; }

    /// <summary>
    /// False for a button that stands on the HUD for something in the world that the pointer reaches itself (a
    /// part on the workshop's grid): the pointer passes through it, and the keys' focus can still reach and press it.
    /// </summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>Held down by the pointer since a press on it.</summary>
    public bool IsPressed { get; private set; }

    public bool IsHovered => Scene.Ui.Hovered is { } hovered && IsSelfOrInside(hovered);

    /// <summary>Interactable, and no canvas group above it forbids interaction.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(Object);

    bool IRaycastTarget.RaycastTarget => CatchesPointer;

    public Color CurrentTint =>
        !IsInteractable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered || IsPressed ? HoverColor
        : NormalColor;

    public void AddClickAction(Action action) => _clickActions.Add(action);

    /// <summary>Runs the click actions as a click would, for keys and gamepad buttons that stand in for the pointer.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        Scene.Ui.OnButtonClicked(this);
        // A copy, so an action may add or remove actions.
        foreach (var action in _clickActions.ToArray()) action();
    }

    void IFocusPressHandler.OnFocusPress() => Click();

    void IPointerPressHandler.OnPointerPress(PointerEvent e) => IsPressed = IsInteractable;

    void IPointerReleaseHandler.OnPointerRelease(PointerEvent e)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && e.Target is { } target && IsSelfOrInside(target)) Click();
    }

    private bool IsSelfOrInside(UiRect widget)
    {
        for (var node = widget.Object; node is not null; node = node.Parent)
            if (node == Object) return true;
        return false;
    }

    protected override void OnCopied() => _clickActions = new List<Action>();

    protected override void OnDeactivate() => IsPressed = false;
}
