using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Physics;

public class SceneWithoutPhysicsTests
{
    /// <summary>
    /// A scene with nothing physical (the boot scene, a menu) never builds an engine, and its moving objects are
    /// not listed for one: a list nobody takes over would grow every frame.
    /// </summary>
    [Fact]
    public void AScene_WithNoBodiesOrColliders_BuildsNoWorld_AndNotesNoMoves()
    {
        using var host = TestWorld.Start(scene =>
        {
            var mover = scene.CreateObject("Mover");
            mover.AddComponent<Recorder>(r => r.OnFrameAction = self => self.Object.Position += new Vector3(0.1f, 0f, 0f));
        });

        host.StepFrames(30);

        Assert.False(host.Scene.HasPhysics);
        Assert.Empty(host.Scene.MovedObjects);

        // The first ask makes the world; from then on each step takes over what moved since the last.
        _ = host.Scene.Physics;
        host.StepFrames(3);
        Assert.True(host.Scene.HasPhysics);
        Assert.Single(host.Scene.MovedObjects);
    }
}
