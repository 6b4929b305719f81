namespace DigRace.Platform.Scenes;

/// <summary>
/// Marks a component type, or an interface such components implement, of which a scene holds at most one live
/// instance, reached without a reference through <see cref="Scene.Singleton{T}"/>.
/// </summary>
/// <remarks>
/// The scene publishes the component under every marked type it is, just before its creation, and withdraws it once
/// its removal has taken effect. A second live one in the same scene is refused at its creation, naming both
/// objects. Scenes never share their entries: two scenes side by side (two runtimes) each answer with their own.
/// </remarks>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public sealed class SceneSingletonAttribute : Attribute;
