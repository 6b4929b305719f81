using DigRace.Game.Content.Art;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Workshop;

/// <summary>One part the shop sells: its look, its shape, its rules and its place in the progression.</summary>
/// <param name="Name">Object name of the shop button (also the saved-layout and stock key), unique.</param>
/// <param name="Title">What the shop shows.</param>
/// <param name="Shape">Rows top to bottom; 'X' is a covered cell, '.' an empty one.</param>
/// <param name="Stock">Parts of this kind a new player owns.</param>
/// <param name="Multiplier">Engines only: how fast the machine's drills work.</param>
/// <param name="Hp">Hit points of the part in the race.</param>
public sealed record PartDesign(
    string Name, string Title, BlockType Kind, string[] Shape,
    RequiredType Rule, BlockType Top, BlockType Down, BlockType Side,
    int Level, int Cost, int Power, int Stock = 0, float Multiplier = 1f, float Hp = 5f)
{
    public int Rows => Shape.Length;
    public int Columns => Shape[0].Length;

    public bool Covers(int row, int column) => Shape[row][column] == 'X';
}

/// <summary>
/// Every part of the workshop. A new player owns one engine (already on the grid in the start layout) and
/// one small drill: drop the drill under the engine and the machine races. Money buys links and blocks at
/// once; turbines come at the second level, wider drills and longer links after that, the big engine and
/// the big drill last.
/// </summary>
public static class PartCatalogue
{
    /// <summary>Kinds a drill can hang from: the machine's frame.</summary>
    private const BlockType Frame = BlockType.Engine | BlockType.Repeater;

    /// <summary>Waives a side under <see cref="RequiredType.All"/>.</summary>
    private const BlockType Anything = BlockType.Empty;

    public const string EngineName = "Engine";
    public const string DrillName = "Drill";
    public const string BigDrillName = "BigDrill";

    public static readonly PartDesign[] Parts =
    [
        new(EngineName, "ENGINE", BlockType.Engine, ["XX", "XX"], RequiredType.Nothing, 0, 0, 0,
            Level: 0, Cost: 80, Power: 10, Stock: 1, Multiplier: 1f, Hp: 10f),
        new(DrillName, "DRILL", BlockType.Drill, ["X"], RequiredType.All, Frame, Anything, Anything,
            Level: 0, Cost: 25, Power: 5, Stock: 1),
        new("Link", "LINK", BlockType.Repeater, ["X"], RequiredType.Nothing, 0, 0, 0,
            Level: 0, Cost: 15, Power: 0),
        new("Block", "BLOCK", BlockType.Empty, ["X"], RequiredType.Any, Frame, Frame, Frame,
            Level: 0, Cost: 10, Power: 0),
        new("Turbine", "TURBINE", BlockType.Turbine, ["X"], RequiredType.Any, 0, Frame, Frame,
            Level: 1, Cost: 40, Power: 5),
        new("WideDrill", "WIDE DRILL", BlockType.Drill, ["XX"], RequiredType.All, Frame, Anything, Anything,
            Level: 2, Cost: 60, Power: 12),
        new("LongLink", "LONG LINK", BlockType.Repeater, ["XXX"], RequiredType.Nothing, 0, 0, 0,
            Level: 4, Cost: 35, Power: 0),
        new("Wall", "WALL", BlockType.Empty, ["X", "X"], RequiredType.Any, Frame, Frame, Frame,
            Level: 3, Cost: 20, Power: 0, Hp: 10f),
        new("BigTurbine", "BIG TURBINE", BlockType.Turbine, ["X", "X"], RequiredType.Any, 0, Frame, Frame,
            Level: 5, Cost: 90, Power: 12),
        new("CornerLink", "CORNER LINK", BlockType.Repeater, ["XX", "X."], RequiredType.Nothing, 0, 0, 0,
            Level: 6, Cost: 30, Power: 0),
        new("BigEngine", "BIG ENGINE", BlockType.Engine, ["XXX", "XXX"], RequiredType.Nothing, 0, 0, 0,
            Level: 7, Cost: 160, Power: 25, Multiplier: 1.6f, Hp: 20f),
        new(BigDrillName, "BIG DRILL", BlockType.Drill, ["XX", "XX"], RequiredType.All, Frame, Anything, Anything,
            Level: 9, Cost: 130, Power: 25, Hp: 10f),
    ];

    /// <summary>The part as the shop shows it: its cells in its kind's colour with its working part drawn on.</summary>
    public static Sprite Picture(PartDesign design) => GameArt.PartPicture(design.Name, design.Shape, design.Kind switch
    {
        BlockType.Engine => PartFeature.Flywheel,
        BlockType.Drill => PartFeature.Bit,
        BlockType.Turbine => PartFeature.Nozzle,
        BlockType.Repeater => PartFeature.Beam,
        _ => PartFeature.Plate,
    }, KindColor(design.Kind));

    public static Color KindColor(BlockType kind) => kind switch
    {
        BlockType.Engine => Color.FromHex("#E2532F"),
        BlockType.Repeater => Color.FromHex("#5B7FA6"),
        BlockType.Turbine => Color.FromHex("#2FB7C9"),
        BlockType.Drill => Color.FromHex("#F2B705"),
        _ => Color.FromHex("#9A7B5B"),
    };
}
