using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;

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
    public const int GridRows = 6;
    public const int GridColumns = 6;

    /// <summary>The grid's centre above the camera's line of sight, so the shop below leaves it clear.</summary>
    public const float GridRise = 2.4f;

    /// <summary>Money of a new player: enough for a link and a block, or a second drill.</summary>
    public const int StartingMoney = 40;

    /// <summary>Active area per level (x and width in columns, y and height in rows).</summary>
    public static readonly CellRect[] ActiveAreas =
    [
        new(1, 1, 4, 4),
        new(1, 0, 4, 5),
        new(0, 0, 6, 5),
        new(0, 0, 6, 6),
    ];

    /// <summary>Most parts on the grid, per level.</summary>
    public static readonly int[] Capacities = [3, 4, 5, 6, 7, 8, 9, 10];

    /// <summary>The engine of a new player, on cells (1, 2) to (2, 3): a drill dropped under it makes a machine that races.</summary>
    public const int StartEngineRow = 1;
    public const int StartEngineColumn = 2;

    private const float CellDepthBehindPlane = 0.5f;
    private const float CellColliderDepth = 0.1f;

    public static Workshop Build(Scene scene, SceneObject workshopRoot, Camera assembleCamera)
    {
        var camera = assembleCamera.Object.Position;
        var planeCenter = new Vector3(camera.X, camera.Y + GridRise, workshopRoot.Position.Z);
        // +1 or −1: the depth direction, along z, that leads away from the camera.
        var away = camera.Z > planeCenter.Z ? -1f : 1f;

        var templates = scene.CreateObject("PartTemplates", workshopRoot);
        templates.SetActive(false);
        var forms = new FormConstructor[PartCatalogue.Parts.Length];
        for (var i = 0; i < forms.Length; i++)
        {
            forms[i] = PartTemplates.Build(scene, PartCatalogue.Parts[i], templates, towardCamera: -away);
            forms[i].Object.Position = planeCenter;
        }

        var gridObject = scene.CreateObject("Grid", workshopRoot);
        var grid = gridObject.AddComponent<Grid>();
        grid._levelActiveSize = ActiveAreas;
        grid._capacity = Capacities;
        grid._rows = BuildCells(scene, gridObject, planeCenter + new Vector3(0f, 0f, away * CellDepthBehindPlane), away);

        var mover = scene.CreateObject("DragController", workshopRoot).AddComponent<DetailsMover>();
        mover._planePosition = -planeCenter.Z;
        mover._layer = GameLayers.Mask(GameLayers.Forms);
        mover._assembleCamera = assembleCamera;

        var shop = WorkshopShop.Build(scene, forms);
        grid._buttons = shop.Buttons;
        grid._startConfig = [new Grid.SaveData(PartCatalogue.EngineName, StartEnginePosition(planeCenter))];
        WorkshopStats.Build(scene, grid);

        if (scene.FindObject("GameController") is { } controller)
        {
            if (controller.Find<WalletManager>() is { } wallet) wallet._currentMoneyAmount = StartingMoney;
            if (controller.Find<UIController>() is { } ui) ui._pageController = shop.Pages;
        }
        return new Workshop(grid, mover, shop.Pages, planeCenter);
    }

    /// <summary>What the workshop content hands back to the scene.</summary>
    public sealed record Workshop(Grid Grid, DetailsMover Mover, PageController Pages, Vector3 PlaneCenter);

    /// <summary>World centre of grid cell (row, column) in the drag plane.</summary>
    public static Vector3 CellPosition(Vector3 planeCenter, int row, int column) => planeCenter + new Vector3(
        PartTemplates.CellSize * (column - (GridColumns - 1) / 2f),
        PartTemplates.CellSize * ((GridRows - 1) / 2f - row),
        0f);

    private static Vector3 StartEnginePosition(Vector3 planeCenter) =>
        (CellPosition(planeCenter, StartEngineRow, StartEngineColumn) + CellPosition(planeCenter, StartEngineRow + 1, StartEngineColumn + 1)) / 2f;

    private static Row[] BuildCells(Scene scene, SceneObject gridObject, Vector3 cellsCenter, float away)
    {
        var enable = Sprite.RoundedSquare("cell");
        var disable = Sprite.Outline("cell-off");
        var selected = Sprite.RoundedSquare("cell-target");
        // Sprites face their local +Z; turn them to face the camera.
        var facing = away > 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;

        var rows = new Row[GridRows];
        for (var r = 0; r < GridRows; r++)
        {
            var rowObject = scene.CreateObject($"Row {r}", gridObject);
            var cells = new Cell[GridColumns];
            for (var c = 0; c < GridColumns; c++)
            {
                var cellObject = scene.CreateObject($"Cell {r},{c}", rowObject);
                cellObject.Layer = GameLayers.GridCells;
                cellObject.Position = CellPosition(cellsCenter, r, c);
                cellObject.Rotation = facing;
                cellObject.AddComponent<BoxCollider>().Size = new Vector3(PartTemplates.CellSize, PartTemplates.CellSize, CellColliderDepth);
                var renderer = cellObject.AddComponent<SpriteRenderer>();
                renderer.Size = new Vector2(PartTemplates.CellSize * 0.92f);
                renderer.Sprite = enable;
                renderer.Color = WorkshopLook.CellColor;
                cells[c] = cellObject.AddComponent<Cell>();
                cells[c]._enableSprite = enable;
                cells[c]._disableSprite = disable;
                cells[c]._selectedSprite = selected;
                cells[c]._enableColor = WorkshopLook.CellColor;
                cells[c]._disableColor = WorkshopLook.CellOffColor;
                cells[c]._selectedColor = WorkshopLook.CellTargetColor;
                cells[c]._spriteRenderer = renderer;
            }
            rows[r] = rowObject.AddComponent<Row>();
            rows[r]._cells = cells;
        }
        return rows;
    }
}
