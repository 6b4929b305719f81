using DigRace.Game;
using Xunit.Abstractions;

namespace DigRace.Tests.Architecture;

/// <summary>
/// The game's folders are layers: each namespace uses only those below it, so no two folders use each other
/// and no cycle runs through them. docs/architecture.md says what each layer holds and why it sits there.
/// </summary>
public sealed class GameLayerTests(ITestOutputHelper output)
{
    /// <summary>The game's namespaces under <c>DigRace.Game</c>, lowest first.</summary>
    private static readonly string[] Layers =
    [
        "Core", "Content.Art", "Rewards", "Parts", "Workshop", "Race", "Chests", "Levels", "UI", "Flow", "Content",
        "(root)", "Playtest", "Editor",
    ];

    private static readonly NamespaceGraph Graph = NamespaceGraph.Of(typeof(GameScenes).Assembly, "DigRace.Game");

    [Fact]
    public void Every_game_namespace_has_a_layer()
    {
        output.WriteLine(Graph.ToString());
        Assert.Empty(Graph.Uses.Keys.Except(Layers));
    }

    /// <summary>
    /// An arrow up fails, naming the types that make it: move the type to the layer where it belongs, or let
    /// the higher layer hand it down through an interface or an event of the lower one.
    /// </summary>
    [Fact]
    public void Arrows_point_down()
    {
        var backArrows = Graph.BackArrows([.. Layers]).Order(StringComparer.Ordinal)
            .Select(arrow => $"{arrow}, because {string.Join(", ", Graph.Because(arrow))}");
        Assert.Empty(backArrows);
    }
}
