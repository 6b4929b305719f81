/*
 * Runs a scene's routines and delayed calls against its GameClock. Start and CallLater fill two
 * lists, and Run, reached through OnUpdated, works through them: due calls first, then routines
 * whose wait is over. Advance moves a routine one step and records the wait it yields, which IsDue
 * tests in later frames. Finished or cancelled entries are only flagged at first and leave the
 * lists at the end of a pass, because the code being run can itself start, stop or cancel work.
 */
using System.Collections.Concurrent;
using System.Reflection;
using DigRace.Platform.Timing;

namespace DigRace.Platform.Scenes;

/// <summary>
/// A scene's timed routines and delayed calls. Each belongs to a component: routines end when their
/// object is deactivated or removed, delayed calls when the component is removed. A routine that throws
/// (in a step or in its wait's condition) ends there; a delayed call that throws is done; both are reported
/// as faults of their component.
/// </summary>
internal sealed class Scheduler : ISceneSystem
{
    // Operations looked up by name, once per component type.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_operations = new();

    private readonly GameClock _clock;
    private readonly List<RoutineHandle> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    /// <summary>
    /// Breaks ties between calls due at the same time, so they run in the order they were
    /// requested.
    /// </summary>
    private long _nextCallOrder;

    public Scheduler(GameClock clock) => _clock = clock;

    void ISceneSystem.OnUpdated() => Run();
    void ISceneSystem.OnUnload() => Clear();

    public RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsActiveNow && !owner.Object.ActiveInHierarchy)
            throw new InvalidOperationException($"{owner} cannot start a routine while its object is inactive; activate '{owner.Object.Name}' first.");
        var routine = new RoutineHandle(owner, body);
        // Listed before its first step, so a StopAll made from inside that step finds it. A
        // routine that ends in that step stays listed until RunRoutines next cleans up.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in _routines)
            if (routine.Owner == owner) routine.Stop();
    }

    public void CallLater(Component owner, string operation, float seconds)
    {
        Wait.RequireNumber(seconds);
        // A failed lookup is cached as null too. Private methods declared on a base class are not
        // found by this search, and the method must return void to bind to Action.
        var method = s_operations.GetOrAdd((owner.GetType(), operation), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
            throw new ArgumentException($"{owner.GetType().Name} has no parameterless operation named '{operation}'.", nameof(operation));
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        // A negative delay counts as 0. A call added with no delay by another delayed call is
        // already due, so it runs in the same pass.
        _calls.Add(new DelayedCall(owner, operation, action, _clock.Time + Math.Max(0f, seconds), _nextCallOrder++));
    }

    public bool IsCallPending(Component owner, string operation)
    {
        foreach (var call in _calls)
            if (call.Owner == owner && call.Operation == operation && !call.Cancelled) return true;
        return false;
    }

    public void CancelCalls(Component owner)
    {
        foreach (var call in _calls)
            if (call.Owner == owner) call.Cancelled = true;
    }

    /// <summary>Runs the delayed calls that are due, in the order they fall due, then resumes due routines.</summary>
    public void Run()
    {
        RunDueCalls();
        RunRoutines();
    }

    private void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        var now = _clock.Time;
        // Searches the whole list again after each call, because an action may add or cancel
        // others. With now at 1.0 and calls due at 1.0 (order 5), 1.0 (order 3) and 0.5, the 0.5
        // one runs first, then order 3, then order 5.
        while (true)
        {
            DelayedCall? next = null;
            foreach (var call in _calls)
            {
                if (call.Cancelled || call.DueAt > now) continue;
                if (next is null || call.DueAt < next.DueAt || (call.DueAt == next.DueAt && call.Order < next.Order)) next = call;
            }
            if (next is null) break;
            // Flagged before it runs, so it is not picked again even if it throws, and
            // IsCallPending no longer counts it while its own action runs. A call whose owner is
            // dead is dropped here without running.
            next.Cancelled = true;
            if (next.Owner.IsDead) continue;
            try
            {
                next.Action();
            }
            catch (Exception e)
            {
                next.Owner.Fault("delayed call " + next.Operation, e);
            }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    private void RunRoutines()
    {
        // Routines started during this pass run their first step at once and are next resumed next frame.
        var count = _routines.Count;
        // Goes by index because a step may start a routine and grow the list, which would break a
        // foreach. Removal waits until the loop is over so that positions do not shift.
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && IsDueGuarded(routine)) Advance(routine);
        }
        var anyStopped = false;
        foreach (var routine in _routines) anyStopped |= !routine.IsRunning;
        if (anyStopped) _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsDueGuarded(RoutineHandle routine)
    {
        // An Until condition is caller code and may throw; returning false then keeps RunRoutines
        // from advancing the failed routine.
        try
        {
            return IsDue(routine);
        }
        catch (Exception e)
        {
            Fail(routine, e);
            return false;
        }
    }

    private static void Fail(RoutineHandle routine, Exception e)
    {
        routine.Stop();
        routine.Owner.Fault("routine " + CallbackFault.SourceName(routine.Body.GetType()), e);
    }

    // A wait never ends in the frame it began.
    private bool IsDue(RoutineHandle routine) => routine.YieldFrame < _clock.FrameCount && routine.Current.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.Seconds => _clock.Time >= routine.ResumeAt,
        WaitKind.RealSeconds => _clock.UnscaledTime >= routine.ResumeAt,
        WaitKind.Until => routine.Current.Condition!(),
        _ => true,
    };

    private void Advance(RoutineHandle routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            Fail(routine, e);
            return;
        }
        if (!more)
        {
            // Only flagged here, since Advance can be running inside the RunRoutines loop.
            routine.IsRunning = false;
            return;
        }
        // The step may have stopped its own routine, in which case its last wait is not recorded.
        if (!routine.IsRunning) return;
        var wait = routine.Body.Current;
        routine.Current = wait;
        // A routine that yields in frame 10 is first considered in frame 11. A Seconds wait of 2
        // taken at time 10 resumes once the clock reaches 12; kinds without a duration store 0,
        // which IsDue does not read.
        routine.YieldFrame = _clock.FrameCount;
        routine.ResumeAt = wait.Kind switch
        {
            WaitKind.Seconds => _clock.Time + wait.Duration,
            WaitKind.RealSeconds => _clock.UnscaledTime + wait.Duration,
            _ => 0,
        };
    }

    public void Clear()
    {
        // Start hands its handle to the caller, who may keep it after the list is emptied, so each
        // routine is stopped first.
        foreach (var routine in _routines) routine.Stop();
        _routines.Clear();
        _calls.Clear();
    }

    private sealed class DelayedCall(Component owner, string operation, Action action, double dueAt, long order)
    {
        public Component Owner { get; } = owner;
        public string Operation { get; } = operation;
        public Action Action { get; } = action;
        public double DueAt { get; } = dueAt;
        public long Order { get; } = order;
        /// <summary>
        /// Also true once the call has been picked to run, so it means "not to be run any more".
        /// </summary>
        public bool Cancelled { get; set; }
    }
}
