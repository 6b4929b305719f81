/*
 * Runs one busy physics scenario twice from the same seed and demands identical final poses. Run
 * builds a fresh world on each call, lets step callbacks move two machines and knock parts off
 * them while touched blocks break away, and returns the poses as text. Both machines draw from the
 * one random source of their runtime, so the order of step callbacks and of draws is part of what
 * must repeat.
 */
using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Physics;

public class DeterminismTests
{
    [Fact]
    public void SeededScenario_RunTwice_GivesIdenticalPoses()
    {
        Assert.Equal(Run(seed: 7), Run(seed: 7));
    }

    /// <summary>Two machines digging down through a field of blocks, random knocks, parts knocked off on the way.</summary>
    private static List<string> Run(int seed)
    {
        var machines = new List<Machine>();
        using var host = TestWorld.Start(scene =>
        {
            for (var x = -6; x <= 10; x++)
                for (var y = -4; y >= -12; y--)
                    PhysicsScene.Block(scene, $"Block{x}.{y}", new Vector3(x, y, 0f)).AddComponent<DigAway>();
            machines.Add(Machine.Build(scene, "A", new Vector3(-4f, 0f, 0f), columns: 3, rows: 2, gravity: false));
            machines.Add(Machine.Build(scene, "B", new Vector3(3f, 0f, 0f), columns: 3, rows: 2, gravity: false));
            foreach (var machine in machines)
            {
                var root = machine.Root;
                root.Object.AddComponent<StepDriver>(d => d.OnStep = self =>
                {
                    var random = self.Runtime.Random;
                    root.MovePosition(root.Position + new Vector3(random.Range(-0.05f, 0.05f), -0.06f, 0f));
                    if (self.Steps % 40 != 0) return;
                    // Drawing starts at index 1, so Parts[0] is never knocked off.
                    var part = machine.Parts[random.Range(1, machine.Parts.Count)];
                    // A part whose joint is missing or already removed is skipped, and the impulse
                    // draw below with it. The number of draws thus depends on the state of the
                    // world, so one small divergence shifts later random values.
                    if (part.Object.Find<FixedJoint>() is { IsRemoved: false } joint)
                    {
                        joint.Remove();
                        part.UseGravity = true;
                        part.AddImpulse(new Vector3(random.Range(-1f, 1f), 1f, 0f));
                    }
                });
            }
        }, seed);

        host.StepSeconds(6.0);
        // The round-trip format keeps every digit of a position that matters, so even a tiny
        // difference fails the test. ToList reads the poses before the host is disposed on return.
        return machines.SelectMany(m => m.Parts).Select(p => $"{p.Object.Name} {p.Position:R} {p.Rotation:R}").ToList();
    }

    /// <summary>A block that breaks a while after a machine first touches it.</summary>
    private sealed class DigAway : Component, ICollisionListener
    {
        private int _touchedSteps;

        public void OnContactStay(Contact contact)
        {
            // Testing for exactly 10 removes the block once, even if more stays arrive afterwards.
            // Callbacks are counted, not steps, so two parts touching the block together wear it
            // down twice as fast.
            if (++_touchedSteps == 10) Object.Remove();
        }
    }
}
