using DigRace.Game.Flow;
using DigRace.Platform;

namespace DigRace.Game.Content;

/// <summary>The fixed levels in play order, then the pool that the random rotation draws from.</summary>
public static class LevelCatalogue
{
    public sealed record Templates(SingleLevel[] Fixed, SingleLevel[] Pool);

    public static Templates Build(Scene scene)
    {
        var root = scene.CreateObject("Levels");
        return new Templates(
        [
            LevelTemplate.Build(scene, root, "Level_1", depth: 20f, botSpeed: 1f),
            LevelTemplate.Build(scene, root, "Level_2", depth: 24f, botSpeed: 1.2f),
            LevelTemplate.Build(scene, root, "Level_3", depth: 28f, botSpeed: 1.4f),
        ],
        [
            LevelTemplate.Build(scene, root, "Random_1", depth: 26f, botSpeed: 1.5f),
            LevelTemplate.Build(scene, root, "Random_2", depth: 30f, botSpeed: 1.6f),
            LevelTemplate.Build(scene, root, "Random_3", depth: 32f, botSpeed: 1.7f),
            LevelTemplate.Build(scene, root, "Random_4", depth: 36f, botSpeed: 1.8f),
        ]);
    }
}
