/*
 * Tests the computer-driven machine: how it is jointed together, how it wanders and turns at its
 * bounds, and how it ends when it loses its drills or its root. Build makes a machine from
 * catalogue parts through BotMachineContent, steps one frame and returns a Rig that ties the
 * scene, the bot and the player's control together. Tests then activate the bot and step the host,
 * since an inactive bot stays where it is. The Rig doesn't dispose its scene, so each test does
 * that through rig.Dig.
 */
using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Levels;
using DigRace.Game.Parts;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Tests.Game.Race;

public class BotTests
{
    /// <summary>
    /// Frame time in seconds, equal to the physics step. With DigScene's default of 1/60 s some
    /// frames would run no physics step, and values read after one frame, such as the throttle,
    /// would vary.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Throws when the catalogue has no part of that name, so a renamed part fails here and not
    /// later in a half-built machine.
    /// </summary>
    private static PartDesign Design(string name) => PartCatalogue.Parts.First(p => p.Name == name);

    /// <summary>
    /// A bot machine as a level builds it, in an open scene: engine (root) at the top left, a drill under it and a
    /// turbine beside it, plus a link beyond the turbine with a second drill under it when asked; one physics
    /// step per frame.
    /// </summary>
    private sealed record Rig(DigScene Dig, Bot Bot, PlayerMovementController Player)
    {
        /// <summary>
        /// The bot component sits on the engine, the root part, and the machine is that part's
        /// parent. Parts reads the children anew on each call, so parts that are dead drop out of
        /// it. Part takes the built name, such as BotDrill, and returns the first match when there
        /// are two.
        /// </summary>
        public SceneObject Machine => Bot.Object.Parent!;
        public List<SceneObject> Parts => Machine.Children.ToList();
        public SceneObject Part(string name) => Parts.First(p => p.Name == name);
    }

    /// <summary>
    /// The default bounds lie so far out that they play no role unless a test narrows them. In the
    /// part list the first number is the row and the second the column: the drill at 2, 0 is under
    /// the engine and the turbine at 0, 2 beside it.
    /// </summary>
    private static Rig Build(bool twoDrills = false, float minX = -100f, float maxX = 100f, Vector3? at = null)
    {
        Bot bot = null!;
        PlayerMovementController player = null!;
        var dig = DigScene.Start(scene =>
        {
            player = DigScene.PlayerControl(scene);
            var parts = new List<BotMachinePart>
            {
                new(Design("Engine"), 0, 0), new(Design("Drill"), 2, 0), new(Design("Turbine"), 0, 2),
            };
            if (twoDrills) parts.AddRange([new(Design("Link"), 0, 3), new(Design("Drill"), 1, 3)]);
            bot = BotMachineContent.Build(scene, scene.CreateObject("Level"), parts, at ?? Vector3.Zero,
                new BotDriving(Speed: 2f, RotationSpeed: 30, MinX: minX, MaxX: maxX));
        }, Step);
        dig.Host.StepFrame();
        return new Rig(dig, bot, player);
    }

    /// <summary>
    /// Each joint points one part nearer to the root, which is what lets a loss spread outwards.
    /// Both drills share a name, so the one under the link is picked as the one furthest to the
    /// right.
    /// </summary>
    [Fact]
    public void Machine_IsJointedTowardTheRoot_EveryPartTaggedBot_AndTheWorkshopFormsGone()
    {
        var rig = Build(twoDrills: true);
        using var _ = rig.Dig;

        Assert.All(rig.Parts, p => Assert.Equal("Bot", p.Tag));
        Assert.All(rig.Bot.Drills, d => Assert.Equal("Bot", d.Object.Tag));
        Assert.Equal(2, rig.Bot.Drills.Count);
        Assert.Empty(rig.Machine.FindAllInChildren<FormConstructor>());
        // The drill under the link hangs on the link, the link on the turbine, the turbine on the engine.
        var far = rig.Parts.Where(p => p.Name == "BotDrill").MaxBy(p => p.Position.X)!;
        Assert.Equal(rig.Part("BotLink").Find<PhysicsBody>(), far.Find<FixedJoint>()!.ConnectedBody);
        Assert.Equal(rig.Part("BotTurbine").Find<PhysicsBody>(), rig.Part("BotLink").Find<FixedJoint>()!.ConnectedBody);
        Assert.Equal(rig.Bot.Object.Find<PhysicsBody>(), rig.Part("BotTurbine").Find<FixedJoint>()!.ConnectedBody);
    }

