using System.Diagnostics.CodeAnalysis;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Rewards;

/// <summary>
/// A pool of scene objects made from one template. An element is free exactly while its object is inactive:
/// the caller places and activates what it gets, and deactivating it gives it back.
/// </summary>
public sealed class PoolMono<T> where T : Component
{
    private List<T> _pool = new();

    public PoolMono(T template, int count) : this(template, count, null)
    {
    }

    public PoolMono(T template, int count, SceneObject? container)
    {
        Template = template;
        Container = container;
        CreatePool(count);
    }

    public T Template { get; }

    /// <summary>Whether an exhausted pool makes a new object instead of failing.</summary>
    public bool AutoExpand { get; set; }

    public SceneObject? Container { get; }

    /// <summary>Every object the pool has made, in creation order.</summary>
    public IReadOnlyList<T> Elements => _pool;

    public void CreatePool(int count)
    {
        _pool = new List<T>();
        for (var i = 0; i < count; i++) CreateObject(false);
    }

    /// <summary>A new object from the template under <see cref="Container"/> (the scene root when none), active or not.</summary>
    public T CreateObject(bool isActiveByDefault)
    {
        var scene = Template.Scene;
        SceneObject copy;
        // The copy is switched off before its components are created, so an inactive element never starts its effect.
        using (scene.DeferCreation())
        {
            copy = scene.Instantiate(Template.Object, Container);
            copy.SetActive(isActiveByDefault);
        }
        var element = copy.Find<T>()!;
        _pool.Add(element);
        return element;
    }

    public bool HasFreeElement([NotNullWhen(true)] out T? element)
    {
        foreach (var candidate in _pool)
        {
            if (candidate.Object.ActiveInHierarchy) continue;
            element = candidate;
            return true;
        }
        element = null;
        return false;
    }

    /// <summary>An inactive element; a new one when the pool is exhausted and expands, else an error.</summary>
    public T GetFreeElement()
    {
        if (HasFreeElement(out var element)) return element;
        if (AutoExpand) return CreateObject(false);
        throw new InvalidOperationException($"There is no free elements in pool of type {typeof(T).Name}");
    }
}
