/*
 * Drives the UI focus through a headless host: keys, pad buttons, stick and pointer go in, and the
 * focused button, its visibility and the recorded clicks are checked. Screen builds the common
 * layout, whose buttons write their names into one click list, while Press and Stick feed input
 * and step the frames that let it take effect. StepLog captures the focus where the moves
 * themselves are to be counted rather than the buttons they reach. The host must be stepped
 * between a change of input or scene and the assertion on the focus.
 */
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.UI;

/// <summary>The keys' and the pad's focus: moved, pressed, kept off covered buttons, hidden by the pointer and by steering.</summary>
public class FocusTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so the list
    /// starts empty every time.
    /// </summary>
    private readonly List<string> _clicks = new();

    /// <summary>Four buttons in two rows, the last one first to take the focus, and a pop-up (inactive) whose dim covers them.</summary>
    private HeadlessHost Screen(out Dictionary<string, UiButton> buttons, out SceneObject popUp, bool withJoystick = false)
    {
        // Locals collect the results because a lambda cannot capture out parameters; they are
        // handed over once the scene is built.
        var made = new Dictionary<string, UiButton>();
        SceneObject popUpObject = null!;
        var host = TestWorld.Start(scene =>
        {
            scene.Ui.Focus.Enabled = true;
            var canvas = UiFixture.Canvas(scene);
            foreach (var (name, x, y) in new[] { ("A", 135f, 300f), ("B", 405f, 300f), ("C", 135f, 600f), ("D", 405f, 600f) })
                made[name] = UiFixture.Button(scene, name, canvas, new Vector2(x, y), new Vector2(160, 90), _clicks);
            // Priority beats creation and reading order: the focus starts on D at the lower right,
            // although A comes first in both.
            made["D"].FocusPriority = 1;
            // The stick's area spans y 800 to 960, clear of the lower button row, which ends at
            // 600 + 45 = 645.
            if (withJoystick)
                UiFixture.Widget(scene, "Stick", canvas, Vector2.Zero, new Vector2(0, 800), new Vector2(540, 160), image: false).AddComponent<VirtualJoystick>();

            // Created after the buttons under the same canvas, so its full-screen dim lies above
            // them once the pop-up is active.
            popUpObject = scene.CreateObject("PopUp", canvas);
            popUpObject.AddComponent<UiRect>(r => r.Stretch());
            UiFixture.Widget(scene, "Dim", popUpObject, Vector2.Zero, Vector2.Zero, new Vector2(540, 960));
            var ok = made["OK"] = UiFixture.Button(scene, "OK", popUpObject, new Vector2(270, 450), new Vector2(160, 90), _clicks);
            ok.IsBack = true;
            // Runs in addition to the action that records the name, so one press of OK both adds
            // to the list and closes the pop-up.
            ok.AddClickAction(() => popUpObject.SetActive(false));
            popUpObject.SetActive(false);
        });
        buttons = made;
        popUp = popUpObject;
        return host;
    }

    private static UiFocus Focus(HeadlessHost host) => host.Scene.Ui.Focus;

    /// <summary>A key pressed in a frame of its own: a frame first lets the last press's release in, which a new press of that key waits for.</summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.StepFrame();
        host.PressKey(key);
        host.StepFrame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheArrowsOrTheDpad_MoveTheFocusToTheNearestButtonThatWay_AndEnterOrAPressesIt(bool pad)
    {
        using var host = Screen(out var buttons, out _);
        host.StepFrame();
        Assert.Same(buttons["D"], Focus(host).Current);
        Assert.True(Focus(host).IsShown, "the focus shows from the start");

        void Move(Key key, GamepadButton button)
        {
            if (pad) host.PressGamepad(button);
            else Press(host, key);
        }
        // From D the moves go up to B and left to A; a second left stays on A, as nothing lies
        // that way and the focus does not wrap. Then down to C and right to D. Key.S and Key.D are
        // direction keys here, not button names.
        foreach (var (key, button, expected) in new[]
        {
            (Key.Up, GamepadButton.DpadUp, "B"), (Key.Left, GamepadButton.DpadLeft, "A"), (Key.Left, GamepadButton.DpadLeft, "A"),
            (Key.S, GamepadButton.DpadDown, "C"), (Key.D, GamepadButton.DpadRight, "D"),
        })
        {
            Move(key, button);
            Assert.Equal(expected, Focus(host).Current!.Object.Name);
        }
        Assert.Empty(_clicks);
        Move(Key.Enter, GamepadButton.South);
        Assert.Equal(["D"], _clicks);
        // The focus consumes the press it acts on, so game code that polls the same key or button
        // in that frame does not react as well.
        Assert.False(host.Runtime.Input.KeyWentDown(Key.Enter) || host.Runtime.Input.GamepadWentDown(GamepadButton.South), "the press is used up");
    }

    [Fact]
    public void Tab_StepsInReadingOrder_AndShiftTabBack()
    {
        using var host = Screen(out _, out _);
        host.StepFrame();
        var order = new List<string>();
        // The focus starts on D, the last in reading order, so the first Tab wraps round to A and
        // the fourth comes back to D.
        for (var i = 0; i < 4; i++)
        {
            Press(host, Key.Tab);
            order.Add(Focus(host).Current!.Object.Name);
        }
        Assert.Equal(["A", "B", "C", "D"], order);
        // Shift goes down and stays down, so it is still held in both frames that Press steps.
        host.KeyDown(Key.Shift);
        Press(host, Key.Tab);
        Assert.Equal("C", Focus(host).Current!.Object.Name);
    }

    [Fact]
    public void APopUp_TakesTheFocusFromTheButtonsItCovers_AndEscPressesItsBackButtonInsteadOfPausing()
    {
        using var host = Screen(out var buttons, out var popUp);
        host.StepFrame();
        popUp.SetActive(true);
        host.StepFrame();
        Assert.Same(buttons["OK"], Focus(host).Current);
        // A and B lie above OK, at y 300 against 450, but they are under the dim, so Up finds
        // nowhere to go.
        Press(host, Key.Up);
        Assert.Same(buttons["OK"], Focus(host).Current);

        Press(host, Key.Escape);
        Assert.Equal(["OK"], _clicks);
        Assert.False(popUp.ActiveSelf);
        Assert.False(host.Runtime.Input.KeyWentDown(Key.Escape), "the back press is used up");
        // One more frame lets the focus leave the closed pop-up and return to the uncovered
        // buttons.
        host.StepFrame();
        Assert.Same(buttons["D"], Focus(host).Current);

        // With no back button on the screen Esc is left to the game (the pause keys).
        Press(host, Key.Escape);
        Assert.True(host.Runtime.Input.KeyWentDown(Key.Escape));
        Assert.Equal(["OK"], _clicks);
    }

    [Fact]
    public void AScene_ThatLeavesTheFocusOff_KeepsEveryKey()
    {
        using var host = Screen(out _, out _);
        // Screen switches the focus on, so it is switched off here before the first frame runs.
        Focus(host).Enabled = false;
        Press(host, Key.Enter);
        Assert.True(host.Runtime.Input.KeyWentDown(Key.Enter));
        Assert.Empty(_clicks);
        Assert.False(Focus(host).IsShown);
    }

    [Fact]
    public void ThePointer_HidesTheFocus_AndTheNextKeyOnlyShowsItAgain()
    {
        using var host = Screen(out _, out _);
        host.StepFrame();
        // No button lies at (10, 10), as A begins at (55, 255): moving the pointer is enough to
        // hide the focus, without hovering over anything.
        host.PointerMove(new Vector2(10, 10));
        host.StepFrame();
        Assert.False(Focus(host).IsShown);

        Press(host, Key.Enter);
        Assert.True(Focus(host).IsShown);
        Assert.Empty(_clicks);
        // The first Enter was spent on showing the focus; with it visible, the same key now
        // presses D.
        Press(host, Key.Enter);
        Assert.Equal(["D"], _clicks);
    }

    [Fact]
    public void WhileAJoystickIsUp_TheKeysSteer_AndOnlyTabShowsTheFocus()
    {
        using var host = Screen(out var buttons, out _, withJoystick: true);
        host.StepFrame();
        Assert.False(Focus(host).IsShown);
        Press(host, Key.Up);
        // Up would have led from D to B, so an unchanged focus shows that the key went to steering
        // alone.
        Assert.Same(buttons["D"], Focus(host).Current);
        Press(host, Key.Space);
        Assert.True(host.Runtime.Input.KeyWentDown(Key.Space), "Space is left to the race");
        Assert.Empty(_clicks);

        Press(host, Key.Tab);
        Assert.True(Focus(host).IsShown);
        Press(host, Key.Space);
        // Only the number of clicks is checked, which leaves open which button had the focus after
        // Tab.
        Assert.Single(_clicks);
    }

    [Fact]
    public void AButtonThePointerPassesThrough_TakesTheFocusAndItsPress_TillAPopUpCoversIt()
    {
        using var host = Screen(out var buttons, out var popUp);
        var canvas = host.Scene.FindFirst<Canvas>()!.Object;
        var standIn = host.Scene.CreateObject("StandIn", canvas);
        // Covers (230, 420) to (310, 500), so the point probed below is its centre. The hit test
        // finds nothing there, yet the focus still accepts the button.
        standIn.AddComponent<UiRect>(r => r.Place(Vector2.Zero, new Vector2(230, 420), new Vector2(80, 80)));
        var button = standIn.AddComponent<UiButton>();
        button.CatchesPointer = false;
        button.AddClickAction(() => _clicks.Add("StandIn"));
        host.StepFrame();

        Assert.Null(host.Scene.Ui.HitTest(new Vector2(270, 460)));
        Focus(host).Focus(button);
        Assert.Same(button, Focus(host).Current);
        Press(host, Key.Enter);
        Assert.Equal(["StandIn"], _clicks);

        popUp.SetActive(true);
        host.StepFrame();
        // Asking for the covered button outright does not work either: the focus stays within the
        // pop-up, on OK.
        Focus(host).Focus(button);
        Assert.Same(buttons["OK"], Focus(host).Current);
    }

    /// <summary>The pad's left stick held at (x, y) for <paramref name="frames"/> frames.</summary>
    private static void Stick(HeadlessHost host, float x, float y, int frames = 2)
    {
        // The pad state stays as set until the next call, so stepping the host further afterwards
        // counts as holding the stick.
        host.Runtime.Input.SetGamepad(new Vector2(x, y), []);
        host.StepFrames(frames);
    }

    /// <summary>
    /// Receives the focus moves once passed to Capture and keeps them in order, so repeats can be
    /// counted even where no button lies that way. Presses and back are accepted and dropped.
    /// </summary>
    private sealed class StepLog : IFocusCaptor
    {
        public readonly List<FocusMove> Moves = new();
        public bool HoldsKeys => true;
        public void OnCapturedMove(FocusMove move) => Moves.Add(move);
        public void OnCapturedPress() { }
        public void OnCapturedBack() { }
    }

    [Fact]
    public void TheLeftStick_StepsOnceAPush_WhereItRestsNearTheEdge_ThenRepeatsOnlyWhenHeld()
    {
        using var host = Screen(out var buttons, out _);
        host.StepFrame();
        // Two frames of full push make one step, from D to B. Letting the stick return to zero
        // then readies it for the next push.
        Stick(host, 0f, 0.9f);
        Assert.Same(buttons["B"], Focus(host).Current);
        Stick(host, 0f, 0f);

        var log = new StepLog();
        Focus(host).Capture(log);
        // The push sags from 0.9 to 0.4 and rises to 0.8 without a second Up, because 0.4 still
        // belongs to the same push. The 15 frames must also stay short of the repeat delay.
        Stick(host, 0.05f, 0.9f, frames: 15);
        Stick(host, 0f, 0.4f, frames: 5);
        Stick(host, 0f, 0.8f, frames: 5);
        Assert.Equal([FocusMove.Up], log.Moves);
        // At (0.1, 0.1) the stick is close enough to the centre to end the push. The next one
        // leans right by 0.8 and down by only 0.3, so the larger axis decides and Right is logged.
        Stick(host, 0.1f, 0.1f);
        Stick(host, 0.8f, -0.3f);
        // Turned straight to another way, it steps at once.
        Stick(host, 0f, -0.9f, frames: 1);
        Assert.Equal([FocusMove.Up, FocusMove.Right, FocusMove.Down], log.Moves);

        // Held: again after 0.45 s, then every 0.15 s.
        host.StepSeconds(1.0);
        // One second has room for four repeats, at about 0.45, 0.60, 0.75 and 0.90 s, with the
        // next due at 1.05 s. With the first step that makes five Downs.
        Assert.Equal([FocusMove.Up, FocusMove.Right, FocusMove.Down, FocusMove.Down, FocusMove.Down, FocusMove.Down, FocusMove.Down], log.Moves);
    }

    [Fact]
    public void WhileAJoystickIsUp_TheStickSteers_AndAPushHeldPastItsEndMovesNoFocus()
    {
        using var host = Screen(out var buttons, out _, withJoystick: true);
        host.StepFrame();
        var joystick = host.Scene.FindFirst<VirtualJoystick>()!;
        Stick(host, 0f, 0.9f);
        Assert.True(joystick.Direction.Y > 0.8f, "the stick steers");
        Assert.Same(buttons["D"], Focus(host).Current);

        // The race ends under the held stick: the focus shows, and stays put however long the push is held.
        joystick.Object.SetActive(false);
        // A whole second outlasts the 0.45 s repeat delay, so a push carried over from steering
        // would show up as a step to B if it counted.
        host.StepSeconds(1.0);
        Assert.True(Focus(host).IsShown);
        Assert.Same(buttons["D"], Focus(host).Current);
        // Centring the stick ends the old push, and only then does a new one move the focus, left
        // from D to C.
        Stick(host, 0f, 0f);
        Stick(host, -0.9f, 0f);
        Assert.Same(buttons["C"], Focus(host).Current);
    }
}
