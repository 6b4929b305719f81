using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Workshop;

/// <summary>
/// The workshop's way to the game controller and the grid of the caller's own scene. The workshop also runs without one (a scene that holds only a
/// grid, forms and buttons, as its own tests build); notices then go nowhere, the level counts as 0 and there
/// is no wallet to pay from.
/// </summary>
internal static class LiveGame
{
    /// <summary>The game controller of <paramref name="scene"/>; never one left over from an earlier scene.</summary>
    public static IGameController? In(Scene scene) => GameController.In(scene);

    public static WalletManager? Wallet(Scene scene) => scene.Singleton<WalletManager>();

    /// <summary>The assembly grid of <paramref name="scene"/>, which every workshop has.</summary>
    public static Grid Grid(Scene scene) => scene.Singleton<Grid>() ??
        throw new InvalidOperationException($"Scene '{scene.Name}' has no live {nameof(Workshop.Grid)}.");

    /// <summary>The 0-based level counter of the level being played.</summary>
    public static int Level(Scene scene) => In(scene)?.Level ?? 0;

    public static void UpdateUI(Scene scene) => In(scene)?.UpdateUI();
}
