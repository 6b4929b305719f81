/*
 * Exercises the reward effects that are reused instead of built for each use: debris, destroy
 * bursts, money labels and smoke puffs. Each test starts its own DigScene, sets an effect off
 * through a block or a pool, then steps the host by hand and looks at which instance was taken and
 * when it is free again. Waits add up within a test, so a changed step shifts the checks after it.
 */
using System.Numerics;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Platform.Presentation;
using DigRace.Tests.Game.Race;

namespace DigRace.Tests.Game.Rewards;

public class PooledEffectsTests
{
    [Fact]
    public void DebrisBursts_TakeTheirBlocksMaterial_FromEmittersMadeWithThePool_WhichComeBackOneSecondAfterTheirBurst()
    {
        var blocks = new List<SingleDigBlock>();
        // Must exceed the pool's idle count by at least two: one block bursts while the pool is
        // empty, another after the emitters return. With 42 blocks the pool may hold at most 40.
        const int Blocks = 42;
        using var dig = DigScene.Start(scene =>
        {
            // Set two units apart, so that an emitter's position tells which block it burst from.
            for (var i = 0; i < Blocks; i++) blocks.Add(DigScene.Block(scene, new Vector3(i * 2f, 0f, 0f), 1f));
        });
        // Searches the scene again on each call, so emitters made later in the test are counted
        // too.
        List<ParticleSystem> Debris() => dig.Scene.FindAll<ParticleSystem>().Where(p => p.Object.Name == "Debris").ToList();
        // Finds the emitter by material. Single throws if two emitters carry it, so the blocks'
        // materials must differ from one another.
        ParticleSystem BurstOf(SingleDigBlock block)
        {
            var emitter = Debris().Single(p => p.RendererMaterial == block.OriginalMaterial);
            Assert.Equal(block.Object.Position, emitter.Object.Position);
            Assert.True(emitter.IsPlaying);
            return emitter;
        }
        var warm = dig.Pool.IdleDebrisCount;
        Assert.InRange(warm, 1, Blocks - 2);
        Assert.Equal(warm, Debris().Count);
        Assert.All(Debris(), p => Assert.False(p.IsPlaying));

        // As many bursts at once as the pool holds take its emitters, each one its own, and make none.
        var first = new List<ParticleSystem>();
        for (var i = 0; i < warm; i++)
        {
            blocks[i].HurtBlock(1f);
            first.Add(BurstOf(blocks[i]));
        }
        Assert.Equal(warm, first.Distinct().Count());
        Assert.Equal(warm, Debris().Count);
        Assert.Equal(0, dig.Pool.IdleDebrisCount);

        // One more while all are out makes a new emitter.
        dig.Host.StepSeconds(0.5);
        blocks[warm].HurtBlock(1f);
        Assert.DoesNotContain(BurstOf(blocks[warm]), first);
        Assert.Equal(warm + 1, Debris().Count);

        // The first bursts began 0.95 s ago, then 1.05 s ago.
        dig.Host.StepSeconds(0.45);
        Assert.Equal(0, dig.Pool.IdleDebrisCount);
        dig.Host.StepSeconds(0.1);
        Assert.Equal(warm, dig.Pool.IdleDebrisCount);
        blocks[warm + 1].HurtBlock(1f);

        // Reuse begins with the emitter that went out first, and the total stays at warm + 1.
        Assert.Same(first[0], BurstOf(blocks[warm + 1]));
        Assert.Equal(warm + 1, Debris().Count);
    }

    [Fact]
    public void DestroyBursts_UseThreeInstances_AFourthAtOnceRestartsTheLastAtItsPlace()
    {
        using var dig = DigScene.Start(_ => { });
        var bursts = dig.Pool.DestroyBursts;
        Assert.Equal(3, bursts.Count);
        Assert.All(bursts, b => Assert.False(b.IsPlaying));
        Assert.All(bursts, b => Assert.Equal(new Vector3(0f, -10f, -20f), b.Object.Position));

        for (var i = 0; i < 3; i++)
        {
            dig.Pool.PlayDestroyParticles(new Vector3(i, 0f, 0f));
            // Instances are taken in list order, and the earlier ones are still playing, so the
            // playing count climbs 1, 2, 3.
            Assert.Equal(new Vector3(i, 0f, 0f), bursts[i].Object.Position);
            Assert.Equal(i + 1, bursts.Count(b => b.IsPlaying));
        }
        dig.Host.StepFrames(5);
        // Read right before the fourth call with no frame between, so a higher count afterwards
        // comes from that call.
        var before = bursts[2].ParticleCount;
        dig.Pool.PlayDestroyParticles(new Vector3(9f, 0f, 0f));

        Assert.Equal(new Vector3(9f, 0f, 0f), bursts[2].Object.Position);
        // The first burst has not moved: the fourth request does not wrap round to the start of
        // the list.
        Assert.Equal(new Vector3(0f, 0f, 0f), bursts[0].Object.Position);
        Assert.True(bursts[2].ParticleCount > before);
    }

