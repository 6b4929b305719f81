/*
 * Tests what a component can schedule: routines that yield waits, delayed calls by method name,
 * and fixed physics steps. Worker logs what ran, StepCounter forwards each physics step to a
 * callback, and the tests advance the headless host by frames or seconds, changing Clock.TimeScale
 * to separate scaled from real time. Start returns a host that has already stepped one frame, and
 * its caller must dispose that host.
 */
using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Scenes;

public class SchedulingTests
{
    private sealed class Worker : Component
    {
        internal readonly List<string> Log = new();

        /// <summary>
        /// Called by name through CallLater, so no direct call to it appears; tests pass nameof to
        /// survive a rename.
        /// </summary>
        internal void Ping() => Log.Add($"ping@{Time.Time:0.00}");

        /// <summary>
        /// An iterator: "start" is logged when the routine is first advanced and "resumed" only
        /// once the yielded wait is over. The Until wait reads Flag each time it is tested, not
        /// just when it is built.
        /// </summary>
        internal IEnumerator<Wait> Waits(WaitKind kind)
        {
            Log.Add("start");
            yield return kind switch
            {
                WaitKind.Seconds => Wait.Seconds(0.5f),
                WaitKind.RealSeconds => Wait.RealSeconds(0.5f),
                WaitKind.NextFrame => Wait.NextFrame,
                _ => Wait.Until(() => Flag),
            };
            Log.Add("resumed");
        }

        internal bool Flag;
    }

    private static (HeadlessHost Host, Worker Worker) Start()
    {
        var host = TestWorld.Start(scene => scene.CreateObject("Worker").AddComponent<Worker>());
        // Gets creation and the first frame out of the way, so tests begin with a worker in its
        // normal running state.
        host.StepFrame();
        return (host, host.Scene.FindFirst<Worker>()!);
    }

    /// <summary>
    /// A time scale of 0 separates the kinds: half a scaled second never passes, while half a real
    /// second and the next frame still arrive.
    /// </summary>
    [Theory]
    [InlineData(WaitKind.Seconds, 1f, true)]
    [InlineData(WaitKind.Seconds, 0f, false)]
    [InlineData(WaitKind.RealSeconds, 0f, true)]
    [InlineData(WaitKind.NextFrame, 0f, true)]
    public void Routine_WaitsForItsKindOfTime(WaitKind kind, float timeScale, bool resumesWithinASecond)
    {
        var (host, worker) = Start();
        using var _ = host;
        host.Runtime.Clock.TimeScale = timeScale;

        worker.StartRoutine(worker.Waits(kind));
        // StartRoutine runs the body up to its first yield before it returns; no frame has been
        // stepped yet.
        Assert.Equal(new[] { "start" }, worker.Log);
        host.StepSeconds(1);

        Assert.Equal(resumesWithinASecond, worker.Log.Contains("resumed"));
    }

    [Fact]
    public void Routine_SecondsWait_ResumesInTheFirstFrameAtOrPastItsTime()
    {
        var (host, worker) = Start();
        using var _ = host;
        worker.StartRoutine(worker.Waits(WaitKind.Seconds));
        var started = host.Runtime.Clock.Time;

        host.StepUntil(() => worker.Log.Contains("resumed"), "the routine resumes");

        var waited = host.Runtime.Clock.Time - started;
        // The wait may overshoot by at most one frame of 1/60 s, so it ends between 0.5 and about
        // 0.517 s; the last term absorbs floating-point error.
        Assert.InRange(waited, 0.5, 0.5 + 1.0 / 60 + 1e-9);
    }

    [Fact]
    public void Routine_UntilIsTestedOncePerFrame_NotInTheFrameItStarted()
    {
        var (host, worker) = Start();
        using var _ = host;
        // True before the routine starts, so a test made at once would resume it too early.
        worker.Flag = true;
        worker.StartRoutine(worker.Waits(WaitKind.Until));
        Assert.DoesNotContain("resumed", worker.Log);
        host.StepFrame();
        Assert.Contains("resumed", worker.Log);
    }

