/*
 * Holds a routine's iterator with its owner and resume state, and lets Stop end it once.
 */
using DigRace.Platform.Timing;

namespace DigRace.Platform.Scenes;

/// <summary>A running timed routine; stopping it ends it before its next step.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal Wait Current;
    internal double ResumeAt;
    internal long YieldFrame;

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        // Cleared before Dispose, which runs the iterator's pending finally blocks, so a Stop
        // called from one returns at the check above.
        IsRunning = false;
        Body.Dispose();
    }
}
