using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Content;

/// <summary>
/// The workshop of the game scene: the assembly grid with its level tables, the drag controller, the part
/// templates, the shop with its pages and kind tabs, and the machine-value labels.
/// </summary>
/// <remarks>
/// The grid stands in the drag plane, the depth of the workshop root, <see cref="GridRise"/> above the
/// assembly camera's line of sight; each cell's sprite and collider lies just behind the plane as the camera
/// sees it, within reach of the forms' rays along +z, and placed forms hide it.
/// </remarks>
public static class WorkshopContent
{
    /// <summary>The grid's centre above the camera's line of sight, so the shop below leaves it clear.</summary>
    public const float GridRise = 2.4f;

    /// <summary>Money of a new player: enough for a link and a block, or a second drill.</summary>
    public const int StartingMoney = 40;

    private const float CellDepthBehindPlane = 0.25f;
    private const float CellColliderDepth = 0.1f;

    /// <summary>Builds the workshop under <paramref name="workshopRoot"/>, its shop and value labels into the HUD's <paramref name="hud"/> areas.</summary>
    /// <param name="levels">Give the grid's active area and capacity per level.</param>
    public static Workshop Build(Scene scene, SceneObject workshopRoot, Camera assembleCamera, HudContent.Areas hud, LevelLibrary levels,
        FormConstructor[] forms)
    {
        var (planeCenter, away) = Plane(workshopRoot, assembleCamera);
        var shop = WorkshopShop.Build(scene, hud.Shop, forms);
        var stats = WorkshopStats.Build(scene, hud.Stats);
        var grid = BuildGrid(scene, workshopRoot, GridPlan.Rows, GridPlan.Columns, planeCenter, away, g =>
        {
            g._levelActiveSize = levels.ActiveAreas;
            g._capacity = levels.Capacities;
            g._buttons = shop.Buttons;
            g._startConfig = [new Grid.SaveData(PartCatalogue.EngineName, StartEnginePosition(planeCenter))];
            stats.Configure(g);
        });
        var mover = BuildMover(scene, workshopRoot, planeCenter.Z, assembleCamera);
        // On the workshop's panel, so the keys reach the parts on the grid only while the workshop is up.
        HudWidgets.Layer(scene, "PlacedParts", hud.Shop.Parent!).AddComponent<PlacedPartFocus>(f => f._camera = assembleCamera);
        return new Workshop(grid, mover, shop.Pages, shop.Buttons, shop.Filter, shop.NextPage, planeCenter);
    }

    /// <summary>
    /// The part templates, one per entry of <see cref="PartCatalogue.Parts"/> in its order, inactive under
    /// <paramref name="workshopRoot"/> on the drag plane; the shop's buttons and the chests' offers copy them.
    /// </summary>
    public static FormConstructor[] BuildPartTemplates(Scene scene, SceneObject workshopRoot, Camera assembleCamera)
    {
        var (planeCenter, away) = Plane(workshopRoot, assembleCamera);
        var templates = scene.CreateObject("PartTemplates", workshopRoot);
        templates.SetActive(false);
        var forms = new FormConstructor[PartCatalogue.Parts.Length];
        for (var i = 0; i < forms.Length; i++)
        {
            forms[i] = PartTemplates.Build(scene, PartCatalogue.Parts[i], templates, towardCamera: -away);
            forms[i].Object.Position = planeCenter;
        }
        return forms;
    }

    /// <summary>The drag plane's centre, above the camera's line of sight, and the depth direction (+1 or −1) that leads away from the camera.</summary>
    private static (Vector3 Center, float Away) Plane(SceneObject workshopRoot, Camera assembleCamera)
    {
        var camera = assembleCamera.Object.Position;
        var planeCenter = new Vector3(camera.X, camera.Y + GridRise, workshopRoot.Position.Z);
        return (planeCenter, camera.Z > planeCenter.Z ? -1f : 1f);
    }

    /// <summary>What the workshop content hands back to the scene.</summary>
    public sealed record Workshop(Grid Grid, DetailsMover Mover, PageController Pages, SelectBlock[] Buttons, Filter Filter, UiButton NextPage,
        Vector3 PlaneCenter);