    [Fact]
    public void Routine_EndsWhenItsObjectIsDeactivated_AndWhenStopped()
    {
        var (host, worker) = Start();
        using var _ = host;
        var byDeactivation = worker.StartRoutine(worker.Waits(WaitKind.NextFrame));
        worker.Object.SetActive(false);
        Assert.False(byDeactivation.IsRunning);
        // Reactivation must not revive the ended routine; the final check would see its "resumed".
        worker.Object.SetActive(true);

        var byHandle = worker.StartRoutine(worker.Waits(WaitKind.NextFrame));
        byHandle.Stop();
        worker.StartRoutine(worker.Waits(WaitKind.NextFrame));
        worker.StopAllRoutines();
        // A next-frame wait would need just one of these frames, so silence means all three
        // routines really ended.
        host.StepFrames(2);

        Assert.DoesNotContain("resumed", worker.Log);
    }

    [Fact]
    public void DelayedCall_CountsScaledTime_SoAPauseHoldsIt()
    {
        var (host, worker) = Start();
        using var _ = host;
        worker.CallLater(nameof(Worker.Ping), 1f);
        host.Runtime.Clock.TimeScale = 0f;
        // Five real seconds pass, well beyond the one-second delay, yet none of it counts at scale
        // 0.
        host.StepSeconds(5);
        Assert.Empty(worker.Log);
        Assert.True(worker.IsCallPending(nameof(Worker.Ping)));

        host.Runtime.Clock.TimeScale = 1f;
        // Slightly more than the delay, so rounding or the frame grid cannot push the call out of
        // the stepped time.
        host.StepSeconds(1.05);
        Assert.Single(worker.Log);
        Assert.False(worker.IsCallPending(nameof(Worker.Ping)));
    }

    [Fact]
    public void DelayedCall_SurvivesDeactivation_ButNotRemoval()
    {
        var (host, worker) = Start();
        using var _ = host;
        worker.CallLater(nameof(Worker.Ping), 0.1f);
        // Unlike a routine, a pending call outlives deactivation and still runs while the object
        // is inactive.
        worker.Object.SetActive(false);
        host.StepSeconds(0.2);
        Assert.Single(worker.Log);

        worker.CallLater(nameof(Worker.Ping), 0.1f);
        worker.Remove();
        host.StepSeconds(0.2);
        // Still the single entry from the first call; the second was dropped with the component.
        Assert.Single(worker.Log);
    }

    [Fact]
    public void DelayedCall_OfAnUnknownOperation_NamesIt()
    {
        var (host, worker) = Start();
        using var _ = host;
        var error = Assert.Throws<ArgumentException>(() => worker.CallLater("Pong", 1f));
        Assert.Contains("'Pong'", error.Message);
    }

    [Fact]
    public void NotANumberOfSeconds_IsRefused()
    {
        var (host, worker) = Start();
        using var _ = host;
        // The factory itself throws, so an invalid wait never reaches a routine.
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.RealSeconds(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => worker.CallLater(nameof(Worker.Ping), float.NaN));
        // The refused CallLater must not leave a pending entry behind.
        Assert.False(worker.IsCallPending(nameof(Worker.Ping)));
    }

    [Fact]
    public void PhysicsSteps_FollowScaledTime_AndAreCappedPerFrame()
    {
        var steps = 0;
        using var host = TestWorld.Start(scene => scene.CreateObject("Counter").AddComponent<StepCounter>(c => c.OnStep = () => steps++));
        host.StepFrame();
        // Discards steps counted during the warm-up frame.
        steps = 0;

        host.StepSeconds(1);
        // The range is centred on 50 steps per scaled second and allows one either way for where
        // the frames fall.
        Assert.InRange(steps, 49, 51);

        steps = 0;
        host.Runtime.Clock.TimeScale = 0f;
        host.StepSeconds(1);
        Assert.Equal(0, steps);

        host.Runtime.Clock.TimeScale = 1f;
        steps = 0;
        host.Runtime.Step(10.0); // one very slow frame
        // At about 50 steps a second, ten seconds would call for some 500 steps; the cap keeps one
        // slow frame at 5.
        Assert.Equal(5, steps);
    }

    private sealed class StepCounter : Component
    {
        internal Action? OnStep;
        protected override void OnPhysicsStep() => OnStep?.Invoke();
    }
}
