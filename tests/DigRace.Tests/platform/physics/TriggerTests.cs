/*
 * Checks the callbacks a trigger volume gives when a body passes through it and when one comes to
 * rest inside. Journals on the objects write entries of the form `owner:call:other` into a list,
 * which the tests tally after stepping the host. The body is then checked directly, to show that
 * it kept moving.
 */
using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Physics;

public class TriggerTests
{
    [Fact]
    public void MovingBox_CrossesTrigger_EntersOnceStaysWhileInsideExitsOnce_VelocityUnchanged()
    {
        // Both objects write to this one list, so its order is the order of the callbacks across
        // the two.
        var journal = new List<string>();
        PhysicsBody box = null!;
        using var host = TestWorld.Start(scene =>
        {
            // Two unit boxes overlap while their centres are less than 1 apart, so the mover is
            // inside from x = −1 to 1: one second at speed 2, or about 50 stay calls.
            var gate = PhysicsScene.Block(scene, "Gate", new Vector3(0f, 0f, 0f), trigger: true);
            gate.AddComponent<PhysicsJournal>(j => j.Entries = journal);
            var mover = PhysicsScene.Box(scene, "Mover", new Vector3(-3f, 0f, 0f));
            mover.AddComponent<PhysicsJournal>(j => j.Entries = journal);
            box = mover.Find<PhysicsBody>()!;
            box.Velocity = new Vector3(2f, 0f, 0f);
        });

        var insideSteps = 0;
        var speeds = new List<float>();
        for (var frame = 0; frame < 240; frame++)
        {
            host.StepFrame();
            speeds.Add(box.Velocity.X);
            if (MathF.Abs(box.Position.X) < 1f) insideSteps++;
        }

        var tally = PhysicsScene.Tally(journal);
        Assert.Equal(1, tally["Gate:trigger-begin:Mover"]);
        Assert.Equal(1, tally["Mover:trigger-begin:Gate"]);
        Assert.Equal(1, tally["Gate:trigger-end:Mover"]);
        Assert.Equal(1, tally["Mover:trigger-end:Gate"]);
        Assert.InRange(tally["Gate:trigger-stay:Mover"], 40, 60);
        Assert.DoesNotContain(journal, e => e.Contains("contact"));
        Assert.All(speeds, s => Assert.Equal(2f, s, 4));
        Assert.True(box.Position.X > 3f, $"the box went through, at {box.Position}");
        // `IndexOf` gives −1 for a missing entry, but the counts above have already shown that
        // both exist.
        var begin = journal.IndexOf("Gate:trigger-begin:Mover");
        var end = journal.IndexOf("Gate:trigger-end:Mover");
        Assert.True(begin < end);
    }

    [Fact]
    public void BoxResting_InsideATrigger_StaysInsideThroughALongRest_AndLeavesWhenPushed()
    {
        var journal = new List<string>();
        PhysicsBody box = null!;
        using var host = TestWorld.Start(scene =>
        {
            PhysicsScene.Block(scene, "Zone", Vector3.Zero, trigger: true).AddComponent<PhysicsJournal>(j => j.Entries = journal);
            box = PhysicsScene.Box(scene, "Sleeper", Vector3.Zero).Find<PhysicsBody>()!;
        });

        host.StepSeconds(5.0);
        var tally = PhysicsScene.Tally(journal);
        Assert.Equal(1, tally["Zone:trigger-begin:Sleeper"]);
        // Five seconds without movement must not end the overlap; the stay calls go on at about 50
        // a second.
        Assert.False(tally.ContainsKey("Zone:trigger-end:Sleeper"), "a body at rest dropped out of the trigger");
        Assert.InRange(tally["Zone:trigger-stay:Sleeper"], 240, 260);

        // At speed 4 the box clears the zone at x = 1 after a quarter second and is near x = 4
        // after the full one.
        box.Velocity = new Vector3(4f, 0f, 0f);
        host.StepSeconds(1.0);
        Assert.Equal(1, PhysicsScene.Tally(journal)["Zone:trigger-end:Sleeper"]);
        Assert.True(box.Position.X > 3f, $"the rested box did not move off, at {box.Position}");
    }
}
