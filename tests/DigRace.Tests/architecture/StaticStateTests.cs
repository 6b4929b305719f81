using System.Reflection;
using System.Runtime.CompilerServices;
using DigRace.Game;
using DigRace.Platform.Scenes;

namespace DigRace.Tests.Architecture;

/// <summary>
/// Nothing of a scene or a runtime lives in a static, so games run side by side (the warm-up beside the real game,
/// the playtest's races, the tests in parallel). Every static field of the game and the platform is a constant, a
/// per-thread slot, or read-only and holding a value nobody can change, but for the few listed with why two games
/// may share them.
/// </summary>
public sealed class StaticStateTests
{
    private const string FactOfTheType = "a fact of a type, found once";
    private const string MadeOnce = "made once, the same for every game, never changed";

    /// <summary>Read-only statics that hold an object with state of its own. Remove one when it is gone.</summary>
    private static readonly Dictionary<string, string> SharedOnPurpose = new()
    {
        ["FrameCallbackTable._byType"] = FactOfTheType,
        ["RequiredFields.Cache"] = FactOfTheType,
        ["SceneSingletons.s_markedTypes"] = FactOfTheType,
        ["Scheduler.s_operations"] = FactOfTheType,
        ["TemplateCopier.s_fields"] = FactOfTheType,
        ["TemplateCopier.s_holdsReferences"] = FactOfTheType,
        ["JsonRecords.Options"] = "serializer settings; the serializer's own cache is safe to share",
        ["LevelFileText.Strict"] = "an encoding, only read",
        ["Mesh.s_cube"] = MadeOnce,
        ["Mesh.s_cone"] = MadeOnce,
        ["Mesh.s_cylinder"] = MadeOnce,
        ["Mesh.s_nozzle"] = MadeOnce,
        ["Mesh.s_sphere"] = MadeOnce,
        ["Mesh.s_quad"] = MadeOnce,
        ["Mesh.s_wedge"] = MadeOnce,
        ["PaintedPictures.s_pixels"] = "a picture's pixels, painted once",
        ["UpFrontTextures.s_textures"] = "the process's window uploads these when it opens",
        ["UpFrontTextures.s_lock"] = "guards the list above",
        ["Warmup.s_run"] = "compiles code for the whole process, once",
        ["StartTrace.s_marks"] = "the process's start-up stamps, printed as it exits",
        ["LevelLibrary.BundledLibrary"] = "the shipped levels, read once",
        ["TagManager._tags"] = "the fixed tag strings",
        ["DigBlockBuilder.s_cracks"] = MadeOnce,
        ["DigBlockContent.s_default"] = "the shipped block catalogue, read once",
        ["DigBlockBuilder.CoinMaterial"] = "every coin's look; blocks copy a material before they change one",
        ["GameSoundSet.s_sounds"] = MadeOnce,
    };

    [Fact]
    public void Every_static_field_is_constant_per_thread_or_readonly_and_unchangeable_but_for_the_listed_ones()
    {
        var found = new List<string>();
        var listedSeen = new HashSet<string>();
        foreach (var assembly in new[] { typeof(Scene).Assembly, typeof(GameScenes).Assembly })
            foreach (var type in assembly.GetTypes().Where(t => !IsCompilerMade(t)))
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute)) || field.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                    var name = $"{type.Name}.{field.Name}";
                    if (!field.IsInitOnly) found.Add($"{name}: assignable");
                    else if (!HasStateOfItsOwn(field)) continue;
                    else if (SharedOnPurpose.ContainsKey(name)) listedSeen.Add(name);
                    else found.Add($"{name}: a {field.FieldType.Name} with state of its own");
                }
        Assert.True(found.Count == 0, "Statics that two games would share:\n" + string.Join('\n', found));
        Assert.Empty(SharedOnPurpose.Keys.Except(listedSeen));
    }

    private static bool IsCompilerMade(Type type) => type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.FullName!.Contains('<');

    /// <summary>
    /// A reference to an object with an assignable field anywhere in its class chain. A value held in a read-only field
    /// cannot change, nor can a string, a delegate or a piece of reflection; arrays here are fixed tables (colours, keys, the
    /// part catalogue).
    /// </summary>
    private static bool HasStateOfItsOwn(FieldInfo field)
    {
        if (field.FieldType.IsValueType) return false;
        var type = field.GetValue(null)?.GetType() ?? field.FieldType;
        if (type == typeof(string) || type.IsArray || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type)) return false;
        for (var c = type; c is not null && c != typeof(object); c = c.BaseType)
            if (c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(f => !f.IsInitOnly))
                return true;
        return false;
    }
}
