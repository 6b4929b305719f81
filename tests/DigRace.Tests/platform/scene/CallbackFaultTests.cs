/*
 * Makes one component throw from a chosen callback and checks how the runtime reports it and
 * carries on. Build sets up a scene with a Faulty widget, told by name where to throw, and a
 * Witness on another object that counts its frames. One test turns off failing on faults and reads
 * the log after 30 frames; the other leaves it on and expects the step itself to throw.
 */
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using DigRace.Platform.Timing;
using DigRace.Platform.UI;

namespace DigRace.Tests.Platform.Scenes;

/// <summary>Game code that throws is logged once, by component, object and callback, and the frame goes on.</summary>
public class CallbackFaultTests
{
    /// <summary>
    /// The first value tells Faulty where to throw, the second is how the log must name that place.
    /// Failing, Waiting and Explode are method names of Faulty, so renaming one means changing it
    /// here too.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "OnCreate", "OnCreate" },
        { "OnFirstFrame", "OnFirstFrame" },
        { "OnFrame", "OnFrame" },
        { "OnAfterFrame", "OnAfterFrame" },
        { "OnPhysicsStep", "OnPhysicsStep" },
        { "OnPointerPress", "OnPointerPress" },
        { "routine", "routine Failing" },
        { "routine condition", "routine Waiting" },
        { "delayed call", "delayed call Explode" },
        { "tween completion", "tween completion" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThrowingCode_IsLoggedOnceWithItsNames_AndTheOtherComponentsRunOn(string where, string callback)
    {
        using var host = Build(where);
        // Set before Start, since the OnCreate case can throw while the scene is being started.
        host.FailOnCallbackFaults = false;
        host.Start(0);
        host.PointerDown(new Vector2(270f, 480f));
        // Thirty frames give the 0.1 s call and tween time to come due, and let the per-frame
        // callbacks throw again and again.
        host.StepFrames(30);

        var witness = host.Scene.FindFirst<Witness>()!;
        Assert.Equal(30, witness.Frames);
        Assert.Equal(30, witness.AfterFrames);
        var lines = host.Runtime.Log.Recent.Where(l => l.Message.Contains("threw")).ToList();
        // One line even for OnFrame, which is called every frame: repeats must not fill the log.
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"Faulty on 'Root/Thrower' threw in {callback}: InvalidOperationException: broken {where}", line.Message);
        Assert.NotEmpty(host.Faults);
    }

    [Fact]
    public void HeadlessStep_FailsOnAFault_AfterTheFrameHasRunToItsEnd()
    {
        using var host = Build("OnFrame");
        host.Start(0);

        var error = Assert.Throws<CallbackFaultException>(host.StepFrame);

        Assert.Contains("Faulty on 'Root/Thrower' threw in OnFrame", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
        // The witness got its after-frame callback, so the exception was held back until the frame
        // was over.
        Assert.Equal(1, host.Scene.FindFirst<Witness>()!.AfterFrames);
    }

    // The thrower is a widget in the middle of the screen, so a press there reaches its pointer handler.
    private static HeadlessHost Build(string where) =>
        new(new SceneList().Add(0, "Test", scene =>
        {
            var root = scene.CreateObject("Root");
            root.AddComponent<Canvas>();
            var thrower = scene.CreateObject("Thrower", root);
            thrower.AddComponent<UiRect>();
            thrower.AddComponent<UiImage>();
            // Where is set by the configuring call, which must come before OnCreate for that case
            // to throw.
            thrower.AddComponent<Faulty>(f => f.Where = where);
            scene.CreateObject("Other").AddComponent<Witness>();
        }), new RuntimeOptions { Console = TextWriter.Null });

    private sealed class Faulty : Component, IPointerPressHandler
    {
        internal string Where = "";

        /// <summary>
        /// Callbacks pass their own name, and just the one that equals Where throws; the rest
        /// return quietly.
        /// </summary>
        private void Throw(string where)
        {
            if (where == Where) throw new InvalidOperationException($"broken {Where}");
        }

        protected override void OnCreate() => Throw("OnCreate");
        protected override void OnFirstFrame()
        {
            Throw("OnFirstFrame");
            if (Where == "routine") StartRoutine(Failing());
            if (Where == "routine condition") StartRoutine(Waiting());
            if (Where == "delayed call") CallLater(nameof(Explode), 0.1f);
            if (Where == "tween completion") Object.MoveTo(Vector3.One, 0.1f).OnComplete(() => Throw("tween completion"));
        }
        protected override void OnFrame() => Throw("OnFrame");
        protected override void OnAfterFrame() => Throw("OnAfterFrame");
        protected override void OnPhysicsStep() => Throw("OnPhysicsStep");
        public void OnPointerPress(PointerEvent e) => Throw("OnPointerPress");

        private IEnumerator<Wait> Failing()
        {
            // Waits a frame first, so that the exception comes when the runtime resumes the
            // routine and not out of the OnFirstFrame that started it.
            yield return Wait.NextFrame;
            Throw("routine");
        }

        private IEnumerator<Wait> Waiting()
        {
            yield return Wait.Until(() =>
            {
                Throw("routine condition");
                // Gives the lambda its bool result. It isn't reached, as this routine is started
                // just for the case in which Throw throws.
                return false;
            });
        }

        private void Explode() => Throw("delayed call");
    }

    private sealed class Witness : Component
    {
        public int Frames;
        public int AfterFrames;
        protected override void OnFrame() => Frames++;
        protected override void OnAfterFrame() => AfterFrames++;
    }
}