    /// <summary>
    /// Where a form centred on the drag plane over grid cell (row, column) of a rows × columns grid centred on
    /// <paramref name="planeCenter"/> stands; the cell itself lies just behind that point.
    /// </summary>
    public static Vector3 CellPosition(Vector3 planeCenter, int rows, int columns, int row, int column) => planeCenter + new Vector3(
        PartTemplates.CellSize * (column - (columns - 1) / 2f),
        PartTemplates.CellSize * ((rows - 1) / 2f - row),
        0f);

    /// <summary>The drag controller on the plane of depth <paramref name="planeZ"/>, picking up forms through <paramref name="camera"/>.</summary>
    public static DetailsMover BuildMover(Scene scene, SceneObject parent, float planeZ, Camera camera) =>
        scene.CreateObject("DragController", parent).AddComponent<DetailsMover>(mover =>
        {
            mover._planePosition = -planeZ;
            mover._layer = GameLayers.Mask(GameLayers.Forms);
            mover._assembleCamera = camera;
        });

    /// <summary>
    /// A grid of rows × columns cells centred on <paramref name="planeCenter"/>; each cell's sprite and collider
    /// lie half a unit behind the plane, in the depth direction <paramref name="away"/> (+1 or −1) from the camera.
    /// </summary>
    /// <param name="configure">Sets the grid's other designer values.</param>
    public static Grid BuildGrid(Scene scene, SceneObject parent, int rows, int columns, Vector3 planeCenter, float away,
        Action<Grid>? configure = null)
    {
        var gridObject = scene.CreateObject("Grid", parent);
        var cellsCenter = planeCenter + new Vector3(0f, 0f, away * CellDepthBehindPlane);
        var cells = BuildCells(scene, gridObject, rows, columns, cellsCenter, away);
        return gridObject.AddComponent<Grid>(grid =>
        {
            grid._rows = cells;
            configure?.Invoke(grid);
        });
    }

    private static Vector3 StartEnginePosition(Vector3 planeCenter) =>
        (CellPosition(planeCenter, GridPlan.Rows, GridPlan.Columns, GridPlan.StartEngineRow, GridPlan.StartEngineColumn)
            + CellPosition(planeCenter, GridPlan.Rows, GridPlan.Columns, GridPlan.StartEngineRow + 1, GridPlan.StartEngineColumn + 1)) / 2f;

    private static Row[] BuildCells(Scene scene, SceneObject gridObject, int rowCount, int columnCount, Vector3 cellsCenter, float away)
    {
        var enable = Sprite.RoundedSquare("cell");
        var disable = Sprite.Outline("cell-off");
        var selected = Sprite.RoundedSquare("cell-target");
        // Sprites face their local +Z; turn them to face the camera.
        var facing = away > 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;

        var rows = new Row[rowCount];
        for (var r = 0; r < rowCount; r++)
        {
            var rowObject = scene.CreateObject($"Row {r}", gridObject);
            var cells = new Cell[columnCount];
            for (var c = 0; c < columnCount; c++)
            {
                var cellObject = scene.CreateObject($"Cell {r},{c}", rowObject);
                cellObject.Layer = GameLayers.GridCells;
                cellObject.Position = CellPosition(cellsCenter, rowCount, columnCount, r, c);
                cellObject.Rotation = facing;
                // The collider reaches from the cell's face along +z, the way the forms' rays travel: a ray meets
                // it at the cell's own depth, so the snap moves a form within the plane only.
                cellObject.AddComponent<BoxCollider>(box =>
                {
                    box.Size = new Vector3(PartTemplates.CellSize, PartTemplates.CellSize, CellColliderDepth);
                    box.Center = Vector3.Transform(new Vector3(0f, 0f, CellColliderDepth / 2f), Quaternion.Inverse(facing));
                });
                var renderer = cellObject.AddComponent<SpriteRenderer>(sprite =>
                {
                    sprite.Size = new Vector2(PartTemplates.CellSize * 0.92f);
                    sprite.Sprite = enable;
                    sprite.Color = WorkshopLook.CellColor;
                });
                cells[c] = cellObject.AddComponent<Cell>(cell =>
                {
                    cell._enableSprite = enable;
                    cell._disableSprite = disable;
                    cell._selectedSprite = selected;
                    cell._enableColor = WorkshopLook.CellColor;
                    cell._disableColor = WorkshopLook.CellOffColor;
                    cell._selectedColor = WorkshopLook.CellTargetColor;
                    cell._spriteRenderer = renderer;
                });
            }
            rows[r] = rowObject.AddComponent<Row>(row => row._cells = cells);
        }
        return rows;
    }
}
