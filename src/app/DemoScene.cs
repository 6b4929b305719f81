/*
 * Builds a demo scene in code, with no level or saved progress involved. Create registers Build
 * under the name Demo, and Build adds the sounds, camera, world, confetti and user interface in
 * that order. The confetti comes before the interface because BuildUi takes the particle system
 * for its click handler. That handler holds the scene's only changing state of its own, a click
 * count captured in a closure, and drives the panel, label, animation, confetti and sound from it.
 */
using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.App;

/// <summary>
/// A small scene that shows the window host at work: a camera over a few shapes on a grid of cells, and a
/// canvas with a status panel and a button. Each click on the button turns the panel from red to green
/// (and back), counts the clicks on the label and throws a burst of confetti.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// The panel's colour at the start and after every even number of clicks.
    /// </summary>
    public static readonly Color Before = Color.FromHex("#D84040");
    /// <summary>
    /// The panel's colour after every odd number of clicks.
    /// </summary>
    public static readonly Color After = Color.FromHex("#3CB44B");

    /// <summary>Centre of the button on the reference screen, for input scripts.</summary>
    public static readonly Vector2 ButtonCenter = new(270f, 790f);

    public static SceneList Create() => new SceneList().Add(0, "Demo", Build);

    private static void Build(Scene scene)
    {
        // The button's handler plays "pop" by name, so the sounds are registered before a click
        // can ask for it.
        GameSoundSet.RegisterOn(scene.Runtime.Audio);
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // Tilts down by 0.28 radians, about 16 degrees. From height 3 and 11 units back, the line
        // of sight drops about 3.2 units on its way to the middle of the grid, so the shapes sit
        // near the centre of the view.
        cameraObject.SetPose(new Vector3(0f, 3f, 11f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.28f));
        cameraObject.AddComponent<Camera>(c => c.Background = Color.FromHex("#7EC8F0"));

        BuildWorld(scene);
        var confetti = scene.CreateObject("Confetti");
        confetti.SetPose(new Vector3(0f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        // Kept in a local because BuildUi needs it: the burst is played from the click handler.
        var burst = confetti.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 60;
            p.SpreadAngle = 40f;
            p.SpeedMin = 4f;
            p.SpeedMax = 8f;
            p.LifetimeMin = 1f;
            p.LifetimeMax = 1.6f;
            p.StartColor = Color.Yellow;
            p.EndColor = Color.FromHex("#FF60C0");
            p.StartSize = 0.18f;
            p.EndSize = 0.08f;
        });
        BuildUi(scene, burst);
    }

    private static void BuildWorld(Scene scene)
    {
        // One sprite serves all 35 cells; the size and colour that differ from it are set on each
        // renderer.
        var cell = Sprite.RoundedSquare("cell");
        for (var row = 0; row < 5; row++)
            for (var column = 0; column < 7; column++)
            {
                var tile = scene.CreateObject($"Cell {row},{column}");
                // Subtracting 3 and 2 centres the grid on the origin: columns 0 to 6 land at x -3
                // to 3, rows 0 to 4 at z -2 to 2. Change the loop bounds and these offsets
                // together. The quarter turn about X lays the upright sprite flat, facing up.
                tile.SetPose(new Vector3(column - 3f, -0.5f, row - 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
                tile.AddComponent<SpriteRenderer>(s =>
                {
                    s.Sprite = cell;
                    // Cells stand one unit apart, so a side of 0.92 leaves a gap of 0.08 between
                    // neighbours.
                    s.Size = new Vector2(0.92f);
                    // Row plus column alternates along both axes, giving a chequerboard: cell 0,0
                    // is light, 0,1 and 1,0 are dark.
                    s.Color = (row + column) % 2 == 0 ? Color.FromHex("#E8E0D0") : Color.FromHex("#D0C8B8");
                });
            }

        Shape(scene, "Engine", Mesh.Cube, new Vector3(-2f, 0.5f, 0f), Color.FromHex("#F0A030"), BlockFaces.Crack(0));
        Shape(scene, "Block", Mesh.Cube, new Vector3(-0.7f, 0.5f, 0.5f), Color.FromHex("#9090A0"), BlockFaces.Crack(2));
        Shape(scene, "Turbine", Mesh.Cylinder, new Vector3(0.7f, 0.5f, 0f), Color.FromHex("#4080E0"), null);
        Shape(scene, "Ramp", Mesh.Wedge, new Vector3(2f, 0.5f, 0.5f), Color.FromHex("#60B060"), null);
        var drill = Shape(scene, "Drill", Mesh.Cone, new Vector3(0f, 2f, -1f), Color.FromHex("#C0C0C8"), null);
        drill.Object.AddComponent<AnimationController>(a => AnimationPresets.Spin(a, Vector3.UnitY, 120f)).SetFloat("Speed", 1f);

        var label = scene.CreateObject("Label");
        label.Position = new Vector3(0f, 3.4f, -1f);
        label.AddComponent<TextLabel3D>(t =>
        {
            t.Text = "+25";
            t.Color = Color.Yellow;
            t.Size = 0.5f;
        });
    }

    /// <summary>
    /// Makes a new material for each shape, so one shape's colour or texture doesn't reach another.
    /// A null texture leaves the base map unset. The renderer is returned so that a caller can add
    /// more to its object, as the drill does with its spin.
    /// </summary>
    private static MeshRenderer Shape(Scene scene, string name, Mesh mesh, Vector3 position, Color color, Texture? texture)
    {
        var obj = scene.CreateObject(name);
        obj.Position = position;
        var material = new Material(name, color);
        if (texture is not null) material.SetTexture(Material.BaseMap, texture);
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
    }

    private static void BuildUi(Scene scene, ParticleSystem confetti)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var title = scene.CreateObject("Title", canvas);
        title.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(500f, 60f)));
        title.AddComponent<UiText>(t =>
        {
            t.Text = "DigRace window demo";
            t.FontSize = 36f;
            t.Bold = true;
        });

        var panel = scene.CreateObject("Panel", canvas);
        panel.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(420f, 110f)));
        // The image and the status text below are kept in locals because the click handler changes
        // them.
        var panelImage = panel.AddComponent<UiImage>(i =>
        {
            i.Color = Before;
            i.CornerRadius = 22f;
        });
        var status = scene.CreateObject("Status", panel);
        status.AddComponent<UiRect>(r => r.Stretch());
        var statusText = status.AddComponent<UiText>(t =>
        {
            t.Text = "Not clicked yet";
            t.FontSize = 34f;
        });

        var button = scene.CreateObject("Button", canvas);
        // Anchored to the bottom centre, so the offset is negative to move up. ButtonCenter
        // repeats the result for a 540x960 screen: 960 - 120 - 100 / 2 = 790. Change both
        // together, or scripted clicks miss.
        button.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(300f, 100f)));
        button.AddComponent<UiImage>(i =>
        {
            i.Color = Color.FromHex("#FFC83C");
            i.CornerRadius = 30f;
        });
        var caption = scene.CreateObject("Caption", button);
        caption.AddComponent<UiRect>(r => r.Stretch());
        caption.AddComponent<UiText>(t =>
        {
            t.Text = "CHANGE";
            t.FontSize = 40f;
            t.Bold = true;
            t.Color = Color.FromHex("#503010");
        });
        // The click handler looks this controller up and sets its "PopUp" trigger; without it the
        // lookup there would have nothing to return.
        button.AddComponent<AnimationController>(a => AnimationPresets.PopUp(a, peak: 1.1f));

        // Captured by the handler below, so it lives as long as the handler does and starts from 0
        // each time the scene is built.
        var clicks = 0;
        button.AddComponent<UiButton>().AddClickAction(() =>
        {
            clicks++;
            // Click 1 gives After, click 2 Before, click 3 After again.
            panelImage.Color = clicks % 2 == 1 ? After : Before;
            statusText.Text = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
            button.Find<AnimationController>()!.SetTrigger("PopUp");
            confetti.Play();
            scene.Runtime.Audio.Play("pop");
        });
    }
}
