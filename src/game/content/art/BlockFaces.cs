using DigRace.Platform.Presentation;

namespace DigRace.Game.Content.Art;

/// <summary>The shared block face textures: one for each grain at each crack stage.</summary>
public static class BlockFaces
{
    public const int MaxCrackStage = 3;

    private static readonly Texture[][] s_cracks = Enum.GetValues<SurfaceGrain>()
        .Select(grain => Enumerable.Range(0, MaxCrackStage + 1)
            .Select(stage => new Texture($"crack{stage}:{grain}", new BlockFacePicture(grain, stage))).ToArray())
        .ToArray();

    /// <summary>Every block face texture: each grain at each stage.</summary>
    public static IReadOnlyList<Texture> All { get; } = s_cracks.SelectMany(stages => stages).ToArray();

    /// <summary>The shared face of <paramref name="grain"/> at crack <paramref name="stage"/>, clamped to 0..<see cref="MaxCrackStage"/>.</summary>
    public static Texture Crack(int stage, SurfaceGrain grain = SurfaceGrain.Stone) =>
        s_cracks[Math.Clamp((int)grain, 0, s_cracks.Length - 1)][Math.Clamp(stage, 0, MaxCrackStage)];
}