    [Fact]
    public void Waiting_NothingMoves_Activated_ItWandersDown_WithFlamesOn_ThrottleRamping()
    {
        var rig = Build();
        using var _ = rig.Dig;
        var start = rig.Bot.Object.Position;
        rig.Dig.Host.StepSeconds(1);
        Assert.Equal(start, rig.Bot.Object.Position);
        var booster = rig.Part("BotTurbine").Find<SingleBooster>()!;
        Assert.False(booster.IsActive);

        rig.Bot.Activate();
        rig.Dig.Host.StepFrame();
        Assert.True(booster.IsActive);
        // One step of 0.02 s adds 0.06. At that rate the throttle passes 1 after 17 steps, well
        // within the two seconds below, and it is held at 1.
        Assert.Equal(0.06f, rig.Bot.Throttle, 4);
        Assert.InRange(rig.Bot.Direction.X, -1f, 1f);
        Assert.Equal(-1f, rig.Bot.Direction.Y);

        rig.Dig.Host.StepSeconds(2);
        Assert.True(rig.Bot.Object.Position.Y < start.Y - 2f, $"bot at {rig.Bot.Object.Position}");
        Assert.True(booster.IsActive);
        Assert.Equal(1f, rig.Bot.Throttle);
    }

    /// <summary>
    /// Starting at -3 with a lower bound of -2, the bot must head right with 1, and the mirrored
    /// case must head left with -1. Coming back inside doesn't trigger a new direction, so the
    /// value must still be the same after 2.5 s.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f)]
    [InlineData(3f, -1f)]
    public void BotPastABound_TurnsBackInward_AndKeepsThatUntilTheNextDraw(float x, float expected)
    {
        var rig = Build(minX: -2f, maxX: 2f, at: new Vector3(x, 0f, 0f));
        using var _ = rig.Dig;
        rig.Bot.Activate();
        rig.Dig.Host.StepFrame();
        Assert.Equal(expected, rig.Bot.Direction.X);

        // Back inside the bounds, well before the next draw at 3 s.
        rig.Dig.Host.StepSeconds(2.5);
        Assert.InRange(rig.Bot.Object.Position.X, -2f, 2f);
        Assert.Equal(expected, rig.Bot.Direction.X);
    }

    /// <summary>
    /// The direction (1, -1) is √2 ≈ 1.41 long and (0, -1) is 1 long, so without normalising the
    /// distances differ by that factor. The comparison is made to one decimal, that is 1.4.
    /// </summary>
    [Fact]
    public void DiagonalDirection_MovesRootTwoTimesFasterThanStraightDown_ItIsNotNormalised()
    {
        float Travel(float x)
        {
            var rig = Build();
            using var _ = rig.Dig;
            rig.Bot.Activate();
            rig.Dig.Host.StepFrame();
            rig.Bot.DisActivate();
            // Full throttle, then one step along the direction.
            for (var i = 0; i < 20; i++) rig.Bot.ChangeAcceleration(1f);
            // The first activation has already drawn a direction, so one can now be set by hand.
            // Ten steps take 0.2 s, far short of the next draw, and full throttle keeps the ramp
            // out of the measured distance.
            var before = rig.Bot.Object.Position;
            rig.Bot._direction = new Vector3(x, -1f, 0f);
            rig.Bot.Activate();
            rig.Dig.Host.StepFrames(10);
            return Vector3.Distance(before, rig.Bot.Object.Position);
        }
        Assert.Equal(MathF.Sqrt(2f), Travel(1f) / Travel(0f), 1);
    }

