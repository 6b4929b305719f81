using System.Numerics;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Time;

/// <summary>
/// Half a second of work of each kind, interrupted a quarter of the way in for a second (object inactive,
/// object removed, or time scale 0), then given a second more with the interruption lifted.
/// </summary>
public class HeldWorkTests
{
    public static TheoryData<string, string, bool, bool> Cases => new()
    {
        // work, interruption, done while interrupted, done once it is lifted
        { "routine", "deactivate", false, false },
        { "routine", "remove", false, false },
        { "routine", "pause", false, true },
        { "delayed call", "deactivate", true, true },
        { "delayed call", "remove", false, false },
        { "delayed call", "pause", false, true },
        { "tween", "deactivate", false, false },
        { "tween", "remove", false, false },
        { "tween", "pause", false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Work_UnderAnInterruption(string work, string interruption, bool doneWhileInterrupted, bool doneAfter)
    {
        using var host = TestWorld.Start(scene => scene.CreateObject("Worker").AddComponent<Worker>());
        host.StepFrame();
        var worker = host.Scene.FindFirst<Worker>()!;
        worker.Begin(work);
        host.StepSeconds(0.25);
        Assert.False(worker.Done);

        switch (interruption)
        {
            case "deactivate": worker.Object.SetActive(false); break;
            case "remove": worker.Object.Remove(); break;
            default: host.Runtime.Clock.TimeScale = 0f; break;
        }
        var held = worker.Object.Position;
        host.StepSeconds(1);
        Assert.Equal(doneWhileInterrupted, worker.Done);
        // A removed object runs out the frame of the request; the others must not move at all.
        if (!doneWhileInterrupted && interruption != "remove") Assert.Equal(held, worker.Object.Position);

        if (interruption == "deactivate") worker.Object.SetActive(true);
        host.Runtime.Clock.TimeScale = 1f;
        host.StepSeconds(1);
        Assert.Equal(doneAfter, worker.Done);
        if (work == "tween" && doneAfter) Assert.Equal(Vector3.One, worker.Object.Position);
    }

    private sealed class Worker : Component
    {
        public bool Done;

        public void Begin(string work)
        {
            switch (work)
            {
                case "routine": StartRoutine(Routine()); break;
                case "delayed call": CallLater(nameof(Finish), 0.5f); break;
                default: Object.MoveTo(Vector3.One, 0.5f).OnComplete(Finish); break;
            }
        }

        private IEnumerator<Wait> Routine()
        {
            yield return Wait.Seconds(0.5f);
            Finish();
        }

        private void Finish() => Done = true;
    }
}
