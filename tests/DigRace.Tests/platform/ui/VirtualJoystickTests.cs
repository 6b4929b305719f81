/*
 * Checks how the virtual joystick turns pointer, keys and pad stick into one direction, and when
 * it reports being held. Stick builds a joystick over the lower part of the screen and logs its
 * two events into a shared list. The tests feed input through the host and step a frame before
 * reading the direction, whose y points up while screen y points down.
 */
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.UI;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.UI;

public class VirtualJoystickTests
{
    private readonly List<string> _events = new();

    private HeadlessHost Stick(out VirtualJoystick stick, bool floating = true)
    {
        VirtualJoystick joystick = null!;
        var host = TestWorld.Start(scene =>
        {
            var area = scene.CreateObject("Stick", UiFixture.Canvas(scene));
            // Anchored to the bottom middle, the area spans y 560 to 960 across the full width,
            // with its centre at (270, 760).
            area.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(540, 400)));
            joystick = area.AddComponent<VirtualJoystick>(j =>
            {
                // The default window has scale 1, so 100 px of drag is full deflection and 50 px
                // gives 0.5.
                j.Radius = 100;
                j.Floating = floating;
            });
            joystick.Pressed += () => _events.Add("pressed");
            joystick.Released += () => _events.Add("released");
        });
        stick = joystick;
        return host;
    }

    [Fact]
    public void Drag_SetsDirection_YUp_ClampedToLengthOne_ReleaseReturnsToZero()
    {
        using var host = Stick(out var stick);
        host.PointerDown(new Vector2(270, 800));
        host.StepFrame();
        Assert.True(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);

        host.PointerMove(new Vector2(320, 800));
        host.StepFrame();
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);

        host.PointerMove(new Vector2(270, 500)); // 300 px up: far past the radius
        host.StepFrame();
        Assert.Equal(0f, stick.Direction.X, 4);
        Assert.Equal(1f, stick.Direction.Y, 4);

        // From the press point this is 200 px right and 200 px down, so the direction has positive
        // x and negative y, cut back to length one.
        host.PointerMove(new Vector2(470, 1000)); // outside the area and the window: still steering
        host.StepFrame();
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Assert.True(stick.Direction.X > 0 && stick.Direction.Y < 0);

        host.PointerUp(new Vector2(470, 1000));
        host.StepFrame();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(["pressed", "released"], _events);
    }

    [Theory]
    [InlineData(true, 300f, 800f)]
    [InlineData(false, 270f, 760f)]
    public void BaseSits_WherePressed_WhenFloating_ElseAtTheCentre(bool floating, float baseX, float baseY)
    {
        using var host = Stick(out var stick, floating);
        // Pressed away from the area's centre, so the two modes give different base positions.
        host.PointerDown(new Vector2(300, 800));
        host.StepFrame();
        Assert.Equal(new Vector2(baseX, baseY), stick.BaseScreenPosition);
    }

    [Fact]
    public void Keys_SteerAndCountAsHolding()
    {
        using var host = Stick(out var stick);
        // One arrow and one letter key, to show that both sets add up. The diagonal is normalised
        // to about (0.71, 0.71), so it is no faster than a straight push.
        host.KeyDown(Key.Right);
        host.KeyDown(Key.W);
        host.StepFrame();
        Assert.True(stick.IsHeld);
        Assert.Equal(Vector2.Normalize(new Vector2(1, 1)), stick.Direction);

        host.KeyUp(Key.W);
        host.StepFrame();
        Assert.Equal(new Vector2(1, 0), stick.Direction);
        host.KeyUp(Key.Right);
        host.StepFrame();
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Two keys went down and came up separately, but holding began and ended only once, so
        // each event fires once.
        Assert.Equal(["pressed", "released"], _events);
    }

    [Fact]
    public void GamepadStick_SteersPastTheDeadZone()
    {
        using var host = Stick(out var stick);
        // The stick's length here is about 0.14, inside the dead zone. The later push of 0.6 comes
        // through unchanged rather than rescaled.
        host.Runtime.Input.SetGamepad(new Vector2(0.1f, 0.1f), []);
        host.StepFrame();
        Assert.False(stick.IsHeld);
        host.Runtime.Input.SetGamepad(new Vector2(-0.6f, 0f), []);
        host.StepFrame();
        Assert.True(stick.IsHeld);
        Assert.Equal(new Vector2(-0.6f, 0f), stick.Direction);
    }

    [Fact]
    public void DeactivatingAHeldStick_ReleasesIt()
    {
        using var host = Stick(out var stick);
        host.PointerDown(new Vector2(270, 800));
        host.PointerMove(new Vector2(300, 800));
        host.StepFrame();
        // No frame is stepped after this call, so the direction must be cleared and the released
        // event raised during the deactivation itself.
        stick.Object.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(["pressed", "released"], _events);
    }
}
