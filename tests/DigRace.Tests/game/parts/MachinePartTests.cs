/*
 * Tests how a machine part loses hit points, comes off its machine and takes along the parts
 * jointed to it, and how drill parts wear down the other side through trigger contact. The scenes
 * come from DigScene, except in the push test, which needs a different random seed per run. Parts
 * are made inside the build callback, kept in locals, then hit directly or left to the stepped
 * host. Loss has two stages: IsDestroyed and IsRemoved hold as soon as the call returns, while
 * IsDead needs the frame to end. In the branch tests parts are jointed first and armed afterwards,
 * and the loss then follows the joints.
 */
using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.Parts;
using DigRace.Game.Race;
using DigRace.Platform.Hosting;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Tests.Game.Race;

namespace DigRace.Tests.Game.Parts;

public class MachinePartTests
{
    /// <summary>
    /// A lambda can't assign an out parameter, so the part travels through a local. Start runs the
    /// build callback before it returns, so the local is set by the time it is copied. The caller
    /// disposes the scene.
    /// </summary>
    private static DigScene Single(out Destroyable part, float hp = 5f)
    {
        Destroyable made = null!;
        var dig = DigScene.Start(scene => made = DigScene.Part<SingleBuildBlock>(scene, "Part", Vector3.Zero, hp: hp));
        part = made;
        return dig;
    }

    /// <summary>
    /// The limit is zero itself: 5 - 4.9 leaves 0.1 and the part holds, 5 - 5 leaves 0 and it is
    /// lost. Hit points aren't clamped, so 5 - 6 reads -1.
    /// </summary>
    [Theory]
    [InlineData(5f, 4.9f, false)]
    [InlineData(5f, 5f, true)]
    [InlineData(5f, 6f, true)]
    public void Damage_KnocksOffAtZeroOrLess(float hp, float force, bool lost)
    {
        using var dig = Single(out var part, hp);
        part.Damage(force);
        Assert.Equal(lost, part.IsDestroyed);
        Assert.Equal(hp - force, part.HitPoints, 4);
    }

    /// <summary>
    /// The first hit takes the 5 hit points to exactly 0. Had the later hit of 3 still counted,
    /// HitPoints would read -3, and a second loss would raise the report count to 2.
    /// </summary>
    [Fact]
    public void LostPart_IsKnockedOffOnce_HitsAndCallsAfterwardsChangeNothing()
    {
        using var dig = Single(out var part);
        var reports = 0;
        part.onDestroy += _ => reports++;
        part.Damage(5f);
        var bursts = PlayingBursts(dig);

        part.Damage(3f);
        part.Destroy();
        dig.Host.StepFrame();

        Assert.Equal(1, reports);
        Assert.Equal(0f, part.HitPoints);
        Assert.Equal(1, bursts);
        Assert.True(part.Object.IsDead);
    }

    /// <summary>
    /// Follows one knock-off through its order: the part is untagged, then reported, then removed,
    /// and it is dead only when the frame has ended. Listeners of onDestroy can therefore still
    /// read the object, but no longer learn its side from the tag.
    /// </summary>
    [Fact]
    public void KnockOff_UntagsFreesAndPushesThePart_StopsItsBehaviours_AndRemovesItAtTheEndOfTheFrame()
    {
        Destroyable root = null!, part = null!;
        SingleDrill head = null!;
        using var dig = DigScene.Start(scene =>
        {
            root = DigScene.Part<SingleEngine>(scene, "Root", Vector3.Zero);
            // A kinematic root stays where it is, so the part's position can't change through the
            // machine falling.
            root.Object.Find<PhysicsBody>()!.IsKinematic = true;
            part = DigScene.Part<Drill>(scene, "Drill", new Vector3(0f, -1f, 0f));
            part.Object.Find<PhysicsBody>()!.UseGravity = false;
            DigScene.Joint(part, root);
            head = DigScene.Head(scene, part);
        });
        dig.Host.StepFrame();
        var body = part.Object.Find<PhysicsBody>()!;
        var order = new List<string>();
        // Records what a listener sees at the moment of the report. Reading the tag and IsRemoved
        // after Destroy would show only the end state, not the order.
        part.onDestroy += p => order.Add($"report {p.Object.Tag} {p.Object.IsRemoved}");

        part.Destroy();

        Assert.Equal(["report Untagged False"], order);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.True(part.Object.Find<FixedJoint>()!.IsRemoved);
        Assert.True(head.IsRemoved);
        Assert.True(part.Object.IsRemoved);
        // Removal is marked at once but carried out at the end of the frame, which is why body,
        // joint and position can still be read here.
        Assert.False(part.Object.IsDead);
        Assert.Equal(1, PlayingBursts(dig));
        Assert.Contains(dig.Pool.DestroyBursts, b => b.IsPlaying && b.Object.Position == part.Object.Position);

        dig.Host.StepFrame();
        Assert.True(part.Object.IsDead);
        Assert.False(root.IsDestroyed);
    }

