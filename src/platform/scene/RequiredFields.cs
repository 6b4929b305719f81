/*
 * Throws at the first marked field still null, using a field list reflected and cached per type;
 * Scene.RefreshActivation calls Check before it publishes a singleton or marks the component
 * Created, so a failure leaves it Pending.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace DigRace.Platform.Scenes;

/// <summary>Checks a component's <see cref="RequiredAttribute"/> fields just before its creation.</summary>
internal static class RequiredFields
{
    private const BindingFlags AnyInstanceField = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static void Check(Component component)
    {
        var fields = Cache.GetOrAdd(component.GetType(), static type => Collect(type));
        foreach (var field in fields)
        {
            if (field.GetValue(component) is not null) continue;
            throw new InvalidOperationException(
                $"{component.GetType().Name} on '{component.Object.Name}' was created without its {field.Name}: content must set it when it adds the component.");
        }
    }

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type leaves out its bases' private fields, so each level is read
        // on its own, and DeclaredOnly keeps inherited fields from being listed twice.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var field in t.GetFields(AnyInstanceField))
            {
                if (field.GetCustomAttribute<RequiredAttribute>() is null) continue;
                // A nullable value type passes, since an empty int? boxes to null and Check can
                // see it.
                if (field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null)
                    throw new InvalidOperationException($"{type.Name}.{field.Name} is a value and always set; only references can be required.");
                fields.Add(field);
            }
        return fields.ToArray();
    }
}
