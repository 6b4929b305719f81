using DigRace.Platform.Scenes;

namespace DigRace.Game.Core;

/// <summary>
/// The game's object layers (0 to 31) in one place, and the masks built from them.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;

    /// <summary>Colliders of the assembly grid's cells, hit by the forms' point-marker rays.</summary>
    public const int GridCells = 8;

    /// <summary>Colliders of the placeable forms of the workshop, hit by the press ray of the drag.</summary>
    public const int Forms = 9;

    /// <summary>Parts of the two racing machines; the leader crown casts down onto them.</summary>
    public const int MachineParts = 10;

    /// <summary>The dig field's blocks.</summary>
    public const int DigBlocks = 11;

    /// <summary>Finish line, chests and other trigger volumes of a level.</summary>
    public const int LevelTriggers = 12;

    public static int Mask(int layer) => 1 << layer;

    public static int Mask(int first, int second) => Mask(first) | Mask(second);

    /// <summary>Puts <paramref name="root"/> and every object below it on <paramref name="layer"/>.</summary>
    public static void PutTreeOn(SceneObject root, int layer)
    {
        root.Layer = layer;
        foreach (var child in root.Children) PutTreeOn(child, layer);
    }
}
