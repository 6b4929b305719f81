using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Tests.Platform.Physics;

/// <summary>
/// A test machine: unit parts on a grid of columns hanging from a top row, each part its own root object
/// with a body and a fixed joint to its neighbour nearer the root part at (0, 0).
/// </summary>
internal sealed class Machine
{
    public const float Spacing = 1.1f;

    private Machine(List<PhysicsBody> parts, Dictionary<PhysicsBody, PhysicsBody> parents, Dictionary<PhysicsBody, Vector3> layout)
    {
        Parts = parts;
        Parents = parents;
        Layout = layout;
    }

    public List<PhysicsBody> Parts { get; }
    public PhysicsBody Root => Parts[0];
    public Dictionary<PhysicsBody, PhysicsBody> Parents { get; }
    /// <summary>Each part's place relative to the root part.</summary>
    public Dictionary<PhysicsBody, Vector3> Layout { get; }

    public static Machine Build(Scene scene, string name, Vector3 origin, int columns, int rows, bool gravity = true, int layer = 0)
    {
        var parts = new List<PhysicsBody>();
        var parents = new Dictionary<PhysicsBody, PhysicsBody>();
        var layout = new Dictionary<PhysicsBody, Vector3>();
        var grid = new PhysicsBody[columns, rows];
        for (var column = 0; column < columns; column++)
        {
            for (var row = 0; row < rows; row++)
            {
                var part = scene.CreateObject($"{name}{column}.{row}");
                part.Layer = layer;
                var offset = new Vector3(column * Spacing, -row * Spacing, 0f);
                part.Position = origin + offset;
                part.AddComponent<BoxCollider>();
                var body = part.AddComponent<PhysicsBody>(b => b.UseGravity = gravity);
                grid[column, row] = body;
                layout[body] = offset;
                parts.Add(body);
            }
        }
        for (var column = 0; column < columns; column++)
        {
            for (var row = 0; row < rows; row++)
            {
                if (column == 0 && row == 0) continue;
                var parent = row > 0 ? grid[column, row - 1] : grid[column - 1, 0];
                var body = grid[column, row];
                body.Object.AddComponent<FixedJoint>(j => j.ConnectedBody = parent);
                parents[body] = parent;
            }
        }
        parts.Sort((a, b) => ReferenceEquals(a, grid[0, 0]) ? -1 : ReferenceEquals(b, grid[0, 0]) ? 1 : 0);
        return new Machine(parts, parents, layout);
    }

    public PhysicsBody Part(string objectName) => Parts.Single(p => p.Object.Name == objectName);

    /// <summary>The part and everything that hangs on it through joints.</summary>
    public HashSet<PhysicsBody> Beyond(PhysicsBody part)
    {
        var result = new HashSet<PhysicsBody> { part };
        for (var grown = true; grown;)
        {
            grown = false;
            foreach (var (child, parent) in Parents)
                if (result.Contains(parent) && result.Add(child)) grown = true;
        }
        return result;
    }

    /// <summary>The largest distance of any part's object from where the rigid layout puts it, given the root's pose.</summary>
    public float LayoutDeviation()
    {
        var root = Root.Object;
        var worst = 0f;
        foreach (var part in Parts)
        {
            var expected = root.Position + Vector3.Transform(Layout[part], root.Rotation);
            worst = MathF.Max(worst, Vector3.Distance(expected, part.Object.Position));
        }
        return worst;
    }
}
