using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Content;

/// <summary>The level templates of a level folder: the fixed levels in play order, then the pool that the random rotation draws from.</summary>
public static class LevelCatalogue
{
    public sealed record Templates(SingleLevel[] Fixed, SingleLevel[] Pool);

    /// <param name="parts">The part templates, in the order of <see cref="PartCatalogue.Parts"/>: Golden chests offer copies of them.</param>
    public static Templates Build(Scene scene, LevelLibrary library, FormConstructor[] parts)
    {
        var root = scene.CreateObject("Levels");
        var blocks = Blocks(library.Blocks);
        FormConstructor Part(string name) => parts[Array.FindIndex(PartCatalogue.Parts, p => p.Name == name)];
        return new Templates(
            library.Fixed.Select(level => LevelTemplate.Build(scene, root, level, blocks, Part)).ToArray(),
            library.Pool.Select(level => LevelTemplate.Build(scene, root, level, blocks, Part)).ToArray());
    }

    /// <summary>The block catalogue's kinds as the dig blocks read them, in the file's order.</summary>
    public static BlocksContainer Blocks(BlockCatalogueData data) => new() { AllBlocks = [.. data.Kinds] };
}
