using DigRace.Platform.Services;

namespace DigRace.Platform.Animation;

internal enum ParameterKind
{
    Trigger,
    Bool,
    Float,
}

internal enum Comparison
{
    Any,
    Equal,
}

/// <summary>A move to a state when a parameter is set: any trigger, or a bool set to a value.</summary>
internal sealed record AnimationTransition(
    string Parameter,
    ParameterKind Kind,
    Comparison Comparison,
    float Threshold,
    string? From,
    string To,
    float Duration,
    Ease Ease)
{
    /// <summary>Bools compare as 1 for true and 0 for false.</summary>
    public bool Matches(ParameterKind kind, float value) => kind == Kind && Comparison switch
    {
        Comparison.Any => true,
        Comparison.Equal => value == Threshold,
        _ => false,
    };
}
