using System.Numerics;
using DigRace.Platform.Timing;

namespace DigRace.Platform.Scenes;

/// <summary>A scene's live tweens, advanced once per frame by scaled time; they die with their objects.</summary>
public sealed class TweenRunner : ISceneSystem
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(GameClock clock) => _clock = clock;

    void ISceneSystem.OnUpdated() => Advance();
    void ISceneSystem.OnUnload() => Clear();

    public int Count => _tweens.Count;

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
        var count = _tweens.Count;
        for (var i = 0; i < count; i++) _tweens[i].Step(dt);
        _tweens.RemoveAll(static t => !t.IsAlive);
    }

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

    /// <summary>Turns the object to <paramref name="degrees"/> about its parent's x, y and z (see <see cref="EulerAngles"/>).</summary>
    public static Tween RotateTo(this SceneObject obj, Vector3 degrees, float duration) =>
        obj.Scene.Tweens.Start(obj, TweenProperty.LocalRotation, degrees, duration);

    /// <summary>Turns the object to <paramref name="degrees"/> about z: counterclockwise as seen, for a widget.</summary>
    public static Tween RotateTo(this SceneObject obj, float degrees, float duration) => obj.RotateTo(new Vector3(0f, 0f, degrees), duration);

    /// <summary>Moves a widget's anchored position to <paramref name="position"/> (reference units, +y down).</summary>
    public static Tween MoveAnchoredTo(this SceneObject obj, Vector2 position, float duration) =>
        obj.Scene.Tweens.Start(obj, TweenProperty.AnchoredPosition, new Vector3(position, 0f), duration);

    /// <summary>Kills every tween running on this object.</summary>
    public static void KillTweens(this SceneObject obj) => obj.Scene.Tweens.KillAll(obj);
}
