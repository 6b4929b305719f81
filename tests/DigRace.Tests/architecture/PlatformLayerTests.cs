using DigRace.Platform.Scenes;
using Xunit.Abstractions;

namespace DigRace.Tests.Architecture;

/// <summary>The platform's folders are layers: each namespace uses only those below it, with no exception.</summary>
public sealed class PlatformLayerTests(ITestOutputHelper output)
{
    /// <summary>The platform's namespaces under <c>DigRace.Platform</c>, lowest first.</summary>
    private static readonly string[] Layers =
    [
        "Services", "Timing", "Input", "Scenes", "Physics", "Presentation", "UI", "Animation", "Hosting",
    ];

    private static readonly NamespaceGraph Graph = NamespaceGraph.Of(typeof(Scene).Assembly, "DigRace.Platform");

    [Fact]
    public void Every_platform_namespace_has_a_layer()
    {
        output.WriteLine(Graph.ToString());
        Assert.Empty(Graph.Uses.Keys.Except(Layers));
    }

    [Fact]
    public void No_arrow_points_up()
    {
        var backArrows = Graph.BackArrows([.. Layers]).Order(StringComparer.Ordinal).ToArray();
        output.WriteLine("Arrows up:\n" + string.Join('\n', backArrows));
        Assert.Empty(backArrows);
    }
}
