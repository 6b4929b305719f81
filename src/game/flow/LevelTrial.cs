namespace DigRace.Game.Flow;

/// <summary>
/// A session started at a chosen place of the level catalogue (0 is the first fixed level). Until that level
/// is won the saved progress stays as it was on disk: the store keeps its changes in memory. A win counts as
/// having played up to that level, writes everything, and the session goes on from the saved progress.
/// </summary>
public sealed class LevelTrial(int index)
{
    public int Index { get; } = index >= 0 ? index : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>True until the level is won.</summary>
    public bool IsOn { get; private set; } = true;

    internal void End() => IsOn = false;
}
