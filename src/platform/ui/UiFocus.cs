using System.Numerics;
using DigRace.Platform.Input;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.UI;

/// <summary>
/// The keyboard's and the pad's way to the buttons: one button of the screen holds the focus. The arrows, WASD,
/// the d-pad and the left stick (a step a push, <see cref="StickSteps"/>) move it to the nearest button that way,
/// Tab (Shift+Tab) to the next (previous) one in reading order; Enter, Space and the pad's A press it; Esc and the
/// pad's B press a back button on the screen, if there is one. The keys this takes are used up for the frame
/// (<see cref="InputState.Consume(Key)"/>).
/// </summary>
/// <remarks>
/// A button can hold the focus while it is active, interactable (or has a press handler of its own, as a locked
/// shop button does) and is what the pointer would hit at its centre: a button under a pop-up's dim cannot. A
/// button the pointer passes through (<see cref="UiButton.CatchesPointer"/>) can while nothing that catches the
/// pointer covers its centre. When the focused button stops being one, the focus goes to the screen's first
/// button: the one with the highest <see cref="UiButton.FocusPriority"/>, the first in reading order among equals.
/// The focus is shown from the start; the pointer hides it when it moves or presses, and the next key shows it
/// again where it was, doing nothing else. While a joystick is up and in reach (not under a pop-up) the arrows
/// and the stick steer, so they leave the focus alone, and it hides until the joystick goes or is covered (the
/// pause menu, a part offer, the end of the race) or Tab shows it.
/// </remarks>
public sealed class UiFocus
{
    private readonly UiSystem _ui;
    private readonly List<UiButton> _buttons = new();

    private readonly Comparison<UiButton> _inReadingOrder;
    private float _rowHeight;

    internal UiFocus(UiSystem ui)
    {
        _ui = ui;
        _inReadingOrder = (a, b) =>
        {
            var (pa, pb) = (Centre(a), Centre(b));
            var byRow = MathF.Floor(pa.Y / _rowHeight).CompareTo(MathF.Floor(pb.Y / _rowHeight));
            return byRow != 0 ? byRow : pa.X.CompareTo(pb.X);
        };
    }

    /// <summary>
    /// Off until the scene turns it on, so a scene that reads the keys in its own way (the level editor) keeps
    /// them all; while off the focus takes no key and is not shown.
    /// </summary>
    public bool Enabled { get; set; }

    /// <summary>The button with the focus; null when the screen has none.</summary>
    public UiButton? Current { get; private set; }

    /// <summary>Whether the focus is to be drawn.</summary>
    public bool IsShown => Enabled && ShownWhen(_steering);

    /// <summary>The pointer moved or pressed since the last key of the focus: the focus hides until the next one.</summary>
    private bool _pointerInUse;

    /// <summary>Tab showed the focus while a joystick is up, where it is hidden otherwise.</summary>
    private bool _shownWhileSteering;

    private bool _steering;

    private readonly StickSteps _stick = new();

    /// <summary>What the keys steer instead of the focus, if anything.</summary>
    public IFocusCaptor? Captor { get; private set; }

    /// <summary>A captor holds the keys now: the focus leaves them alone.</summary>
    public bool IsCaptured => Captor is { HoldsKeys: true };

    /// <summary>Gives the focus to <paramref name="button"/>, where it can take it.</summary>
    public void Focus(UiButton button)
    {
        if (CanFocus(button)) Current = button;
    }

    /// <summary>From now on the keys' moves, presses and backs go to <paramref name="captor"/>.</summary>
    public void Capture(IFocusCaptor captor) => Captor = captor;

    /// <summary><paramref name="captor"/> lets go of the keys; the focus takes them back.</summary>
    public void Release(IFocusCaptor captor)
    {
        if (Captor == captor) Captor = null;
    }

    private static readonly Key[] MoveKeys = [Key.Up, Key.W, Key.Down, Key.S, Key.Left, Key.A, Key.Right, Key.D];
    private static readonly GamepadButton[] MovePad = [GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight];
    private static readonly Key[] PressKeys = [Key.Enter, Key.Space];
    private static readonly Key[] BackKeys = [Key.Escape];
    private static readonly GamepadButton[] PressPad = [GamepadButton.South];
    private static readonly GamepadButton[] BackPad = [GamepadButton.East];

