using DigRace.Platform.Scenes;

namespace DigRace.Game.Flow;

/// <summary>
/// Lives in the boot scene: starts the analytics service and goes straight on to the game scene. The game
/// never waits for the service; when it reports ready, the game scene is loaded once more.
/// </summary>
public sealed class BootSceneController : Component
{
    protected override void OnCreate()
    {
        InitializeAnalitics();
        OnHalvaneReady();
    }

    private void InitializeAnalitics()
    {
        Runtime.Analytics.AddReadyListener(OnHalvaneReady);
        Runtime.Analytics.Initialize();
    }

    private void OnHalvaneReady() => Runtime.LoadScene(GameScenes.GameSceneIndex);
}
