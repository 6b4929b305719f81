using System.Numerics;
using DigRace.Game.Chests;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.Race;

/// <summary>Only the racing machines' parts count at the finish line, in the real game scene.</summary>
public sealed class FinishLineTests
{
    [Fact]
    public void WorkshopPart_DraggedFarBelowTheScreenAndHeldThere_WinsNothing()
    {
        using var run = GameRun.Fresh();
        run.Ready();
        var engine = run.Scene.FindAll<FormConstructor>().Single(f => f.Type == BlockType.Engine);
        var camera = run.Find<DetailsMover>()._assembleCamera!;
        var finish = run.Find<SingleFinish>().Object.Position;
        // The screen point of the drag plane's spot level with the finish line, far below the window's bottom edge.
        var below = camera.WorldToScreenPoint(new Vector3(finish.X, finish.Y - 1f, engine.Object.Position.Z));
        var from = camera.WorldToScreenPoint(engine.Object.Position);

        run.Host.PointerDown(new Vector2(from.X, from.Y));
        run.Host.StepFrame();
        run.Host.PointerMove(new Vector2(below.X, below.Y));
        run.Host.StepFrames(30);
        Assert.True(engine.Object.Position.Y < finish.Y, $"the engine was dragged below the line: {engine.Object.Position}");
        run.Host.StepSeconds(2);

        Assert.Equal(0, run.Game.FinState);
        Assert.Equal(0, run.Preferences.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal(["level_started 1 Assemble part"], run.LevelEvents());
    }

    [Fact]
    public void BrokenUpMachine_CarriesNoSide_SoItsFallingPartsCrossNoLineAndOpenNoChest()
    {
        using var run = GameRun.Fresh();
        // A clear course, so nothing but the lines lies under the falling wreck.
        foreach (var block in run.Scene.FindAll<SingleDigBlock>(includeInactive: true)) block.Object.Remove();
        run.WreckRace();
        var engine = run.Game.PlayerEngine!;
        var parts = new[] { engine }.Concat(run.Scene.Objects.Where(o => o.Name == "Drill" && o.Parent is null)).ToList();
        Assert.Equal(2, parts.Count);
        Assert.All(parts, part => Assert.DoesNotContain(Tree(part), o => o.Tag == "Player"));

        // The wreck comes to rest where it broke; pulled down by gravity here, its parts fall past the finish line
        // and through the chests' line.
        foreach (var part in parts)
        {
            var body = part.Find<DigRace.Platform.Physics.PhysicsBody>()!;
            body.UseGravity = true;
            body.Drag = 0f;
        }
        run.Host.StepSeconds(4);
        Assert.All(parts, part => Assert.True(part.Position.Y < run.Find<SingleFinish>().Object.Position.Y - 5f, $"{part} fell: {part.Position}"));
        // The chest in the player's lane; the bot's may be opened by the bot's dive meanwhile.
        var playerChest = run.Scene.FindAll<SingleChest>().MinBy(c => MathF.Abs(c.Object.Position.X - DigRace.Game.Content.GameScene.PlayerStart.X))!;
        Assert.False(playerChest.IsOpen);
        Assert.Equal(-1, run.Game.FinState);
    }

    private static IEnumerable<DigRace.Platform.Scenes.SceneObject> Tree(DigRace.Platform.Scenes.SceneObject root) =>
        new[] { root }.Concat(root.Children.SelectMany(Tree));
}