    internal void Update(InputState input, bool steering)
    {
        if (!Enabled) return;
        if (input.PointerWentDown || input.PointerMoved) _pointerInUse = true;
        if (!steering || _pointerInUse) _shownWhileSteering = false;
        _steering = steering;

        // The stick is read every frame, to know a push from one held since before.
        var stickStep = _stick.Read(input.GamepadStick, _ui.Scene.Runtime.Clock.UnscaledTime, canStep: IsCaptured || !steering);
        var move = ReadMove(input) ?? stickStep;
        var tab = input.KeyWentDown(Key.Tab);
        var press = input.KeyWentDown(Key.Enter) || input.KeyWentDown(Key.Space) || input.GamepadWentDown(GamepadButton.South);
        var back = input.KeyWentDown(Key.Escape) || input.GamepadWentDown(GamepadButton.East);

        if (Captor is { HoldsKeys: true } captor)
        {
            Consume(input, MoveKeys, MovePad);
            Consume(input, PressKeys, PressPad);
            Consume(input, BackKeys, BackPad);
            if (move is not null || press || back) _pointerInUse = false;
            if (move is { } step) captor.OnCapturedMove(step);
            if (press) captor.OnCapturedPress();
            if (back) captor.OnCapturedBack();
            return;
        }
        // Esc and B are the pause keys too: they are used here only where a back button takes them.
        if (back && BackButton() is { } backButton)
        {
            Consume(input, BackKeys, BackPad);
            backButton.Click();
        }
        if (back) _pointerInUse = false;

        if (Current is { } current && !CanFocus(current)) Current = null;
        Current ??= FirstButton();
        if (Current is null) return;

        // While a joystick is up the arrows steer, and Enter, Space and A are the race's until Tab shows the focus.
        var wasShown = ShownWhen(steering);
        if (move is { } way && !steering)
        {
            Consume(input, MoveKeys, MovePad);
            if (wasShown && !MovedInside(Current, way)) Current = Nearest(Current, way) ?? Current;
            _pointerInUse = false;
        }
        if (tab)
        {
            input.Consume(Key.Tab);
            if (wasShown) Current = Step(input.IsKeyHeld(Key.Shift) ? -1 : +1) ?? Current;
            _pointerInUse = false;
            _shownWhileSteering = steering;
        }
        if (press && wasShown)
        {
            Consume(input, PressKeys, PressPad);
            Press(Current);
        }
        else if (press && !steering)
        {
            Consume(input, PressKeys, PressPad);
            _pointerInUse = false;
        }
    }

    private bool ShownWhen(bool steering) => !_pointerInUse && (!steering || _shownWhileSteering);

    /// <summary>The step of the arrows, WASD or the d-pad that went down this frame, if any.</summary>
    private static FocusMove? ReadMove(InputState input)
    {
        if (input.KeyWentDown(Key.Up) || input.KeyWentDown(Key.W) || input.GamepadWentDown(GamepadButton.DpadUp)) return FocusMove.Up;
        if (input.KeyWentDown(Key.Down) || input.KeyWentDown(Key.S) || input.GamepadWentDown(GamepadButton.DpadDown)) return FocusMove.Down;
        if (input.KeyWentDown(Key.Left) || input.KeyWentDown(Key.A) || input.GamepadWentDown(GamepadButton.DpadLeft)) return FocusMove.Left;
        if (input.KeyWentDown(Key.Right) || input.KeyWentDown(Key.D) || input.GamepadWentDown(GamepadButton.DpadRight)) return FocusMove.Right;
        return null;
    }

    private static void Consume(InputState input, Key[] keys, GamepadButton[] pad)
    {
        foreach (var key in keys) input.Consume(key);
        foreach (var button in pad) input.Consume(button);
    }