    /// <summary>
    /// Impulse is speed times mass, so the product gives the push back whatever the part weighs.
    /// Each seed gives one random push. A single run could show 0, 1 or 2, so twelve seeds are
    /// collected, and both 1 and 2 have to turn up among them.
    /// </summary>
    [Fact]
    public void KnockOff_PushIsOneOrTwoUnitsOfImpulseInTheScreenPlane()
    {
        var speeds = new HashSet<float>();
        for (var seed = 0; seed < 12; seed++)
        {
            Destroyable part = null!;
            var list = new SceneList().Add(0, "Push", scene =>
            {
                // This scene is built without DigScene, so the game's sounds have to be registered
                // here. It also has no effects built into it, and the knock-off has to work all
                // the same.
                GameSoundSet.RegisterOn(scene.Runtime.Audio);
                part = DigScene.Part<SingleBuildBlock>(scene, "Part", Vector3.Zero);
            });
            using var host = new HeadlessHost(list, new RuntimeOptions { Seed = seed, Console = TextWriter.Null });
            host.Start(0);
            host.StepFrame();
            var body = part.Object.Find<PhysicsBody>()!;
            body.UseGravity = false;
            part.Destroy();
            // Destroy turns gravity back on, so it is switched off a second time. Otherwise the
            // step would add falling speed to the push and the product would no longer be a whole
            // number.
            body.UseGravity = false;
            host.StepFrame();
            var velocity = body.Velocity;
            Assert.Equal(0f, velocity.Z, 4);
            // Rounding to two decimals lets the float set match 0, 1 and 2 exactly, for example
            // 0.99998 becomes 1.
            speeds.Add(MathF.Round(velocity.Length() * body.Mass, 2));
        }
        Assert.Subset(new HashSet<float> { 0f, 1f, 2f }, speeds);
        Assert.Contains(1f, speeds);
        Assert.Contains(2f, speeds);
    }

    /// <summary>Root ← a ← b ← c, and d hanging on a: losing a loses b, c and d.</summary>
    [Fact]
    public void LosingAPart_KnocksOffTheWholeBranchHangingOnIt_EachReportedOnce_ArmedTwiceOrNot()
    {
        // Parts are looked up by name, and the chain is listed from the root outwards because a
        // joint needs its nearer part to be in the dictionary already.
        var parts = new Dictionary<string, Destroyable>();
        using var dig = DigScene.Start(scene =>
        {
            var root = parts["root"] = DigScene.Part<SingleEngine>(scene, "root", Vector3.Zero);
            root.Object.Find<PhysicsBody>()!.IsKinematic = true;
            (string Name, string On, Vector3 At)[] chain =
                [("a", "root", new(0f, -1f, 0f)), ("b", "a", new(0f, -2f, 0f)), ("c", "b", new(0f, -3f, 0f)), ("d", "a", new(1f, -1f, 0f))];
            foreach (var (name, on, at) in chain)
            {
                parts[name] = DigScene.Part<SingleBuildBlock>(scene, name, at);
                DigScene.Joint(parts[name], parts[on]);
            }
        });
        var reports = new List<string>();
        Action<Destroyable> report = p => reports.Add(p.Object.Name);
        var all = parts.Values.ToList();
        // Arms the same parts three times over, twice as a list and once one by one. Each lost
        // part must still be reported a single time, so arming has to be repeatable without adding
        // up.
        Destroyable.ArmForRace(all, report);
        Destroyable.ArmForRace(all, report);
        foreach (var part in all) part.ArmForRace(report);
        dig.Host.StepFrame();

        parts["a"].Damage(100f);
        dig.Host.StepFrame();

        // The names are sorted first, so the test fixes who is reported and how often, but not in
        // which order the branch comes off.
        Assert.Equal(["a", "b", "c", "d"], reports.Order());
        Assert.All(["a", "b", "c", "d"], name => Assert.True(parts[name].Object.IsDead));
        Assert.False(parts["root"].IsDestroyed);
    }

