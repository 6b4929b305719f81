/*
 * Flies coins to the wallet in a running dig scene and checks their path, their arrival and the
 * money paid. Each test places its objects while the scene is being set up, steps one frame before
 * it triggers an effect, then steps the host's clock and compares positions. Single coins are
 * followed through their own objects and the list of coins in flight, the burst through its
 * particles.
 */
using System.Numerics;
using DigRace.Game.Rewards;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Tests.Game.Race;

namespace DigRace.Tests.Game.Rewards;

public class CoinFlightTests
{
    private static SingleCoin Coin(Scene scene, Vector3 position)
    {
        var obj = scene.CreateObject("Coin");
        obj.Position = position;
        return obj.AddComponent<SingleCoin>();
    }

    [Fact]
    public void Coins_FlyHalfAUnitPerStep_ToTheGoalOfTheLatestStart_AndPayOnArrival()
    {
        SingleCoin far = null!, near = null!;
        // One physics step per frame.
        using var dig = DigScene.Start(scene =>
        {
            far = Coin(scene, new Vector3(0f, -20f, 0f));
            near = Coin(scene, Vector3.Zero);
        }, frameTime: 0.02);
        var effects = dig.Effects;
        dig.Host.StepFrame();

        effects.StartMoveCoin(far);
        // The lift happens inside the start call, before any step: z goes from 0 to 2.
        Assert.Equal(2f, far.Object.Position.Z);
        var goal = effects.Goal.Position;
        // Within half a unit of the goal once lifted, but not within a tenth: it lands in one step.
        near.Object.Position = goal + new Vector3(0.4f, 0f, 0f) - new Vector3(0f, 0f, 2f);
        effects.StartMoveCoin(near);
        var before = far.Object.Position;

        // One 0.02 s step moves a coin 0.5 units, or 25 units a second; the near coin has only 0.4
        // to go, so it lands and pays now.
        dig.Host.StepFrame();

        Assert.Equal(1, dig.Money);
        Assert.True(near.Object.IsRemoved);
        Assert.Equal(0.5f, Vector3.Distance(before, far.Object.Position), 3);
        // Comparing unit vectors checks the heading apart from the distance. The goal is read
        // again because the near coin's start came after the first reading.
        Assert.True(Vector3.Distance(Vector3.Normalize(effects.Goal.Position - before), Vector3.Normalize(far.Object.Position - before)) < 1e-4f);

        dig.Host.StepUntil(() => far.IsDead, "the far coin arriving", 5);
        Assert.Equal(2, dig.Money);
        Assert.Empty(effects.CoinsInFlight);
    }

    [Fact]
    public void CoinRemovedInFlight_IsDroppedWithoutPaying()
    {
        SingleCoin coin = null!;
        using var dig = DigScene.Start(scene => coin = Coin(scene, new Vector3(0f, -20f, 0f)));
        dig.Host.StepFrame();
        dig.Effects.StartMoveCoin(coin);
        dig.Host.StepFrames(2);

        coin.Object.Remove();
        // Long enough for a coin still in flight to arrive, so unchanged money shows that the
        // removed one was dropped.
        dig.Host.StepSeconds(3);

        Assert.Empty(dig.Effects.CoinsInFlight);
        Assert.Equal(0, dig.Money);
    }

    [Fact]
    public void CoinBurst_AppearsOverItsPoint_DriftsForHalfASecond_ThenHomesInOnTheWalletIcon()
    {
        SceneObject chest = null!;
        using var dig = DigScene.Start(scene =>
        {
            chest = scene.CreateObject("Chest");
            chest.Position = new Vector3(-2f, -3f, 0f);
        });
        dig.Host.StepFrame();
        var vfx = dig.Scene.FindFirst<CoinsVFX>()!;
        var camera = dig.Scene.FindFirst<Camera>()!;
        var particles = vfx.Object.Find<ParticleSystem>()!;
        var buffer = new Particle[particles.MaxParticles];

        dig.Effects.SpawnCoins(chest);
        var seen = camera.WorldToScreenPoint(vfx.Object.Position);
        var wanted = camera.WorldToScreenPoint(chest.Position);
        // Only the screen position has to match, since the burst may stand at another depth than
        // the chest.
        Assert.Equal(wanted.X, seen.X, 1);
        Assert.Equal(wanted.Y, seen.Y, 1);

        var origin = vfx.Object.Position;
        dig.Host.StepSeconds(0.45);
        var count = particles.GetParticles(buffer);
        // Without a live particle the loop below would check nothing and pass.
        Assert.True(count > 0);
        for (var i = 0; i < count; i++)
        {
            // Age is the lifetime used up so far; velocity times age from the origin gives a
            // straight path, which holds only while the drift lasts, hence 0.45 s.
            var age = buffer[i].StartLifetime - buffer[i].RemainingLifetime;
            var drifted = origin + buffer[i].Velocity * age;
            Assert.True(Vector3.Distance(drifted, buffer[i].Position) < 0.05f, $"particle {i} left its own path");
        }

        dig.Host.StepSeconds(1.5);
        var icon = dig.Effects._coinImage;
        count = particles.GetParticles(buffer);
        Assert.True(count > 0);
        for (var i = 0; i < count; i++)
        {
            var onScreen = camera.WorldToScreenPoint(buffer[i].Position);
            Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), icon.ScreenCenter) < 8f, $"particle {i} is not at the icon");
        }
    }
}
