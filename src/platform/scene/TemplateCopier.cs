using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace DigRace.Platform;

/// <summary>
/// Copies an object tree with its components. Field values are copied as the designer set them:
/// references to objects and components inside the tree are pointed at their copies, lists and arrays
/// are copied, [Serializable] plain-data classes are copied by value, events are left empty, and
/// anything else (shared materials, meshes, outside references) is shared.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject template, Scene scene, SceneObject? parent)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var root = CopyTree(template, scene, parent, objects, components);
        var map = new Map(objects, components);
        foreach (var (original, copy) in components)
        {
            RemapFields(copy, map);
            copy.CallCopied();
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Scene scene, SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = scene.CreateObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.SetLayerInternal(source.Layer);
        copy.SetActiveSelfInternal(source.ActiveSelf);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        objects[source] = copy;

        foreach (var component in source.Components)
        {
            if (component.IsDead) continue;
            var clone = component.CopyForTemplate();
            components[component] = clone;
            copy.AttachComponent(clone);
        }
        foreach (var child in source.Children)
            if (!child.IsDead) CopyTree(child, scene, copy, objects, components);
        return copy;
    }

    private static void RemapFields(object target, Map map)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            var copied = CopyValue(value, field.FieldType, map);
            if (!ReferenceEquals(copied, value)) field.SetValue(target, copied);
        }
    }

    private static object? CopyValue(object? value, Type declaredType, Map map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject obj: return map.Objects.TryGetValue(obj, out var o) ? o : obj;
            case Component component: return map.Components.TryGetValue(component, out var c) ? c : component;
            case Delegate: return null;
            case string: return value;
        }

        var type = value.GetType();
        if (type.IsValueType) return value;

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source) copy.Add(CopyValue(item, elementType, map));
            return copy;
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = s_memberwiseClone.Invoke(value, null)!;
            RemapFields(copy, map);
            return copy;
        }

        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });

    private sealed record Map(Dictionary<SceneObject, SceneObject> Objects, Dictionary<Component, Component> Components);
}