    /// <summary>
    /// Covers two ways for a joint to have no body at its other end: the root it held on to has
    /// gone, or none was ever connected. OnPlay has to notice both by itself, since no later loss
    /// of a neighbour would set the part free.
    /// </summary>
    [Fact]
    public void ArmedPart_WhoseJointLostItsConnectedBody_IsKnockedOffAtOnce()
    {
        Destroyable root = null!, part = null!, loose = null!;
        using var dig = DigScene.Start(scene =>
        {
            root = DigScene.Part<SingleEngine>(scene, "root", Vector3.Zero);
            part = DigScene.Part<SingleBuildBlock>(scene, "part", new Vector3(0f, -1f, 0f));
            DigScene.Joint(part, root);
            loose = DigScene.Part<SingleBuildBlock>(scene, "loose", new Vector3(3f, 0f, 0f));
            loose.Object.AddComponent<FixedJoint>();
        });
        // The object is removed directly instead of through Destroy, and the frame completes the
        // removal before OnPlay looks at the joint.
        root.Object.Remove();
        dig.Host.StepFrame();

        part.OnPlay();
        loose.OnPlay();

        Assert.True(part.IsDestroyed);
        Assert.True(loose.IsDestroyed);
    }

    /// <summary>
    /// Two parts hang on the root and one has a listener that throws while it is being knocked off.
    /// The exception must neither keep the other part on nor reach the caller of Destroy, where it
    /// would end the test.
    /// </summary>
    [Fact]
    public void DependentPartThatFailsToComeOff_DoesNotStopTheOthers()
    {
        var parts = new Dictionary<string, Destroyable>();
        using var dig = DigScene.Start(scene =>
        {
            parts["root"] = DigScene.Part<SingleEngine>(scene, "root", Vector3.Zero);
            foreach (var name in new[] { "broken", "fine" })
            {
                parts[name] = DigScene.Part<SingleBuildBlock>(scene, name, new Vector3(name == "fine" ? 1f : -1f, -1f, 0f));
                DigScene.Joint(parts[name], parts["root"]);
            }
        });
        Destroyable.ArmForRace(parts.Values.ToList(), _ => { });
        parts["broken"].onDestroy += _ => throw new InvalidOperationException("a broken part");

        parts["root"].Destroy();

        Assert.True(parts["fine"].IsDestroyed);
    }

    /// <summary>
    /// With a power of 5 per second, half a second costs 2.5 of the 5 hit points. A victim of the
    /// weapon's own side, or a weapon that is already lost, costs nothing.
    /// </summary>
    public static TheoryData<string, string, bool, float> Contacts => new()
    {
        // weapon's side, victim's side, weapon already lost, victim's hit points after 0.5 s
        { DigScene.Player, DigScene.Bot, false, 2.5f },
        { DigScene.Player, DigScene.Player, false, 5f },
        { DigScene.Player, DigScene.Bot, true, 5f },
    };