    [Fact]
    public void MoneyText_ReadsPlusAmountDollar_PopsRisesAndReturnsToItsPool()
    {
        using var dig = DigScene.Start(_ => { });
        dig.Host.StepFrame();
        var money = dig.Scene.FindFirst<PoolMoney>()!;
        money.CreateParticle(new Vector3(1f, 2f, 0f), "25");
        // Single also checks that one request activates exactly one label.
        var text = money.Pool!.Elements.Single(e => e.Object.ActiveSelf);

        Assert.Equal("+25$", text.Text);
        dig.Host.StepSeconds(0.2);
        Assert.Equal(0.06f, text.Object.LocalScale.X, 3);
        // Brings the label to 1.05 s. It has risen from 2 to 2.2 and is inactive, though its last
        // position can still be read.
        dig.Host.StepSeconds(0.85);
        Assert.Equal(2.2f, text.Object.Position.Y, 2);
        Assert.False(text.Object.ActiveSelf);
        Assert.True(money.Pool.HasFreeElement(out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MoneyPoolOfThree_FourthRequestAtOnce_FailsWithThePoolMessage_OrExpandsAndKeepsIt(bool autoExpand)
    {
        using var dig = DigScene.Start(_ => { });
        var money = dig.Scene.FindFirst<PoolMoney>()!;
        money.autoExpand = autoExpand;
        dig.Host.StepFrame();
        // No frame is stepped between the requests, so all three labels are still out when the
        // fourth is asked for.
        for (var i = 0; i < 3; i++) money.CreateParticle(Vector3.Zero, "1");

        if (!autoExpand)
        {
            var error = Assert.Throws<InvalidOperationException>(() => money.CreateParticle(Vector3.Zero, "1"));
            Assert.Equal("There is no free elements in pool of type MoneyParticle", error.Message);
            return;
        }
        money.CreateParticle(Vector3.Zero, "1");
        Assert.Equal(4, money.Pool!.Elements.Count);
        // Outlasts a label's showing; the fourth element must then stay in the pool, inactive like
        // the rest.
        dig.Host.StepSeconds(1.2);
        Assert.Equal(4, money.Pool.Elements.Count);
        Assert.All(money.Pool.Elements, e => Assert.False(e.Object.ActiveSelf));
    }

    [Fact]
    public void SmokePuff_ReturnsToItsPoolAfterTwoSecondsOfRealTime_EvenWhilePaused()
    {
        using var dig = DigScene.Start(_ => { });
        dig.Host.StepFrame();
        var smoke = dig.Scene.FindFirst<PoolSmoke>()!;
        smoke.CreateParticle(new Vector3(0f, 1f, 0f));
        var puff = smoke.Pool!.Elements[0];
        // Stops game time once the puff is out. The steps to 1.9 s and 2.1 s then straddle its two
        // seconds, which must run on unscaled time.
        dig.Runtime.Clock.TimeScale = 0f;

        dig.Host.StepSeconds(1.9);
        Assert.True(puff.Object.ActiveSelf);
        dig.Host.StepSeconds(0.2);
        Assert.False(puff.Object.ActiveSelf);
        Assert.True(smoke.Pool.HasFreeElement(out var free));
        Assert.Same(puff, free);
    }

    [Fact]
    public void PoolElement_IsFreeExactlyWhileInactive_FirstFreeInCreationOrder()
    {
        using var dig = DigScene.Start(_ => { });
        dig.Host.StepFrame();
        var pool = dig.Scene.FindFirst<PoolSmoke>()!.Pool!;
        var elements = pool.Elements;

        Assert.Same(elements[0], pool.GetFreeElement());
        // Activity is switched by hand, so what the pool offers depends on ActiveSelf alone. With
        // 0 and 1 active it offers 2; once 0 is inactive again, 0 comes before 2.
        elements[0].Object.SetActive(true);
        elements[1].Object.SetActive(true);
        Assert.Same(elements[2], pool.GetFreeElement());
        elements[0].Object.SetActive(false);
        Assert.Same(elements[0], pool.GetFreeElement());
    }
}
