/*
 * Pins down when a drill head hits, how much density a hit takes, and when it stops hitting. Build
 * makes a scene with one head and a block out of its reach, which the tests hand to the head
 * before watching its density fall. Some tests call Dig themselves to control time tick by tick;
 * others step the host, so the head digs in its own frame work. The last sets up its own scene,
 * where physics makes the contact.
 */
using System.Numerics;
using DigRace.Game.Parts;
using DigRace.Game.Race;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Tests.Game.Race;

public class DrillHeadTests
{
    // A sixteenth of a second is exact in binary, so a 0.25 s timer runs out in exactly four ticks.
    private const double Tick = 1.0 / 16.0;

    /// <summary>
    /// The record does not dispose the scene, so a test that builds a rig takes Dig into a using of
    /// its own. Control stays null unless Build is asked for player control.
    /// </summary>
    private sealed record Rig(DigScene Dig, Destroyable Part, SingleDrill Head, SingleDigBlock Block, PlayerMovementController? Control);

    private static Rig Build(bool playerControl = false, float density = 100f)
    {
        // The scene callback fills these in while Start runs, so they are set before the rig is
        // put together.
        Destroyable part = null!;
        SingleDrill head = null!;
        SingleDigBlock block = null!;
        PlayerMovementController? control = null;
        var dig = DigScene.Start(scene =>
        {
            if (playerControl) control = DigScene.PlayerControl(scene);
            part = DigScene.Part<Drill>(scene, "DrillPart", new Vector3(0f, 5f, 0f));
            head = DigScene.Head(scene, part, power: 1f, wait: 0.25f);
            // Far from the head: the tests decide what it touches.
            block = DigScene.Block(scene, new Vector3(10f, 0f, 0f), density);
        }, Tick);
        return new Rig(dig, part, head, block, control);
    }

