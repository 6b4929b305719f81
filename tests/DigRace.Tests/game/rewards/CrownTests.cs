/*
 * Checks which machine the crown hovers over during a race, and when it stops. Start builds a
 * scene with two root parts at chosen heights and starts the crown effect; Over computes the
 * resting place above a root, which the tests compare with the crown after letting it glide for
 * three seconds. The tests then remove, destroy or hide roots to see whether the crown changes
 * owner, stays or stops.
 */
using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;
using DigRace.Tests.Game.Race;

namespace DigRace.Tests.Game.Rewards;

public class CrownTests
{
    private sealed record Race(DigScene Dig, Destroyable Player, Destroyable Bot, SceneObject Crown);

    /// <summary>
    /// The caller owns the returned scene and must dispose it through Dig.
    /// </summary>
    private static Race Start(float playerY, float botY)
    {
        Destroyable player = null!, bot = null!;
        var dig = DigScene.Start(scene =>
        {
            player = DigScene.Part<SingleEngine>(scene, "PlayerRoot", new Vector3(0f, playerY, 0f));
            bot = DigScene.Part<SingleEngine>(scene, "BotRoot", new Vector3(6f, botY, 0f), DigScene.Bot);
            foreach (var root in new[] { player, bot })
            {
                // The crown finds a root by a ray on this layer; a root moved to another layer is
                // missed.
                root.Object.Layer = GameLayers.MachineParts;
                // Kinematic bodies do not fall, so the heights given by the test decide the leader
                // throughout.
                root.Object.Find<DigRace.Platform.Physics.PhysicsBody>()!.IsKinematic = true;
            }
        });
        dig.Host.StepFrame();
        dig.Effects.StartCrownEffect(player.Object, bot.Object);
        return new Race(dig, player, bot, dig.Effects._crownTransform);
    }

    /// <summary>Where the crown settles over a root part: its top raised by the crown's height, nearer the camera.</summary>
    private static Vector3 Over(Race race, Destroyable root) =>
        root.Object.Position + new Vector3(0f, 0.5f + race.Dig.Effects._crownDistance, 0f) + race.Dig.Effects._crownDepthOffset;

    /// <summary>
    /// Y grows upward, so -3 is deeper than -1 and leads; equal heights give the crown to the bot.
    /// </summary>
    [Theory]
    [InlineData(-3f, -1f, "player")]
    [InlineData(-1f, -3f, "bot")]
    [InlineData(-2f, -2f, "bot")]
    public void Crown_GlidesOverTheDeeperMachine_TheBotOnATie(float playerY, float botY, string leader)
    {
        var race = Start(playerY, botY);
        using var _ = race.Dig;
        Assert.True(race.Dig.Effects.IsCrownShown);

        race.Dig.Host.StepSeconds(3);

        var expected = Over(race, leader == "player" ? race.Player : race.Bot);
        Assert.True(Vector3.Distance(expected, race.Crown.Position) < 1e-3f, $"crown at {race.Crown.Position}, expected {expected}");
    }

    [Fact]
    public void BotWhoseRootIsGone_NeverTakesTheCrownAgain_AndAMissedRayKeepsTheLastTarget()
    {
        var race = Start(-1f, -3f);
        using var _ = race.Dig;
        race.Dig.Host.StepSeconds(3);

        // The bot was the deeper one at -3, so the crown can reach the player at -1 only because
        // the bot no longer counts.
        race.Bot.Object.Remove();
        race.Dig.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(Over(race, race.Player), race.Crown.Position) < 1e-3f);

        var settled = race.Crown.Position;
        // Off the machine layer the player is missed by the ray, so moving it 5 units aside must
        // leave the crown exactly where it settled.
        race.Player.Object.Layer = GameLayers.Default;
        race.Player.Object.Position += new Vector3(5f, 0f, 0f);
        race.Dig.Host.StepSeconds(1);
        Assert.Equal(settled, race.Crown.Position);

        race.Dig.Effects.DisableCrown();
        Assert.False(race.Dig.Effects.IsCrownShown);
    }

    [Fact]
    public void PlayerWhoseRootIsKnockedOff_LeavesTheCrownToTheBot_AndWithBothGoneTheCrownStops()
    {
        var race = Start(-3f, -1f);
        using var _ = race.Dig;
        race.Dig.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(Over(race, race.Player), race.Crown.Position) < 1e-3f);

        // The player is still the deeper machine by its start height, so the crown moves to the
        // bot only because the player's root is gone.
        race.Player.Destroy();
        race.Dig.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(Over(race, race.Bot), race.Crown.Position) < 1e-3f);
        Assert.True(race.Dig.Effects.IsCrownRunning);

        race.Bot.Destroy();
        // One frame is enough for the effect to notice that neither root is left and end.
        race.Dig.Host.StepFrame();
        Assert.False(race.Dig.Effects.IsCrownRunning);
    }
}
