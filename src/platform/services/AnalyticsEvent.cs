namespace DigRace.Platform.Services;

/// <summary>
/// One analytics event as the game sent it. <see cref="Name"/> is one of <c>initialized</c>,
/// <c>level_started</c>, <c>level_completed</c> or <c>level_failed</c>; <see cref="Level"/> is 0 for
/// <c>initialized</c>.
/// </summary>
public sealed record AnalyticsEvent(string Name, long Level, string? Phase);
