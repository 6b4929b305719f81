/*
 * Checks which colliders hear a press, a release and a click when the pointer goes down at one
 * spot and up at another. Each case builds a fresh scene whose boxes write into one shared
 * journal, plays down, move and up over three frames, and compares the journal with the expected
 * entries. The comparison runs in sequence, so the order of the events counts as well as their
 * presence.
 */
using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using DigRace.Tests.Platform.Physics;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.UI;

/// <summary>
/// Boxes seen by an orthographic camera (96 px per unit, the origin at the screen's middle): "Chest" at the
/// origin, "Other" two units left, "Covered" three units up under a widget, "Hidden" two units right on a
/// layer that takes no clicks. Each records what reaches it.
/// </summary>
public class ColliderClickTests
{
    /// <summary>
    /// Window pixels with y downward: a box at (x, y) units shows at (270 + 96x, 480 - 96y), so two
    /// units left is 270 - 192 = 78.
    /// </summary>
    private static readonly Vector2 Chest = new(270f, 480f);
    private static readonly Vector2 Other = new(78f, 480f);
    private static readonly Vector2 Covered = new(270f, 192f);
    private static readonly Vector2 Hidden = new(462f, 480f);
    private static readonly Vector2 Nothing = new(270f, 800f);

    public static TheoryData<string, Vector2, Vector2, string[]> Cases => new()
    {
        { "press and release on one collider: a click", Chest, Chest, ["Chest:press", "Chest:release", "Chest:click"] },
        { "released elsewhere: the release still goes to the pressed one, no click", Chest, Other, ["Chest:press", "Chest:release"] },
        { "pressed elsewhere, released on it: nothing for it", Other, Chest, ["Other:press", "Other:release"] },
        { "a widget above takes the pointer", Covered, Covered, [] },
        { "a layer that takes no clicks", Hidden, Hidden, [] },
        { "nothing under the pointer", Nothing, Chest, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PointerOnColliders(string name, Vector2 down, Vector2 up, string[] expected)
    {
        var journal = new List<string>();
        using var host = TestWorld.Start(scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Position = new Vector3(0f, 0f, 10f);
            camera.AddComponent<Camera>(c => c.Projection = CameraProjection.Orthographic);
            Box(scene, "Chest", Vector3.Zero, journal);
            Box(scene, "Other", new Vector3(-2f, 0f, 0f), journal);
            Box(scene, "Covered", new Vector3(0f, 3f, 0f), journal);
            Box(scene, "Hidden", new Vector3(2f, 0f, 0f), journal).Layer = 5;
            // Anchored to the middle and moved 288 px up, the cover is centred at (270, 192),
            // exactly over the box three units up.
            UiFixture.Widget(scene, "Cover", UiFixture.Canvas(scene), new Vector2(0.5f), new Vector2(0f, -288f), new Vector2(100f, 100f));
        });
        // Every layer but 5 stays in the mask. It is set before the first pointer input, so the
        // box on layer 5 is passed over throughout.
        host.Runtime.ColliderClicks.LayerMask = ~LayerMask.Of(5);
        host.StepFrame();

        // A frame follows each pointer step, so the move to the release spot is handled before the
        // release itself.
        host.PointerDown(down);
        host.StepFrame();
        host.PointerMove(up);
        host.StepFrame();
        host.PointerUp(up);
        host.StepFrame();

        Assert.True(expected.SequenceEqual(journal), $"{name}: got [{string.Join(", ", journal)}]");
    }

    private static SceneObject Box(Scene scene, string name, Vector3 position, List<string> journal)
    {
        var box = PhysicsScene.Block(scene, name, position);
        box.AddComponent<Clicker>(c => c.Journal = journal);
        return box;
    }

    private sealed class Clicker : Component, IColliderPressHandler, IColliderReleaseHandler, IColliderClickHandler
    {
        /// <summary>
        /// Box fills this in through the AddComponent callback, ahead of any pointer event; the
        /// handlers write to it without a null check.
        /// </summary>
        internal List<string> Journal = null!;

        public void OnColliderPress(ColliderPointerEvent e) => Journal.Add($"{Object.Name}:press");
        public void OnColliderRelease(ColliderPointerEvent e) => Journal.Add($"{Object.Name}:release");
        public void OnColliderClick(ColliderPointerEvent e) => Journal.Add($"{Object.Name}:click");
    }
}