    private static bool MovedInside(UiButton button, FocusMove move)
    {
        var components = button.Object.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IFocusMoveHandler handler && components[i].IsActiveAndEnabled && handler.OnFocusMove(move)) return true;
        return false;
    }

    private static void Press(UiButton button)
    {
        var components = button.Object.Components;
        // A copy: a handler may add or remove components, or hide the button.
        foreach (var component in components.ToArray())
            if (component is IFocusPressHandler handler && component.IsActiveAndEnabled) handler.OnFocusPress();
    }

    private bool CanFocus(UiButton button)
    {
        if (button.IsDead || !button.IsActiveAndEnabled || !button.Object.ActiveInHierarchy) return false;
        if (!button.IsInteractable && !HasOwnPressHandler(button)) return false;
        if (button.Object.Find<UiRect>() is not { } rect || CanvasGroup.EffectiveAlpha(button.Object) <= 0.05f) return false;
        // A button the pointer passes through is in reach while nothing that catches the pointer covers its centre.
        return _ui.HitTest(rect.ScreenCenter) is { } hit ? IsSelfOrInside(hit.Object, button.Object) : !button.CatchesPointer;
    }

    private static bool HasOwnPressHandler(UiButton button)
    {
        var components = button.Object.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IFocusPressHandler and not UiButton && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool IsSelfOrInside(SceneObject node, SceneObject button)
    {
        for (var at = node; at is not null; at = at.Parent)
            if (at == button) return true;
        return false;
    }

    /// <summary>The buttons that can take the focus now, in reading order: by rows from the top, each row from the left.</summary>
    private List<UiButton> Buttons()
    {
        _buttons.Clear();
        var widgets = _ui.WidgetsInDrawOrder();
        for (var i = 0; i < widgets.Count; i++)
            if (widgets[i].Object.Find<UiButton>() is { } button && CanFocus(button)) _buttons.Add(button);
        _rowHeight = RowHeight;
        _buttons.Sort(_inReadingOrder);
        return _buttons;
    }

    /// <summary>Buttons whose centres lie this close in height (reference units) read as one row.</summary>
    private float RowHeight => 12f * UiLayout.Scale(_ui.Scene.Runtime.Screen);

    private static Vector2 Centre(UiButton button) => button.Object.Find<UiRect>()!.ScreenCenter;

    private UiButton? FirstButton()
    {
        UiButton? first = null;
        foreach (var button in Buttons())
            if (first is null || button.FocusPriority > first.FocusPriority) first = button;
        return first;
    }

    private UiButton? BackButton()
    {
        foreach (var button in Buttons())
            if (button.IsBack) return button;
        return null;
    }

    private UiButton? Step(int direction)
    {
        var buttons = Buttons();
        if (buttons.Count == 0) return null;
        var at = Current is null ? -1 : buttons.IndexOf(Current);
        if (at < 0) return buttons[direction > 0 ? 0 : buttons.Count - 1];
        return buttons[(at + direction + buttons.Count) % buttons.Count];
    }

    /// <summary>
    /// The button the move leads to: of those whose centre lies that way, the ones in line with this one (their
    /// extent across the move overlaps its own) come first; among them, or among all when none is in line, the
    /// nearest, where a step sideways counts twice as much as one straight on. Null at the screen's edge.
    /// </summary>
    private UiButton? Nearest(UiButton from, FocusMove move)
    {
        var origin = Centre(from);
        var span = from.Object.Find<UiRect>()!.ScreenRect;
        var vertical = move is FocusMove.Up or FocusMove.Down;
        var way = move switch
        {
            FocusMove.Up => new Vector2(0f, -1f),
            FocusMove.Down => new Vector2(0f, 1f),
            FocusMove.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        UiButton? best = null;
        var bestScore = (InLine: false, Distance: float.MaxValue);
        foreach (var button in Buttons())
        {
            if (button == from) continue;
            var offset = Centre(button) - origin;
            var along = Vector2.Dot(offset, way);
            if (along < 1f) continue;
            var rect = button.Object.Find<UiRect>()!.ScreenRect;
            var inLine = vertical ? rect.Left < span.Right && rect.Right > span.Left : rect.Top < span.Bottom && rect.Bottom > span.Top;
            var distance = along + 2f * MathF.Abs(offset.X * way.Y - offset.Y * way.X);
            if ((inLine && !bestScore.InLine) || (inLine == bestScore.InLine && distance < bestScore.Distance))
                (best, bestScore) = (button, (inLine, distance));
        }
        return best;
    }
}
