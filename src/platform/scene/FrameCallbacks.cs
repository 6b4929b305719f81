using System.Collections.Concurrent;
using System.Reflection;

namespace DigRace.Platform.Scenes;

/// <summary>
/// Which of the per-frame callbacks a component type overrides, looked up once per type, so the
/// frame loop calls none of the empty ones (a field of blocks carries colliders and
/// renderers that override none).
/// </summary>
[Flags]
internal enum FrameCallbacks
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
}

internal static class FrameCallbackTable
{
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> _byType = new();

    public static FrameCallbacks Of(Type type) => _byType.GetOrAdd(type, static t =>
        (Overrides(t, "OnFrame") ? FrameCallbacks.Frame : 0)
        | (Overrides(t, "OnAfterFrame") ? FrameCallbacks.AfterFrame : 0)
        | (Overrides(t, "OnPhysicsStep") ? FrameCallbacks.PhysicsStep : 0));

    private static bool Overrides(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Component);
}
