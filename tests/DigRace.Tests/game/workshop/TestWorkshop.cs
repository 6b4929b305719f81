using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Content.Art;
using DigRace.Game.Core;
using DigRace.Game.Workshop;
using DigRace.Platform.Hosting;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Tests.Game.Workshop;

/// <summary>
/// A small workshop built for one test: a grid of the given size centred on the origin of the plane z = 0,
/// an orthographic camera in front of it, the drag controller, and one shop button (without widgets) per
/// part, standing below the grid. The real part templates and grid content build it. Nothing runs until the
/// test steps the first frame, so it may seed the store first; that frame loads the layout and evaluates it.
/// </summary>
internal sealed class TestWorkshop : IDisposable
{
    public static readonly Vector3 ButtonPlace = new(0f, -6f, 0f);

    private TestWorkshop(int rows, int columns, PartDesign[] parts, (string Part, int Row, int Column)[] layout,
        Action<Grid>? configure, double frameTime)
    {
        Rows = rows;
        Columns = columns;
        Parts = parts;
        var list = new SceneList().Add(0, "Workshop", scene =>
        {
            GameSoundSet.RegisterOn(scene.Runtime.Audio);
            Build(scene, layout, configure);
        });
        Host = new HeadlessHost(list, new RuntimeOptions { Seed = 1, Console = TextWriter.Null }, frameTime);
        Host.Start(0);
    }

    public static TestWorkshop Start(int rows, int columns, PartDesign[] parts, (string Part, int Row, int Column)[]? layout = null,
        Action<Grid>? configure = null, double frameTime = 1.0 / 60.0) =>
        new(rows, columns, parts, layout ?? [], configure, frameTime);

    public HeadlessHost Host { get; }
    public int Rows { get; }
    public int Columns { get; }
    public PartDesign[] Parts { get; }
    public Scene Scene => Host.Scene;
    public Grid Grid => Scene.FindFirst<Grid>()!;
    public DetailsMover Mover => Scene.FindFirst<DetailsMover>()!;
    public Camera Camera => Scene.FindFirst<Camera>()!;
    public PreferencesStoreView Store => new(Host.Runtime);

    public SelectBlock Button(string name) => Scene.FindAll<SelectBlock>(includeInactive: true).Single(b => b.Object.Name == name);

    /// <summary>Every form in the scene, in creation order.</summary>
    public List<FormConstructor> Forms => Scene.FindAll<FormConstructor>();

    public FormConstructor Form(string part, int index = 0) => Forms.Where(f => f.Button?.Object.Name == part).ElementAt(index);

    /// <summary>Where a form of <paramref name="part"/> stands when its shape's top-left corner lies over (row, column).</summary>
    public Vector3 FormPosition(string part, int row, int column)
    {
        var design = Parts.Single(p => p.Name == part);
        return (Cell(row, column) + Cell(row + design.Rows - 1, column + design.Columns - 1)) / 2f;
    }

    /// <summary>The centre of grid cell (row, column) in the drag plane.</summary>
    public Vector3 Cell(int row, int column) => WorkshopContent.CellPosition(Vector3.Zero, Rows, Columns, row, column);

    /// <summary>A new form of <paramref name="part"/> taken from its button, standing over (row, column) and holding its cells.</summary>
    public FormConstructor Put(string part, int row, int column)
    {
        var form = Button(part).GetForm();
        form.Object.Position = FormPosition(part, row, column);
        form.SelectCell();
        return form;
    }

    public Vector2 ScreenPoint(Vector3 world)
    {
        var point = Camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Presses on <paramref name="from"/>, drags in a few moves and releases on <paramref name="to"/> (world points).</summary>
    public void Drag(Vector3 from, Vector3 to)
    {
        Host.PointerDown(ScreenPoint(from));
        Host.StepFrame();
        for (var i = 1; i <= 4; i++)
        {
            Host.PointerMove(ScreenPoint(Vector3.Lerp(from, to, i / 4f)));
            Host.StepFrame();
        }
        Host.PointerUp(ScreenPoint(to));
        Host.StepFrame();
    }

    private void Build(Scene scene, (string Part, int Row, int Column)[] layout, Action<Grid>? configure)
    {
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Position = new Vector3(0f, 0f, 10f);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = 5f;
        });

        var root = scene.CreateObject("Workshop");
        var templates = scene.CreateObject("Templates", root);
        templates.SetActive(false);
        var grid = WorkshopContent.BuildGrid(scene, root, Rows, Columns, Vector3.Zero, away: -1f);
        WorkshopContent.BuildMover(scene, root, 0f, camera);

        var buttons = new List<SelectBlock>();
        foreach (var design in Parts)
        {
            var template = PartTemplates.Build(scene, design, templates, towardCamera: 1f);
            var buttonObject = scene.CreateObject(design.Name, root);
            buttonObject.Position = ButtonPlace;
            buttons.Add(buttonObject.AddComponent<SelectBlock>(b =>
            {
                b._formTemplate = template;
                b._count = design.Stock;
            }));
        }
        grid._buttons = buttons.ToArray();
        grid._startConfig = layout.Select(p => new Grid.SaveData(p.Part, FormPosition(p.Part, p.Row, p.Column))).ToArray();
        configure?.Invoke(grid);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The preferences keys the workshop owns, read from a test.</summary>
internal readonly record struct PreferencesStoreView(Runtime Runtime)
{
    public string Layout => Runtime.Preferences.GetString(ProgressKeys.Grid);

    public int Owned(string button) => Runtime.Preferences.GetInt(ProgressKeys.FormButton(button));
}

/// <summary>Parts for small test workshops; names are the button names.</summary>
internal static class TestParts
{
    public const BlockType Frame = BlockType.Engine | BlockType.Repeater;

    public static PartDesign Engine(string name = "Engine", int stock = 1) =>
        new(name, name, BlockType.Engine, ["XX", "XX"], RequiredType.Nothing, 0, 0, 0, Level: 0, Cost: 0, Power: 10, Stock: stock, Multiplier: 1.5f);

    public static PartDesign Link(string name = "Link", int stock = 3) =>
        new(name, name, BlockType.Repeater, ["X"], RequiredType.Nothing, 0, 0, 0, Level: 0, Cost: 0, Power: 0, Stock: stock);

    public static PartDesign Drill(string name = "Drill", int stock = 2, int power = 5) =>
        new(name, name, BlockType.Drill, ["X"], RequiredType.All, Frame, BlockType.Empty, BlockType.Empty, Level: 0, Cost: 0, Power: power, Stock: stock);

    public static PartDesign Block(string name, RequiredType rule, BlockType sides, int stock = 2, string[]? shape = null) =>
        new(name, name, BlockType.Empty, shape ?? ["X"], rule, sides, sides, sides, Level: 0, Cost: 0, Power: 0, Stock: stock);

    public static PartDesign Turbine(string name = "Turbine", int stock = 2, int power = 4) =>
        new(name, name, BlockType.Turbine, ["X"], RequiredType.Any, 0, Frame, Frame, Level: 0, Cost: 0, Power: power, Stock: stock);
}
