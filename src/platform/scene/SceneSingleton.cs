namespace DigRace.Platform.Scenes;

/// <summary>
/// A component that publishes itself in a static so that code without a reference can reach it (the grid,
/// the game controller, the wallet, the effect manager, the pool).
/// </summary>
/// <remarks>
/// Two scenes can be alive at once (a test keeps two hosts), and the static holds whichever was published
/// last, so code inside a scene never reads it raw: it resolves the one of its own scene with
/// <see cref="Scene.Singleton{T}"/>. Usage, the same for every such static:
/// <code>
/// private static readonly SceneSingleton&lt;Grid&gt; s_instance = new();
/// public static Grid Instance => s_instance.Latest!;      // the published value
/// protected override void OnCreate() => s_instance.Publish(this);
/// protected override void OnRemove() => s_instance.Withdraw(this);
/// // a caller in the scene: Scene.Singleton&lt;Grid&gt;()
/// </code>
/// </remarks>
public sealed class SceneSingleton<T> where T : Component
{
    private T? _latest;

    /// <summary>The last one published and not yet withdrawn, in whichever scene; null when none.</summary>
    public T? Latest => _latest;

    /// <summary>Makes <paramref name="owner"/> the latest one and the one of its scene.</summary>
    public void Publish(T owner)
    {
        _latest = owner;
        owner.Scene.PublishSingleton(typeof(T), owner);
    }

    /// <summary>Clears the static and its scene's entry where they still point at <paramref name="owner"/>.</summary>
    public void Withdraw(T owner)
    {
        if (ReferenceEquals(_latest, owner)) _latest = null;
        owner.Scene.WithdrawSingleton(typeof(T), owner);
    }
}
