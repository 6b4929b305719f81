using System.Numerics;
using DigRace.Game.Race;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Levels;

/// <summary>
/// Lays a level's drawn field out as dig blocks under its own object when it is created, so a level template
/// waits as data and only the level being played has blocks.
/// </summary>
public sealed class DigFieldBuilder : Component
{
    /// <summary>Blocks stand half their depth behind the play plane, so the machines are drawn in front of the tunnel walls.</summary>
    public const float Depth = -0.5f;

    [Required] internal LevelField _field = null!;
    [Required] internal BlocksContainer _blocks = null!;

    protected override void OnCreate()
    {
        using var _ = Scene.DeferCreation();
        for (var r = 0; r < _field.Rows; r++)
            for (var c = 0; c < _field.Columns; c++)
                if (_field[r, c] is { } kind)
                    DigBlockBuilder.Create(Scene, Object, kind, Object.TransformPoint(LevelData.Place(c, r) + new Vector3(0f, 0f, Depth)), _blocks);
        // A broken block's coin leaves it for the top level of the scene.
        Scene.ReserveRoots(_field.Blocks);
    }
}
