using System.Numerics;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Hosting;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.Race;

/// <summary>
/// A small workshop (see <see cref="TestWorkshop"/>) with the race's controller object beside it: the machine
/// builder, the player's machine control with a joystick steered by keys, and a start point well below the
/// grid, stepped one physics step per frame. <see cref="Build"/> turns the layout into the vehicle the way the race start does, in one frame.
/// </summary>
internal sealed class TestMachine : IDisposable
{
    public static readonly Vector3 StartPoint = new(0f, -20f, 0f);

    /// <summary>The frame time: one physics step per frame, so a test counts steps in frames.</summary>
    public const float Step = 0.02f;

    private TestMachine(TestWorkshop workshop) => Workshop = workshop;

    /// <param name="configure">Sets designer values of the machine control before its creation.</param>
    public static TestMachine Start(int rows, int columns, PartDesign[] parts, (string Part, int Row, int Column)[] layout,
        Action<PlayerMovementController>? configure = null)
    {
        var workshop = TestWorkshop.Start(rows, columns, parts, layout, grid =>
        {
            var scene = grid.Scene;
            var start = scene.CreateObject("PlayerStartPoint");
            start.Position = StartPoint;
            var stick = scene.CreateObject("Stick").AddComponent<VirtualJoystick>();
            var controller = scene.CreateObject("GameController");
            controller.AddComponent<PlayerMovementController>(player =>
            {
                player._joyStick = stick;
                player._playerStartPoint = start;
                configure?.Invoke(player);
            });
            controller.AddComponent<DrillPowerController>();
        }, frameTime: Step);
        workshop.Host.StepFrame();
        return new TestMachine(workshop);
    }

    public TestWorkshop Workshop { get; }
    public HeadlessHost Host => Workshop.Host;
    public Scene Scene => Workshop.Scene;
    public DrillPowerController Builder => Scene.FindFirst<DrillPowerController>()!;
    public PlayerMovementController Player => Scene.FindFirst<PlayerMovementController>()!;

    /// <summary>The vehicle's root part, once built.</summary>
    public SceneObject? Root { get; private set; }

    public PhysicsBody RootBody => Root!.Find<PhysicsBody>()!;

    /// <summary>The form objects of the layout, by button name (the first one of each), taken before the build.</summary>
    public Dictionary<string, SceneObject> Parts { get; } = new();

    /// <summary>The race start's three calls and the machine control's preparation, in one frame, then that frame ends.</summary>
    public SceneObject Build()
    {
        foreach (var form in Workshop.Forms)
            if (form.Button is { } button) Parts.TryAdd(button.Object.Name, form.Object);
        var builder = Builder;
        Root = builder.BuildAndReturnEngine();
        builder.SetUpDrillPower(Root);
        Player.SetPlayerDrill(Root, builder.EngineToLowestDiffrence);
        Host.StepFrame();
        return Root;
    }

    /// <summary>Builds and turns steering on, as the race does 0.15 s after the start.</summary>
    public SceneObject BuildAndSteer()
    {
        Build();
        Player.EnableDrillMovement(true);
        return Root!;
    }

    public void Dispose() => Workshop.Dispose();
}
