/*
 * Pins which objects hear which contact and trigger callbacks, and how often, as bodies meet,
 * part, vanish or are switched off. Most tests build a small scene, attach PhysicsJournal
 * components that share one list, step the host and then read the list. An entry has the form
 * listener:callback:other, so "Wall:contact-begin:Pusher" is what Wall heard about Pusher. Tally
 * counts equal entries over the whole list, which makes its numbers running totals and not those
 * of the latest phase. Objects are created inside the scene callback, so the variables captured
 * there are set before the first step.
 */
using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Physics;

public class ContactDispatchTests
{
    /// <summary>A two-box body pushed against a two-box wall, held there, then pulled away.</summary>
    [Fact]
    public void MultiShapeBodies_GetOneBeginStayEndPerObjectPairPerStep()
    {
        // Wall and pusher have two boxes each, so several pairs of shapes touch at once. The
        // journal must still show them as one pair of objects.
        var journal = new List<string>();
        PhysicsBody pusher = null!;
        StepDriver clock = null!;
        using var host = TestWorld.Start(scene =>
        {
            var wall = scene.CreateObject("Wall");
            wall.Position = new Vector3(2f, 0f, 0f);
            wall.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, 0.5f, 0f));
            wall.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, -0.5f, 0f));
            wall.AddComponent<PhysicsJournal>(j => j.Entries = journal);

            var body = scene.CreateObject("Pusher");
            body.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, 0.5f, 0f));
            body.AddComponent<BoxCollider>(c => c.Center = new Vector3(0f, -0.5f, 0f));
            body.AddComponent<PhysicsJournal>(j => j.Entries = journal);
            pusher = body.AddComponent<PhysicsBody>(b => b.UseGravity = false);
            clock = body.AddComponent<StepDriver>(d => d.OnStep = self =>
            {
                // The force is renewed on each of the early steps to keep the bodies pressed
                // together and the stays coming. At step 60 the velocity is set backwards, which
                // parts them and brings the end callbacks.
                if (self.Steps < 60) pusher.AddForce(new Vector3(20f, 0f, 0f));
                else if (self.Steps == 60) pusher.Velocity = new Vector3(-3f, 0f, 0f);
            });
        });

        var perStep = new List<string>();
        var duplicates = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            var before = journal.Count;
            host.StepFrame();
            // Only the entries added by this frame are compared, because a stay rightly repeats
            // from one frame to the next. This relies on a frame running no more than one physics
            // step while the bodies touch, since two would log the same stay twice.
            var fresh = journal.Skip(before).ToList();
            duplicates += fresh.Count - fresh.Distinct().Count();
        }

        var tally = PhysicsScene.Tally(journal);
        Assert.Equal(0, duplicates);
        Assert.Equal(1, tally["Wall:contact-begin:Pusher"]);
        Assert.Equal(1, tally["Pusher:contact-begin:Wall"]);
        Assert.Equal(1, tally["Wall:contact-end:Pusher"]);
        Assert.Equal(1, tally["Pusher:contact-end:Wall"]);
        Assert.True(tally["Wall:contact-stay:Pusher"] > 10);
        Assert.Equal(tally["Wall:contact-stay:Pusher"], tally["Pusher:contact-stay:Wall"]);
        // The pusher starts at x 0 and the wall stands at x 2, so unit boxes meet with the pusher
        // at x 1. The extra 0.01 leaves the solver a little overlap.
        Assert.True(pusher.Position.X < 1.01f, $"the pusher went into the wall: {pusher.Position}");
    }

    [Fact]
    public void ColliderOnChildObject_ReportsToTheChild_NotToTheBody()
    {
        var journal = new List<string>();
        using var host = TestWorld.Start(scene =>
        {
            PhysicsScene.Block(scene, "Block", new Vector3(0f, -2f, 0f)).AddComponent<PhysicsJournal>(j => j.Entries = journal);
            var part = scene.CreateObject("Part");
            part.AddComponent<PhysicsJournal>(j => j.Entries = journal);
            part.AddComponent<PhysicsBody>();
            // The body sits on Part but the only collider sits on its child Head. Both carry a
            // journal, so a callback sent to the body's object would show up as an entry starting
            // with "Part:".
            var head = scene.CreateObject("Head", part);
            head.LocalPosition = new Vector3(0f, -0.5f, 0f);
            head.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 0.5f, 1f));
            head.AddComponent<PhysicsJournal>(j => j.Entries = journal);
        });

        host.StepSeconds(1.0);

        Assert.Contains("Head:contact-begin:Block", journal);
        Assert.Contains("Block:contact-begin:Head", journal);
        Assert.DoesNotContain(journal, e => e.StartsWith("Part:"));
    }

    [Fact]
    public void RemovalInsideCallback_IsSafe_SurvivorGetsEnd_RemovedObjectGetsNothingOnceGone()
    {
        var journal = new List<string>();
        SceneObject coin = null!;
        using var host = TestWorld.Start(scene =>
        {
            coin = PhysicsScene.Block(scene, "Coin", Vector3.Zero, trigger: true);
            coin.AddComponent<PhysicsJournal>(j =>
            {
                j.Entries = journal;
                // Coin removes itself and Player removes it as well, both within the same
                // trigger-begin. Whichever side is told first, the other must still get its own
                // begin, and the second removal must do no harm.
                j.OnCallback = (self, call, _) => { if (call == "trigger-begin") self.Object.Remove(); };
            });
            var player = PhysicsScene.Box(scene, "Player", new Vector3(-2f, 0f, 0f));
            player.AddComponent<PhysicsJournal>(j =>
            {
                j.Entries = journal;
                // Removing the other side from inside the same dispatch must be safe too.
                j.OnCallback = (_, call, other) => { if (call == "trigger-begin") other.Object.Remove(); };
            });
            player.Find<PhysicsBody>()!.Velocity = new Vector3(2f, 0f, 0f);
        });

        host.StepUntil(() => coin.IsDead, "the coin is removed");
        // Marks the end of the journal at the moment the coin is dead, so that the check on later
        // entries skips the begin it rightly heard before.
        var removedAt = journal.Count;
        host.StepSeconds(1.0);

        var tally = PhysicsScene.Tally(journal);
        Assert.Equal(1, tally["Coin:trigger-begin:Player"]);
        Assert.Equal(1, tally["Player:trigger-begin:Coin"]);
        Assert.Equal(1, tally["Player:trigger-end:Coin"]);
        Assert.DoesNotContain(journal.Skip(removedAt), e => e.StartsWith("Coin:"));
        // The ray runs down through the origin, where the coin was, and is told to hit triggers
        // too. Finding nothing shows that the coin's collider has left the physics world along
        // with the object.
        Assert.False(host.Scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out _, hitTriggers: true));
    }

    [Fact]
    public void DeactivatedCollider_EndsItsPairs_AndBeginsAgainWhenReactivated()
    {
        var journal = new List<string>();
        SceneObject zone = null!;
        using var host = TestWorld.Start(scene =>
        {
            zone = PhysicsScene.Block(scene, "Zone", Vector3.Zero, trigger: true);
            PhysicsScene.Box(scene, "Sitter", new Vector3(0.2f, 0f, 0f)).AddComponent<PhysicsJournal>(j => j.Entries = journal);
        });

        host.StepSeconds(0.2);
        zone.SetActive(false);
        host.StepSeconds(0.2);
        // The tallies cover everything heard so far. Switching off adds one end to the first
        // begin, and switching on again adds a second begin, so the later tally holds 2 begins and
        // still 1 end.
        var afterOff = PhysicsScene.Tally(journal);
        zone.SetActive(true);
        host.StepSeconds(0.2);
        var afterOn = PhysicsScene.Tally(journal);

        Assert.Equal(1, afterOff["Sitter:trigger-begin:Zone"]);
        Assert.Equal(1, afterOff["Sitter:trigger-end:Zone"]);
        Assert.Equal(2, afterOn["Sitter:trigger-begin:Zone"]);
        Assert.Equal(1, afterOn["Sitter:trigger-end:Zone"]);
    }

    [Fact]
    public void DrillTrigger_OnMovingMachine_SensesStaticBlocks()
    {
        var journal = new List<string>();
        using var host = TestWorld.Start(scene =>
        {
            for (var i = 0; i < 3; i++)
                PhysicsScene.Block(scene, $"Block{i}", new Vector3(0f, -3f - i, 0f)).AddComponent<PhysicsJournal>(j => j.Entries = journal);
            var drill = scene.CreateObject("Drill");
            var body = drill.AddComponent<PhysicsBody>(b => b.UseGravity = false);
            drill.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.5f));
            var head = scene.CreateObject("Head", drill);
            // The lower face of the trigger starts at y -1.25, one unit below that of the solid
            // box at -0.25, and both sink 0.02 a step. The run must be long enough for the trigger
            // to enter Block0, yet short enough that it does not reach Block1 and the solid box
            // touches nothing. Changing the speed, the sizes or the 1.5 s can break either side.
            head.LocalPosition = new Vector3(0f, -0.75f, 0f);
            head.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.5f, 1f, 0.5f); });
            head.AddComponent<PhysicsJournal>(j => j.Entries = journal);
            drill.AddComponent<StepDriver>(d => d.OnStep = _ => body.MovePosition(body.Position + new Vector3(0f, -0.02f, 0f)));
        });

        host.StepSeconds(1.5);

        Assert.Contains("Head:trigger-begin:Block0", journal);
        Assert.Contains("Block0:trigger-begin:Head", journal);
        Assert.Contains("Head:trigger-stay:Block0", journal);
        Assert.DoesNotContain(journal, e => e.Contains("Block1"));
        Assert.DoesNotContain(journal, e => e.Contains("contact"));
    }

    [Fact]
    public void AListenerThatThrows_IsReportedUnderItsCallback_AndTheOthersOnItsObjectStillHear()
    {
        var journal = new List<string>();
        using var host = TestWorld.Start(scene =>
        {
            PhysicsScene.Block(scene, "Gate", Vector3.Zero, trigger: true);
            var box = PhysicsScene.Box(scene, "Box", new Vector3(0f, 3f, 0f), gravity: true);
            // The listener that throws is added ahead of the one that records, on the same object.
            // An exception that cut the dispatch short would leave the second journal without its
            // entry, and the wait below would not be met.
            box.AddComponent<PhysicsJournal>(j => j.OnCallback = (_, call, _) =>
            {
                if (call == "trigger-begin") throw new InvalidOperationException("broken listener");
            });
            box.AddComponent<PhysicsJournal>(j => j.Entries = journal);
        });
        // Set before the first step, because this fault is expected and is read from host.Faults
        // below.
        host.FailOnCallbackFaults = false;

        host.StepUntil(() => journal.Contains("Box:trigger-begin:Gate"), "the box falls into the gate");

        var fault = Assert.Single(host.Faults);
        Assert.Equal((nameof(PhysicsJournal), "Box", nameof(ITriggerListener.OnTriggerBegin)), (fault.Component, fault.Object, fault.Callback));
        Assert.Equal("broken listener", fault.Exception.Message);
    }

    private class StayCounter : Component, ICollisionListener
    {
        internal int Stays;
        public void OnContactStay(Contact contact) => Stays++;
    }

    /// <summary>
    /// Adds nothing of its own, so its callback and its listener interface both come from the base
    /// class. A dispatcher that looked only at methods declared on the component's own type would
    /// miss it.
    /// </summary>
    private sealed class InheritedStayCounter : StayCounter { }

    private sealed class TriggerEndCounter : Component, ITriggerListener
    {
        internal int Ends;
        public void OnTriggerEnd(Collider other) => Ends++;
    }

    [Fact]
    public void AComponentOverridingOneCallback_GetsIt_AlsoThroughABaseClass()
    {
        InheritedStayCounter stays = null!;
        TriggerEndCounter ends = null!;
        using var host = TestWorld.Start(scene =>
        {
            PhysicsScene.Block(scene, "Wall", new Vector3(2f, 0f, 0f));
            var leaner = PhysicsScene.Box(scene, "Leaner", Vector3.Zero);
            stays = leaner.AddComponent<InheritedStayCounter>();
            leaner.AddComponent<StepDriver>(d => d.OnStep = _ => leaner.Find<PhysicsBody>()!.AddForce(new Vector3(10f, 0f, 0f)));

            // Gate and Runner are 5 units below Wall and Leaner, which keeps the two setups apart.
            // Runner starts at x -3 with speed 4 and has 3 s, ample time to pass through the gate
            // at x 0 and bring its single end.
            ends = PhysicsScene.Block(scene, "Gate", new Vector3(0f, -5f, 0f), trigger: true).AddComponent<TriggerEndCounter>();
            PhysicsScene.Box(scene, "Runner", new Vector3(-3f, -5f, 0f)).Find<PhysicsBody>()!.Velocity = new Vector3(4f, 0f, 0f);
        });

        host.StepSeconds(3.0);

        Assert.True(stays.Stays > 50, $"{stays.Stays} contact stays");
        Assert.Equal(1, ends.Ends);
    }
}