    /// <summary>
    /// The gap is the 0.25 s wait over the speed, in ticks, plus one: 4 + 1 = 5 at speed 1, 2 + 1 =
    /// 3 at speed 2, 8 + 1 = 9 at speed 0.5.
    /// </summary>
    public static TheoryData<float, int[]> Cadences => new()
    {
        // break-timer speed, ticks (1-based) on which the head hits in its first 12
        { 1f, [1, 6, 11] },
        { 2f, [1, 4, 7, 10] },
        { 0.5f, [1, 10] },
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void FreshHead_HitsAtOnce_ThenEveryIntervalOverSpeed_PlusOneTick(float speed, int[] hitTicks)
    {
        var rig = Build();
        using var _ = rig.Dig;
        rig.Head.SetupDrillSpeed(speed);
        rig.Head.AddBlockToDrill(rig.Block);

        var hits = new List<int>();
        for (var tick = 1; tick <= 12; tick++)
        {
            // Comparing around each tick tells on which tick a hit fell, which the final density
            // alone would not.
            var before = rig.Block.Density;
            rig.Head.Dig((float)Tick);
            if (rig.Block.Density < before) hits.Add(tick);
        }
        Assert.Equal(hitTicks, hits);
    }

    [Fact]
    public void HeadTouchingNothing_RunsItsTimer_ABlockTouchedJustAfterAHitWaitsAFullInterval()
    {
        var rig = Build();
        using var _ = rig.Dig;
        // This tick spends the fresh head's immediate hit on nothing, so the block added next is
        // struck only on the fifth tick after it.
        rig.Head.Dig((float)Tick);
        rig.Head.AddBlockToDrill(rig.Block);

        for (var tick = 0; tick < 4; tick++) rig.Head.Dig((float)Tick);
        Assert.Equal(100f, rig.Block.Density);
        rig.Head.Dig((float)Tick);
        Assert.Equal(99f, rig.Block.Density);
    }

    [Fact]
    public void Hit_TakesPowerTimesEngineMultiplier_FromEveryTouchedBlock_AndFromBothHeadsOnOneBlock()
    {
        var rig = Build();
        using var _ = rig.Dig;
        var second = DigScene.Head(rig.Dig.Scene, rig.Part, power: 2f);
        var other = DigScene.Block(rig.Dig.Scene, new Vector3(-10f, 0f, 0f), 100f);
        rig.Head.SetEngineMultiplier(3f);
        rig.Head.AddBlockToDrill(rig.Block);
        rig.Head.AddBlockToDrill(other);
        second.AddBlockToDrill(rig.Block);

        // The multiplier is set on the first head alone: it takes 1 × 3 from both its blocks, and
        // the second takes its plain 2 from the shared one.
        rig.Head.Dig();
        second.Dig();

        Assert.Equal(100f - 3f - 2f, rig.Block.Density);
        Assert.Equal(97f, other.Density);
    }

    [Fact]
    public void Heads_TickEveryFrame_WhileTheFingerIsOnTheStick_OrOnceFinished()
    {
        var rig = Build(playerControl: true);
        using var _ = rig.Dig;
        rig.Head.AddBlockToDrill(rig.Block);

        rig.Dig.Host.StepFrames(10);
        Assert.Equal(100f, rig.Block.Density);

        rig.Control!.EnableInput();
        // A fresh head hits on frames 1 and 6, so six frames take 2.
        rig.Dig.Host.StepFrames(6);
        Assert.Equal(98f, rig.Block.Density);

        rig.Control.DisableInput();
        rig.Dig.Host.StepFrames(10);
        Assert.Equal(98f, rig.Block.Density);

        rig.Head.StartFinishingDiging();
        // Ten frames hold two hits whether the timer paused or ran on while input was off: frames
        // 5 and 10, or 1 and 6.
        rig.Dig.Host.StepFrames(10);
        Assert.Equal(96f, rig.Block.Density);
    }

    [Fact]
    public void HeadOfAKnockedOffPart_HitsNoMore_FromTheNextFrameOn()
    {
        var rig = Build();
        using var _ = rig.Dig;
        rig.Head.AddBlockToDrill(rig.Block);
        rig.Head.StartFinishingDiging();
        rig.Dig.Host.StepFrame();
        Assert.Equal(99f, rig.Block.Density);

        rig.Part.Destroy();
        // Long enough for four more hits if the head were still digging.
        rig.Dig.Host.StepFrames(20);

        Assert.True(rig.Head.IsDead);
        Assert.Equal(99f, rig.Block.Density);
    }

    [Fact]
    public void HeadPushedIntoTheField_TracksTheBlocksItTouches_AndDropsABrokenOne()
    {
        Destroyable part = null!;
        SingleDrill head = null!;
        SingleDigBlock block = null!;
        using var dig = DigScene.Start(scene =>
        {
            part = DigScene.Part<Drill>(scene, "DrillPart", new Vector3(0f, 2f, 0f));
            head = DigScene.Head(scene, part, power: 4f, wait: 0.25f);
            // At power 4 the density goes 10, 6, 2, and the third hit breaks the block.
            block = DigScene.Block(scene, Vector3.Zero, density: 10f);
            part.Object.AddComponent<Pusher>();
        });
        head.StartFinishingDiging();

        dig.Host.StepUntil(() => head.DigBlocks.Count > 0, "the head touching the block", 3);
        Assert.Same(block, head.DigBlocks[0]);
        dig.Host.StepUntil(() => block.IsBroken, "the block breaking", 3);
        dig.Host.StepFrames(3);

        Assert.True(block.Object.IsDead);
        Assert.Empty(head.DigBlocks);
    }

    /// <summary>Drives its body down at 2 units per second every physics step.</summary>
    private sealed class Pusher : Component
    {
        /// <summary>
        /// Setting the velocity anew each step keeps the head pressed on the block after contact
        /// has slowed it.
        /// </summary>
        protected override void OnPhysicsStep() => Find<PhysicsBody>()!.Velocity = new Vector3(0f, -2f, 0f);
    }
}
