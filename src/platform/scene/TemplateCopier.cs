using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace DigRace.Platform.Scenes;

/// <summary>
/// Copies an object tree with its components. Field values are copied as the designer set them:
/// references to objects and components inside the tree are pointed at their copies, wherever they are held:
/// in arrays, lists, sets and dictionaries (keys and values), in structs and tuples, and in [Serializable]
/// plain-data classes, which are copied by value. Events are left empty. Anything else (shared materials,
/// meshes, outside references) is shared; a shared value that still refers into the tree could not point at
/// the copies, so the copy fails at once, naming the component's field.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_holdsReferences = new();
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
            RemapFields(copy, map, original.GetType().Name);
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

    /// <param name="owner">The type whose fields these are, for the error that names a field.</param>
    private static void RemapFields(object target, Map map, string owner)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            if (field.FieldType.IsValueType && !HoldsReferences(field.FieldType)) continue;
            var value = field.GetValue(target);
            var copied = CopyValue(value, map, $"{owner}.{field.Name}");
            if (!ReferenceEquals(copied, value)) field.SetValue(target, copied);
        }
    }

    /// <param name="where">The field being copied, as "Type.field".</param>
    private static object? CopyValue(object? value, Map map, string where)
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
        if (type.IsValueType)
        {
            if (!HoldsReferences(type)) return value;
            // A fresh box, so the caller sees a new value to store.
            var copy = s_memberwiseClone.Invoke(value, null)!;
            RemapFields(copy, map, where);
            return copy;
        }

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = (Array)array.Clone();
            if (elementType.IsValueType && !HoldsReferences(elementType)) return copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, where), i);
            return copy;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                foreach (var item in source) copy.Add(CopyValue(item, map, where));
                return copy;
            }
            // Hashed collections are rebuilt, never cloned field by field: remapped keys hash differently.
            if (definition == typeof(Dictionary<,>))
            {
                var source = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                foreach (DictionaryEntry entry in source) copy.Add(CopyValue(entry.Key, map, where)!, CopyValue(entry.Value, map, where));
                return copy;
            }
            if (definition == typeof(HashSet<>))
            {
                var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                var add = type.GetMethod("Add")!;
                var item = new object?[1];
                foreach (var element in (IEnumerable)value)
                {
                    item[0] = CopyValue(element, map, where);
                    add.Invoke(copy, item);
                }
                return copy;
            }
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !IsHashed(type))
        {
            var copy = s_memberwiseClone.Invoke(value, null)!;
            RemapFields(copy, map, where);
            return copy;
        }

        RequireNoTreeReferences(value, map, where);
        return value;
    }

    // Other hashed or sorted collections would keep entries filed under the template's keys.
    private static bool IsHashed(Type type) =>
        typeof(IDictionary).IsAssignableFrom(type) || type.GetInterfaces().Any(static i => i.IsGenericType &&
            (i.GetGenericTypeDefinition() == typeof(ISet<>) || i.GetGenericTypeDefinition() == typeof(IDictionary<,>)));

    /// <summary>
    /// A value the copy shares must not lead back into the tree. The engine's own types (materials, meshes,
    /// textures, the scene) and the physics library's are trusted; everything else is searched.
    /// </summary>
    private static void RequireNoTreeReferences(object shared, Map map, string where)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        pending.Push(shared);
        while (pending.Count > 0)
        {
            var current = pending.Pop();
            if (!seen.Add(current)) continue;
            switch (current)
            {
                case SceneObject obj when map.Objects.ContainsKey(obj):
                case Component component when map.Components.ContainsKey(component):
                    throw new InvalidOperationException(
                        $"Cannot copy {where} from the template '{map.Objects.Keys.First().Name}': it holds a {shared.GetType().Name} that refers to " +
                        $"'{current}' inside the template, which a copy cannot point at its own copy. Hold it in a field, array, list, set, " +
                        "dictionary, struct or [Serializable] class instead.");
                case SceneObject or Component or Delegate or string or Type or MemberInfo: continue;
            }
            var type = current.GetType();
            if (IsTrusted(type)) continue;
            if (current is Array array)
            {
                var elementType = type.GetElementType()!;
                if (elementType.IsValueType && !HoldsReferences(elementType)) continue;
                foreach (var element in array)
                    if (element is not null) pending.Push(element);
                continue;
            }
            foreach (var field in AllFieldsOf(type))
            {
                if (field.FieldType.IsValueType && !HoldsReferences(field.FieldType)) continue;
                if (field.GetValue(current) is { } next) pending.Push(next);
            }
        }
    }

    private static bool IsTrusted(Type type)
    {
        var assembly = type.Assembly;
        return assembly == typeof(Component).Assembly || assembly.GetName().Name is { } name && name.StartsWith("Jitter", StringComparison.Ordinal);
    }

    /// <summary>Whether a value of this struct type can hold a reference, to an object or anything else.</summary>
    private static bool HoldsReferences(Type type) => s_holdsReferences.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return false;
        foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var fieldType = field.FieldType;
            if (fieldType == t) continue;
            if (!fieldType.IsValueType || HoldsReferences(fieldType)) return true;
        }
        return false;
    });

    private static IEnumerable<FieldInfo> AllFieldsOf(Type type)
    {
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return field;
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