    /// <summary>
    /// The trigger spans y from -2.5 to 0.5 and the victim's box from -2.3 to -1.3, so the victim
    /// lies wholly inside the trigger yet clear of the weapon's solid box, which ends at -0.5. Both
    /// bodies are kinematic to keep that overlap for the whole run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contacts))]
    public void DrillPart_WearsDownTheOtherMachinesPartsInsideItsTrigger_PowerPerSecond(string weaponSide, string victimSide, bool weaponLost, float hpLeft)
    {
        Drill weapon = null!;
        Destroyable victim = null!;
        using var dig = DigScene.Start(scene =>
        {
            weapon = DigScene.Part<Drill>(scene, "Weapon", Vector3.Zero, weaponSide);
            weapon._power = 5f;
            weapon.Object.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(1f, 3f, 1f);
                c.Center = new Vector3(0f, -1f, 0f);
            });
            weapon.Object.Find<PhysicsBody>()!.IsKinematic = true;
            victim = DigScene.Part<SingleBuildBlock>(scene, "Victim", new Vector3(0f, -1.8f, 0f), victimSide);
            victim.Object.Find<PhysicsBody>()!.IsKinematic = true;
        });
        if (weaponLost) weapon.Damage(100f);
        dig.Host.StepFrame();
        var start = victim.HitPoints;

        // 25 physics steps of 0.02 s; the step in which the overlap begins is not one of staying.
        dig.Host.StepSeconds(0.5);

        Assert.Equal(5f, start);
        // One physics step costs 5 × 0.02 = 0.1 hit points. The upper slack of 0.11 allows for one
        // step without damage, plus rounding: 24 steps leave 2.6 where 25 would leave 2.5.
        Assert.InRange(victim.HitPoints, hpLeft, hpLeft + 0.11f);
    }

    /// <summary>
    /// The sides are swapped against the previous test: a bot's drill wears down a player's part. 5
    /// hit points at 5 per second take 50 steps of 0.02 s, and the range around 1 s leaves room for
    /// the step of first contact and for frames that don't line up with steps.
    /// </summary>
    [Fact]
    public void DrillPart_KnocksOffAFiveHitPointPartAfterOneSecondOfContact()
    {
        Drill weapon = null!;
        Destroyable victim = null!;
        using var dig = DigScene.Start(scene =>
        {
            weapon = DigScene.Part<Drill>(scene, "Weapon", Vector3.Zero, DigScene.Bot);
            weapon._power = 5f;
            weapon.Object.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(3f);
            });
            weapon.Object.Find<PhysicsBody>()!.IsKinematic = true;
            victim = DigScene.Part<SingleBuildBlock>(scene, "Victim", new Vector3(0f, -1f, 0f));
            victim.Object.Find<PhysicsBody>()!.IsKinematic = true;
        });
        dig.Host.StepUntil(() => victim.IsDestroyed, "the part being knocked off", 3);
        Assert.InRange(dig.Runtime.Clock.Time, 0.98, 1.1);
    }

    /// <summary>
    /// Each pair stands 4 apart while the triggers are 1 wide, so pairs can't reach one another.
    /// Half a second costs about 2.5 of 5 hit points, so no drill is lost early and stops hurting
    /// its partner. Anyone still at exactly 5 was never hurt, and the list of names shows who in
    /// the failure message.
    /// </summary>
    [Fact]
    public void DrillParts_GrindingTogether_WearEachOtherDown_EveryPairBothWays()
    {
        // Each drill part's trigger holds the other's solid box, and the two triggers overlap each other as well.
        const int pairs = 16;
        var sides = new List<(Drill Player, Drill Bot)>();
        using var dig = DigScene.Start(scene =>
        {
            for (var i = 0; i < pairs; i++)
            {
                var x = i * 4f;
                sides.Add((FacingDrill(scene, $"Player{i}", new Vector3(x, 0f, 0f), DigScene.Player, reach: -1f),
                    FacingDrill(scene, $"Bot{i}", new Vector3(x, -1.8f, 0f), DigScene.Bot, reach: 1f)));
            }
        });
        dig.Host.StepSeconds(0.5);

        var spared = sides.SelectMany(s => new[] { s.Player, s.Bot }).Where(d => d.HitPoints == 5f).Select(d => d.Object.Name).ToList();
        Assert.Empty(spared);
    }

    /// <summary>A kinematic drill part with a solid box and a trigger reaching <paramref name="reach"/> units up (or down).</summary>
    private static Drill FacingDrill(Scene scene, string name, Vector3 position, string side, float reach)
    {
        // The part already has its solid unit box, and the trigger is added as a second collider.
        // The solid box is what the partner's trigger finds.
        var drill = DigScene.Part<Drill>(scene, name, position, side);
        drill._power = 5f;
        drill.Object.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(1f, 3f, 1f);
            c.Center = new Vector3(0f, reach, 0f);
        });
        // Without this the two overlapping machines could be moved apart and the contact would
        // end.
        drill.Object.Find<PhysicsBody>()!.IsKinematic = true;
        return drill;
    }

    /// <summary>
    /// The pool also holds bursts that are not playing, so its size says nothing about how many
    /// were set off.
    /// </summary>
    private static int PlayingBursts(DigScene dig) => dig.Pool.DestroyBursts.Count(b => b.IsPlaying);
}
