using System.Runtime.CompilerServices;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Core;

/// <summary>The way from a scene's objects to its game controller, kept per scene as its scene singleton is.</summary>
public static class GameController
{
    // Weak keys: a scene that is unloaded takes its entry with it, and games side by side each keep their own.
    private static readonly ConditionalWeakTable<Scene, IGameController> s_byScene = new();

    /// <summary>
    /// The game controller <paramref name="scene"/> has published; null in a scene without one (the workshop's
    /// own tests build such scenes), before it is created and after it is removed.
    /// </summary>
    public static IGameController? In(Scene scene) => s_byScene.TryGetValue(scene, out var game) ? game : null;

    public static void Publish(Scene scene, IGameController game) => s_byScene.AddOrUpdate(scene, game);

    /// <summary>Clears the entry of <paramref name="scene"/> where it still is <paramref name="game"/>.</summary>
    public static void Withdraw(Scene scene, IGameController game)
    {
        if (In(scene) == game) s_byScene.Remove(scene);
    }
}
