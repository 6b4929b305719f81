// Stand-in helper for the finish line and chests until trigger volumes of the physics world replace it.
using DigRace.Game.Flow;
using DigRace.Platform;

namespace DigRace.Game.Race;

/// <summary>
/// A horizontal line across the course at this object's height, <see cref="_halfWidth"/> to either side.
/// After every frame's moves, each active object tagged "Player" or "Bot" that has come down to the line
/// is reported once to <see cref="OnCrossed"/>.
/// </summary>
public abstract class LineCrossing : Component
{
    private static readonly string PlayerTag = TagManager.GetTag(TagType.Player);
    private static readonly string BotTag = TagManager.GetTag(TagType.Bot);

    internal float _halfWidth = 10f;

    private readonly HashSet<SceneObject> _crossed = new();

    protected abstract void OnCrossed(SceneObject other);

    protected override void OnAfterFrame()
    {
        var line = Object.Position;
        var objects = Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var other = objects[i];
            if (other.IsRemoved || !other.ActiveInHierarchy || !IsMachineSide(other.Tag)) continue;
            var position = other.Position;
            if (position.Y > line.Y || MathF.Abs(position.X - line.X) > _halfWidth) continue;
            if (_crossed.Add(other)) OnCrossed(other);
        }
    }

    private static bool IsMachineSide(string tag) => tag == PlayerTag || tag == BotTag;
}
