using DigRace.Platform;

namespace DigRace.Game.Core;

/// <summary>The way from a scene's objects to its game controller.</summary>
public static class GameController
{
    /// <summary>
    /// The game controller <paramref name="scene"/> has published; null in a scene without one (the workshop's
    /// own tests build such scenes), before it is created and after it is removed.
    /// </summary>
    public static IGameController? In(Scene scene) =>
        scene.FindFirst<IGameController>(includeInactive: true) is { IsPublished: true } game ? game : null;
}
