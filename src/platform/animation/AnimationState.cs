using System.Numerics;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;

namespace DigRace.Platform.Animation;

/// <summary>
/// One state of an <see cref="AnimationController"/>: the values its object moves to when the state is
/// entered. A value left unset is not touched. Built in content with the fluent calls below.
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(string name) => Name = name;

    public string Name { get; }

    /// <summary>Opacity of the object's canvas group (UI objects).</summary>
    public float? Alpha { get; private set; }

    /// <summary>Scale relative to the object's scale at creation.</summary>
    public Vector3? Scale { get; private set; }

    /// <summary>Offset from the object's position at creation: reference units (+y down) on a UI object, local units otherwise.</summary>
    public Vector3? Offset { get; private set; }

    /// <summary>
    /// Turn from the object's rotation at creation, in degrees about x, y and z (see <see cref="EulerAngles"/>);
    /// a widget turns about z, counterclockwise as seen.
    /// </summary>
    public Vector3? Rotation { get; private set; }

    internal bool ActivateChildren;
    internal bool DeactivateChildren;
    internal string? NextState;
    internal float NextDuration;
    internal Ease NextEase = Ease.Default;
    internal string? SpinParameter;
    internal Vector3 SpinAxis = Vector3.UnitY;
    internal float SpinDegreesPerSecond;

    public AnimationState WithAlpha(float alpha)
    {
        Alpha = alpha;
        return this;
    }

    public AnimationState WithScale(float scale) => WithScale(new Vector3(scale));

    public AnimationState WithScale(Vector3 scale)
    {
        Scale = scale;
        return this;
    }

    public AnimationState WithOffset(Vector3 offset)
    {
        Offset = offset;
        return this;
    }

    public AnimationState WithOffset(float x, float y) => WithOffset(new Vector3(x, y, 0f));

    public AnimationState WithRotation(Vector3 degrees)
    {
        Rotation = degrees;
        return this;
    }

    /// <summary>A turn about z: a lid about its hinge, a widget on the screen.</summary>
    public AnimationState WithRotation(float degreesAboutZ) => WithRotation(new Vector3(0f, 0f, degreesAboutZ));

    /// <summary>The object's children are activated when a transition into this state starts.</summary>
    public AnimationState ActivateChildrenOnEnter()
    {
        ActivateChildren = true;
        return this;
    }

    /// <summary>The object's children are deactivated when a transition into this state ends.</summary>
    public AnimationState DeactivateChildrenAtEnd()
    {
        DeactivateChildren = true;
        return this;
    }

    /// <summary>Once this state is reached, move on to <paramref name="state"/> over <paramref name="seconds"/>.</summary>
    public AnimationState Then(string state, float seconds, Ease ease = Ease.Default)
    {
        NextState = state;
        NextDuration = seconds;
        NextEase = ease;
        return this;
    }

    /// <summary>While in this state the object turns about its local <paramref name="axis"/> at the float parameter's value times <paramref name="degreesPerSecond"/>.</summary>
    public AnimationState Spin(string speedParameter, Vector3 axis, float degreesPerSecond)
    {
        SpinParameter = speedParameter;
        SpinAxis = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitY;
        SpinDegreesPerSecond = degreesPerSecond;
        return this;
    }

    public override string ToString() => Name;
}
