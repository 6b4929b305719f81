using System.Collections.Concurrent;
using System.Reflection;
using DigRace.Platform.Physics;

namespace DigRace.Platform.Scenes;

/// <summary>
/// Which of the per-frame and collision callbacks a component type overrides, looked up once per type, so the
/// frame loop and contact delivery call none of the empty ones (a field of blocks carries colliders and
/// renderers that override none).
/// </summary>
[Flags]
internal enum FrameCallbacks
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
    /// <summary>Any of contact begin, stay and end.</summary>
    Contact = 8,
    /// <summary>Any of trigger begin, stay and end.</summary>
    Trigger = 16,
}

internal static class FrameCallbackTable
{
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> _byType = new();

    public static FrameCallbacks Of(Type type) => _byType.GetOrAdd(type, static t =>
        (Overrides(t, "OnFrame") ? FrameCallbacks.Frame : 0)
        | (Overrides(t, "OnAfterFrame") ? FrameCallbacks.AfterFrame : 0)
        | (Overrides(t, "OnPhysicsStep") ? FrameCallbacks.PhysicsStep : 0)
        | (OverridesAny(t, typeof(Contact), "OnContactBegin", "OnContactStay", "OnContactEnd") ? FrameCallbacks.Contact : 0)
        | (OverridesAny(t, typeof(Collider), "OnTriggerBegin", "OnTriggerStay", "OnTriggerEnd") ? FrameCallbacks.Trigger : 0));

    private static bool Overrides(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Component);

    private static bool OverridesAny(Type type, Type parameter, params string[] names) =>
        names.Any(name => Overrides(type, name, parameter));
}
