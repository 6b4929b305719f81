namespace DigRace.Platform.Scenes;

/// <summary>
/// An exception thrown by game code that the runtime called: a component callback, a pointer handler, a
/// timed routine, a delayed call or a tween's completion. The runtime logs it and goes on with the frame.
/// </summary>
/// <param name="Component">The type of the component the code belongs to.</param>
/// <param name="Object">The path of its scene object ("Canvas/Panel/Button").</param>
/// <param name="Callback">What was running: "OnFrame", "routine Fly", "delayed call ShowWinUI", "tween completion".</param>
public sealed record CallbackFault(string Component, string Object, string Callback, Exception Exception)
{
    public override string ToString() =>
        $"{Component} on '{Object}' threw in {Callback}: {Exception.GetType().Name}: {Exception.Message}{WhereThrown(Exception)}";

    private static string WhereThrown(Exception exception)
    {
        var trace = exception.StackTrace;
        if (string.IsNullOrEmpty(trace)) return "";
        var end = trace.IndexOf('\n');
        return " (" + (end < 0 ? trace : trace[..end]).Trim() + ")";
    }

    internal static string PathOf(SceneObject obj) => obj.Parent is null ? obj.Name : PathOf(obj.Parent) + "/" + obj.Name;

    /// <summary>The name of the method behind a compiler-made routine or closure type ("&lt;Fly&gt;d__3" is Fly).</summary>
    internal static string SourceName(Type type)
    {
        var name = type.Name;
        if (name.Length > 0 && name[0] == '<')
        {
            var close = name.IndexOf('>');
            if (close > 1) return name[1..close];
        }
        return name;
    }

    /// <summary>The outermost type a compiler-made type was generated for (a lambda's or routine's component type).</summary>
    internal static Type OwnerType(Type type)
    {
        while (type.Name.StartsWith('<') && type.DeclaringType is { } outer) type = outer;
        return type;
    }
}
