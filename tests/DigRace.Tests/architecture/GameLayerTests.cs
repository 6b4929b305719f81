using DigRace.Game;
using Xunit.Abstractions;

namespace DigRace.Tests.Architecture;

/// <summary>The game's folders are layers: each namespace uses only those below it.</summary>
public sealed class GameLayerTests(ITestOutputHelper output)
{
    /// <summary>The game's namespaces under <c>DigRace.Game</c>, lowest first.</summary>
    private static readonly string[] Layers =
    [
        "Core", "Content.Art", "Rewards", "Parts", "Workshop", "Race", "Chests", "Levels", "UI", "Flow", "Content", "(root)", "Playtest", "Editor",
    ];

    /// <summary>The arrows that still point up. Remove one when it is gone; never add one.</summary>
    private static readonly string[] AllowedBackArrows =
    [
        "Levels → Content",
    ];

    private static readonly NamespaceGraph Graph = NamespaceGraph.Of(typeof(GameScenes).Assembly, "DigRace.Game");

    [Fact]
    public void Every_game_namespace_has_a_layer()
    {
        output.WriteLine(Graph.ToString());
        Assert.Empty(Graph.Uses.Keys.Except(Layers));
    }

    [Fact]
    public void Arrows_point_down_but_for_the_allowed_ones_left()
    {
        var backArrows = Graph.BackArrows([.. Layers]).Order(StringComparer.Ordinal).ToArray();
        output.WriteLine("Pairs that use each other:\n" + string.Join('\n', Graph.MutualPairs()));
        output.WriteLine("Arrows up:\n" + string.Join('\n', backArrows.Select(a => $"\"{a}\",")));
        foreach (var arrow in backArrows)
            output.WriteLine($"{arrow}, because:\n  " + string.Join("\n  ", Graph.Because(arrow)));
        Assert.Equal(AllowedBackArrows.Order(StringComparer.Ordinal), backArrows);
    }
}
