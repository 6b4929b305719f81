using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.Core;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Content;

/// <summary>
/// The game scene: the controller object, the cameras, the workshop, every level template and the HUD.
/// </summary>
/// <remarks>
/// Content sets every designer value and reference of a component in the configure callback of
/// <see cref="SceneObject.AddComponent{T}(Action{T}?)"/>, so it is in place before the component's creation;
/// the objects a component refers to are built first and handed on, never looked up by name. A reference
/// the component cannot do without is marked <see cref="RequiredAttribute"/>, and the runtime stops at the
/// creation of a component that content left without it.
/// <para>"GameController" carries MainGameController, UIController, TutorialController, DrillPowerController,
/// CameraController, PlayerMovementController and WalletManager, created in that order.</para>
/// </remarks>
public static class GameScene
{
    /// <summary>Where the workshop sits in the world, well above the race course.</summary>
    public static readonly Vector3 WorkshopOrigin = new(0f, 40f, 0f);

    /// <summary>Where the player's vehicle is placed when the race starts.</summary>
    public static readonly Vector3 PlayerStart = new(2f, 0f, 0f);

    /// <summary>The race camera's offset from the machine it follows.</summary>
    public static readonly Vector3 RaceCameraOffset = new(2f, -2.5f, 19f);

    private static readonly Color SkyColor = new(0.36f, 0.6f, 0.86f);

    /// <summary>The game scene with the shipped levels.</summary>
    public static void Build(Scene scene) => Build(scene, LevelLibrary.Bundled);

    public static void Build(Scene scene, LevelLibrary levels) => Build(scene, levels, trial: null);

    /// <param name="trial">A session started at a chosen level, or null.</param>
    public static void Build(Scene scene, LevelLibrary levels, LevelTrial? trial)
    {
        GameSoundSet.RegisterOn(scene.Runtime.Audio);
        SetUpLayers(scene.Physics.Layers);

        // Created first, so its components are created before everything else.
        var controller = scene.CreateObject("GameController");

        // Cameras look along their local -z: they stand on the +z side of the play plane (z = 0).
        var cameraRoot = scene.CreateObject("Cameras");
        var assembleCameraObject = scene.CreateObject("AssembleCamera", cameraRoot);
        assembleCameraObject.Position = WorkshopOrigin + new Vector3(0f, -1f, 14f);
        var assembleCamera = assembleCameraObject.AddComponent<Camera>(c => c.Background = SkyColor);
        var digCameraObject = scene.CreateObject("DigCamera", cameraRoot);
        digCameraObject.Position = PlayerStart + RaceCameraOffset;
        var digCamera = digCameraObject.AddComponent<Camera>(c => c.Background = SkyColor);
        scene.CreateObject("CameraPosition").AddComponent<CameraPosition>();

        var startPoint = scene.CreateObject("PlayerStartPoint");
        startPoint.Position = PlayerStart;

        var workshopRoot = scene.CreateObject("Workshop");
        workshopRoot.Position = WorkshopOrigin;

        var forms = WorkshopContent.BuildPartTemplates(scene, workshopRoot, assembleCamera);
        var templates = LevelCatalogue.Build(scene, levels, forms);

        var game = controller.AddComponent<MainGameController>(g =>
        {
            g.Levels = templates.Fixed;
            g._randomLevels = templates.Pool;
            g._trial = trial;
        });
        HudContent.Areas? hudAreas = null;
        WorkshopContent.Workshop? workshop = null;
        var ui = controller.AddComponent<UIController>(u =>
        {
            var hud = hudAreas = HudContent.Build(scene, game, u, assembleCamera);
            workshop = WorkshopContent.Build(scene, workshopRoot, assembleCamera, hud, levels, forms);
            u._pageController = workshop.Pages;
        });
        controller.AddComponent<TutorialController>(t => t._tutorial = HintsContent.Build(scene, hudAreas!.Hints,
            new HintsContent.Targets(ui._startDigButton, workshop!.Buttons, workshop.Filter, workshop.NextPage, workshop.Grid, assembleCamera)));
        controller.AddComponent<DrillPowerController>();
        controller.AddComponent<CameraController>(c =>
        {
            c._assembleCamera = assembleCamera;
            c._digCamera = digCamera;
            c._digCameraTransform = digCameraObject;
            c._diffrence = RaceCameraOffset;
        });
        controller.AddComponent<PlayerMovementController>(p =>
        {
            p._playerStartPoint = startPoint;
            p._joyStick = ui._movementJoyStick;
        });
        controller.AddComponent<WalletManager>(w =>
        {
            w._currentMoneyAmount = WorkshopContent.StartingMoney;
            w.BalanceChanged += ui.DisplayMoneyAmount;
        });

        EffectsContent.Build(scene, digCamera, hudAreas!.CoinIcon);
        SoftWayHintContent.Build(scene, ui._digPanelAnimator.Object, digCamera, ui._movementJoyStick);
    }

    /// <summary>
    /// Workshop forms touch nothing in the world: they are found by rays, and one dragged into the race
    /// course must neither push a machine nor cross a line. The level's trigger volumes (finish line) sense
    /// only the racing machines' parts.
    /// </summary>
    public static void SetUpLayers(LayerCollisionMatrix layers)
    {
        for (var layer = 0; layer < 32; layer++)
        {
            layers.SetCollides(GameLayers.Forms, layer, false);
            if (layer != GameLayers.MachineParts) layers.SetCollides(GameLayers.LevelTriggers, layer, false);
        }
    }
}
