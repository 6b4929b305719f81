/*
 * Keeps a scene's tweens in one list: the extension methods add to it through the object's scene,
 * and Advance steps them in start order by the clock's scaled frame time, then drops those no
 * longer alive.
 */
using System.Numerics;

namespace DigRace.Platform.Services;

/// <summary>A scene's live tweens, advanced once per frame by scaled time; they die with their objects.</summary>
public sealed class TweenRunner
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(GameClock clock) => _clock = clock;

    public int Count => _tweens.Count;

    /// <summary>
    /// Leaves a tween already running on the same property in place; both are then stepped, the
    /// older first.
    /// </summary>
    public Tween Start(SceneObject target, TweenProperty property, Vector3 to, float duration)
    {
        var tween = new Tween(target, property, to, duration);
        _tweens.Add(tween);
        return tween;
    }

    internal void Advance()
    {
        if (_tweens.Count == 0) return;
        var dt = _clock.FrameTime;
        // Taken before stepping, so a tween started from within a step waits for the next call:
        // with 3 listed, a fourth added now is not stepped yet.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++) _tweens[i].Step(dt);
        _tweens.RemoveAll(static t => !t.IsAlive);
    }

    /// <summary>
    /// Removes nothing from the list, so Count still includes the killed tweens until Advance drops
    /// them.
    /// </summary>
    internal void KillAll(SceneObject target)
    {
        foreach (var tween in _tweens)
            if (tween.Target == target) tween.Kill();
    }

    internal void Clear() => _tweens.Clear();
}

public static class TweenExtensions
{
    public static Tween MoveTo(this SceneObject obj, Vector3 position, float duration) =>
        obj.Scene.Tweens.Start(obj, TweenProperty.Position, position, duration);

    public static Tween MoveLocalTo(this SceneObject obj, Vector3 localPosition, float duration) =>
        obj.Scene.Tweens.Start(obj, TweenProperty.LocalPosition, localPosition, duration);

    public static Tween ScaleTo(this SceneObject obj, Vector3 scale, float duration) =>
        obj.Scene.Tweens.Start(obj, TweenProperty.LocalScale, scale, duration);

    public static Tween ScaleTo(this SceneObject obj, float scale, float duration) => obj.ScaleTo(new Vector3(scale), duration);

    /// <summary>Kills every tween running on this object.</summary>
    public static void KillTweens(this SceneObject obj) => obj.Scene.Tweens.KillAll(obj);
}