    /// <summary>
    /// The loss of one drill costs only that drill, while the loss of the last one brings down the
    /// root and everything on it.
    /// </summary>
    [Fact]
    public void LosingTheLastDrill_WrecksTheBotInTheSameFrame()
    {
        var rig = Build(twoDrills: true);
        using var _ = rig.Dig;
        // These are the drill parts of the machine, whereas Bot.Drills holds the heads beneath
        // them. The list is taken up front because a lost part leaves the machine's children.
        var drills = rig.Parts.Where(p => p.Name == "BotDrill").Select(p => p.Find<Destroyable>()!).ToList();
        rig.Bot.Activate();

        drills[0].Destroy();
        rig.Dig.Host.StepFrame();
        Assert.False(rig.Bot.IsDead);
        Assert.Single(rig.Bot.Drills);

        drills[1].Destroy();
        // No frame is stepped before this check: the whole machine has to be lost by the time
        // Destroy returns. The objects themselves go at the end of the frame.
        Assert.True(rig.Bot.Object.Find<Destroyable>()!.IsDestroyed);
        Assert.All(rig.Parts, p => Assert.True(p.Find<Destroyable>()!.IsDestroyed, $"{p} still on"));
        rig.Dig.Host.StepFrame();
        Assert.True(rig.Bot.IsDead);
        Assert.Empty(rig.Machine.Children);
    }

    /// <summary>
    /// The bot is a component of the engine's object, so it is removed together with that part and
    /// needs no call of its own.
    /// </summary>
    [Fact]
    public void KnockingOffTheRoot_TakesTheBotComponentAlong_AndTheRestFallsWithIt()
    {
        var rig = Build(twoDrills: true);
        using var _ = rig.Dig;
        rig.Bot.Activate();

        rig.Bot.Object.Find<Destroyable>()!.Damage(100f);
        Assert.True(rig.Bot.IsRemoved);
        rig.Dig.Host.StepFrame();
        Assert.Empty(rig.Machine.Children);
    }

    /// <summary>
    /// Unlike a machine that loses its last drill, one broken by DestroyBot keeps its parts in the
    /// scene as untagged, unjointed debris. A second call must do nothing, so the number of playing
    /// bursts has to stay at 1.
    /// </summary>
    [Fact]
    public void BrokenApart_TheWreckStops_LosesItsSideEverywhere_DrillsNothing_AndBurstsOnce()
    {
        var rig = Build(twoDrills: true);
        using var _ = rig.Dig;
        rig.Bot.Activate();
        rig.Dig.Host.StepSeconds(0.5);
        var bursts = rig.Dig.Pool.DestroyBursts;

        rig.Bot.DestroyBot();
        var playing = bursts.Count(b => b.IsPlaying);
        rig.Bot.DestroyBot();
        Assert.Equal(1, playing);
        Assert.Equal(playing, bursts.Count(b => b.IsPlaying));

        rig.Dig.Host.StepFrame();
        Assert.False(rig.Bot.IsActive);
        Assert.Empty(rig.Machine.FindAllInChildren<SingleDrill>());
        Assert.Empty(rig.Machine.FindAllInChildren<FixedJoint>());
        Assert.All(rig.Parts, p => Assert.Equal("Untagged", p.Tag));
        // Nothing holds the parts any more: they fall, the root with them.
        var root = rig.Bot.Object.Position;
        rig.Dig.Host.StepSeconds(1);
        Assert.True(rig.Bot.Object.Position.Y < root.Y - 1f);
    }

    /// <summary>
    /// Counts hits as density lost divided by the head's power: with a power of 2, a fall from 1000
    /// to 980 would be 10 hits. Alone, the head lands about 10 in 2 s, one every 0.2 s or so. The
    /// player's held stick adds further ticks, so the waiting time runs out sooner and more than 15
    /// are expected.
    /// </summary>
    [Fact]
    public void BotsHeads_TickEveryStepItMoves_AndAlsoEveryFrameWhileThePlayerHoldsTheStick()
    {
        int Hits(bool playerHolds)
        {
            var rig = Build();
            using var _ = rig.Dig;
            var head = rig.Bot.Drills[0];
            // The block lies far from the bot and is handed to the head directly, so contact can't
            // affect the count. Its density of 1000 keeps it from breaking during the run.
            var block = DigScene.Block(rig.Dig.Scene, new Vector3(50f, 0f, 0f), density: 1000f);
            head.AddBlockToDrill(block);
            if (playerHolds) rig.Player.EnableInput();
            rig.Bot.Activate();
            rig.Dig.Host.StepSeconds(2);
            return (int)MathF.Round((1000f - block.Density) / head.GetPower());
        }
        var alone = Hits(playerHolds: false);
        Assert.InRange(alone, 9, 11);
        Assert.True(Hits(playerHolds: true) > alone * 1.5f);
    }
}
