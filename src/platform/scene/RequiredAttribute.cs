namespace DigRace.Platform.Scenes;

/// <summary>
/// Marks a reference field of a component that content must set, in the <c>configure</c> callback of
/// <see cref="SceneObject.AddComponent{T}(Action{T}?)"/>, before the component is created. The runtime checks
/// it just before creation and stops with the component, its object and the field named when it is unset.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute;
