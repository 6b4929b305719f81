using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Content;

/// <summary>
/// The game scene: the controller object, the cameras, the workshop, every level template and the HUD.
/// </summary>
/// <remarks>
/// Objects other content hooks into, by name (<see cref="Scene.FindObject"/> takes these paths):
/// <list type="bullet">
/// <item>"GameController": MainGameController, UIController, TutorialController, DrillPowerController,
/// CameraController, PlayerMovementController and WalletManager, in that order.</item>
/// <item>"Workshop": the root under which the workshop's grid, forms and shop models go, at <see cref="WorkshopOrigin"/>.</item>
/// <item>"Cameras/AssembleCamera" (looks at the workshop) and "Cameras/DigCamera" (follows the race).</item>
/// <item>"Hud/AssemblePanel/Shop": where the shop's buttons and pages go; "Hud/AssemblePanel/Stats": the
/// area of the machine's value labels; "Hud/Top/Money": the wallet's balance.</item>
/// </list>
/// </remarks>
public static class GameScene
{
    /// <summary>Where the workshop sits in the world, well above the race course.</summary>
    public static readonly Vector3 WorkshopOrigin = new(0f, 40f, 0f);

    /// <summary>Where the player's vehicle is placed when the race starts.</summary>
    public static readonly Vector3 PlayerStart = new(2f, 0f, 0f);

    public static void Build(Scene scene)
    {
        var controller = scene.CreateObject("GameController");
        var game = controller.AddComponent<MainGameController>();
        var ui = controller.AddComponent<UIController>();
        controller.AddComponent<TutorialController>();
        var builder = controller.AddComponent<DrillPowerController>();
        var cameras = controller.AddComponent<CameraController>();
        var player = controller.AddComponent<PlayerMovementController>();
        controller.AddComponent<WalletManager>();

        var effects = scene.CreateObject("Effects");
        effects.AddComponent<EffectManager>();
        effects.AddComponent<ObjectPool>();

        // Cameras look along their local -z: they stand on the +z side of the play plane (z = 0).
        var cameraRoot = scene.CreateObject("Cameras");
        var assembleCamera = scene.CreateObject("AssembleCamera", cameraRoot);
        assembleCamera.Position = WorkshopOrigin + new Vector3(0f, -1f, 14f);
        cameras._assembleCamera = assembleCamera.AddComponent<Camera>(c => c.Background = new Color(0.36f, 0.6f, 0.86f));
        var digCamera = scene.CreateObject("DigCamera", cameraRoot);
        digCamera.Position = PlayerStart + cameras._diffrence;
        cameras._digCamera = digCamera.AddComponent<Camera>(c => c.Background = new Color(0.36f, 0.6f, 0.86f));
        cameras._digCameraTransform = digCamera;
        scene.CreateObject("CameraPosition").AddComponent<CameraPosition>();

        var startPoint = scene.CreateObject("PlayerStartPoint");
        startPoint.Position = PlayerStart;
        player._playerStartPoint = startPoint;

        var workshop = scene.CreateObject("Workshop");
        workshop.Position = WorkshopOrigin;
        // The workshop's grid, forms and shop go into "Workshop" and "Hud/AssemblePanel", once the HUD stands.

        builder._standInVehicle = StandInVehicle.Build(scene, WorkshopOrigin);

        LevelCatalogue.Build(scene, game);
        game._canvas = HudContent.Build(scene, game, ui, cameras._assembleCamera);
        player._joyStick = ui._movementJoyStick;
        WorkshopContent.Build(scene, workshop, cameras._assembleCamera);
    }
}
