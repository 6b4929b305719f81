/*
 * Checks the animation controller and its presets by stepping a headless host and reading alpha,
 * scale, rotation, position and state afterwards. Tests set triggers, bools or floats, let time
 * pass and compare. Panel builds the usual subject, a widget with one content child, and other
 * tests make their own scene where they need other objects. Waits are mostly a little longer than
 * the transition, so that the end values can be compared exactly.
 */
using System.Numerics;
using DigRace.Platform.Animation;
using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using DigRace.Tests.Platform.UI;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// The widget and its child exist before the controller is added, so a preset that runs inside
    /// AddComponent finds them both. The caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, AnimationController Controller, SceneObject Child) Panel(Action<AnimationController> preset)
    {
        AnimationController controller = null!;
        SceneObject child = null!;
        var host = TestWorld.Start(scene =>
        {
            var panel = scene.CreateObject("Panel");
            panel.AddComponent<UiRect>();
            child = scene.CreateObject("Content", panel);
            controller = panel.AddComponent(preset);
        });
        return (host, controller, child);
    }

    /// <summary>
    /// The tests add no CanvasGroup themselves; the one read here comes with the fade preset.
    /// </summary>
    private static float Alpha(AnimationController c) => c.Object.Find<CanvasGroup>()!.Alpha;

    [Fact]
    public void FadePanel_ShowFadesInOverTime_HideFadesOutAndDeactivatesContent()
    {
        var (host, panel, child) = Panel(c => AnimationPresets.FadePanel(c));
        using var _ = host;
        Assert.Equal(0f, Alpha(panel));
        Assert.False(child.ActiveSelf, "a panel that starts hidden has its content off");

        panel.SetTrigger("Show");
        // No frame has been stepped since the trigger, so the content is switched on by SetTrigger
        // itself.
        Assert.True(child.ActiveSelf, "content comes on as the panel starts to show");
        host.StepSeconds(AnimationPresets.PanelSeconds / 2);
        // The range is wide on purpose: halfway through, the alpha must lie between the ends, but
        // no particular easing curve is required.
        Assert.InRange(Alpha(panel), 0.05f, 0.99f);
        // Half a transition and then a whole one, so the fade is surely over and alpha is exactly
        // 1.
        host.StepSeconds(AnimationPresets.PanelSeconds);
        Assert.Equal(1f, Alpha(panel));
        Assert.Equal(Vector3.One, panel.Object.LocalScale);
        Assert.Equal("Shown", panel.CurrentState);

        panel.SetTrigger("Hide");
        host.StepFrame();
        // Content switched off at the start of the hide would vanish instead of fading, so it goes
        // off only at the end.
        Assert.True(child.ActiveSelf, "content stays on while fading out");
        host.StepSeconds(AnimationPresets.PanelSeconds + 0.05);
        Assert.Equal(0f, Alpha(panel));
        Assert.False(child.ActiveSelf);
        Assert.False(panel.Object.Find<CanvasGroup>()!.BlocksPointer, "a hidden panel lets the pointer through");
    }

    public static TheoryData<string, bool, bool> HiddenPanelCases => new()
    {
        // preset, states defined after the component was added, panel made while the scene runs
        { nameof(AnimationPresets.FadePanel), false, false },
        { nameof(AnimationPresets.SlideIn), false, false },
        { nameof(AnimationPresets.FadePanel), true, false },
        { nameof(AnimationPresets.FadePanel), true, true },
        { nameof(AnimationPresets.SlideIn), true, true },
    };

    [Theory]
    [MemberData(nameof(HiddenPanelCases))]
    public void HiddenPanel_LetsThePointerThroughFromTheFirstFrame_AndCatchesItOnlyWhileShown(string preset, bool statesLater, bool atRunTime)
    {
        var clicks = new List<string>();
        SceneObject canvas = null!;
        AnimationController panel = null!;
        // The panel covers the canvas and is made after the button "Below", so it lies on top and
        // takes each tap unless it lets the pointer through. It needs the canvas, so it may only
        // be called once that is set.
        void AddPanel(Scene scene)
        {
            var obj = scene.CreateObject("Panel", canvas);
            obj.AddComponent<UiRect>(r => r.Stretch());
            obj.AddComponent<UiImage>();
            obj.AddComponent<UiButton>().AddClickAction(() => clicks.Add("Panel"));
            scene.CreateObject("Content", obj);
            Action<AnimationController> define = preset == nameof(AnimationPresets.SlideIn)
                ? c => AnimationPresets.SlideIn(c, new Vector2(0, 300))
                : c => AnimationPresets.FadePanel(c);
            // Either the states are defined on a component that is already attached, or within
            // AddComponent while it is being set up. A hidden panel has to behave the same in both
            // cases.
            if (statesLater) define(panel = obj.AddComponent<AnimationController>());
            else panel = obj.AddComponent(define);
        }
        using var host = TestWorld.Start(scene =>
        {
            canvas = UiFixture.Canvas(scene);
            UiFixture.Button(scene, "Below", canvas, new Vector2(270, 480), new Vector2(200, 100), clicks);
            if (!atRunTime) AddPanel(scene);
        });
        // The test steps no frame between making the panel and the first tap, so the panel must
        // not catch the pointer even before its first update.
        if (atRunTime) AddPanel(host.Scene);

        host.Tap(new Vector2(270, 480));
        Assert.Equal(["Below"], clicks);

        panel.SetTrigger("Show");
        host.StepSeconds(0.5);
        host.Tap(new Vector2(270, 480));
        Assert.Equal(["Below", "Panel"], clicks);

        panel.SetTrigger("Hide");
        host.StepFrame();
        // One frame after the trigger the fade-out has barely begun, yet the tap already has to
        // reach the button below.
        host.Tap(new Vector2(270, 480));
        Assert.Equal(["Below", "Panel", "Below"], clicks);
    }

    [Fact]
    public void FadePanel_OpenTriggerThenOpenBoolFalse_ClosesIt()
    {
        // A warning opens with the trigger "Open" and its button closes it by setting the bool "Open" to false.
        var (host, warning, _) = Panel(c => AnimationPresets.FadePanel(c));
        using var __ = host;
        warning.SetTrigger("Open");
        host.StepSeconds(0.5);
        Assert.Equal("Shown", warning.CurrentState);
        // The panel was opened by the trigger alone. The bool was not set to true here, and
        // setting it to false must close the panel all the same.
        warning.SetBool("Open", false);
        host.StepSeconds(0.5);
        Assert.Equal("Hidden", warning.CurrentState);
        Assert.False(warning.GetBool("Open"));
    }

    [Fact]
    public void UnknownParameters_AreIgnored()
    {
        var (host, panel, _) = Panel(c => AnimationPresets.FadePanel(c));
        using var __ = host;
        panel.SetTrigger("NoSuchTrigger");
        panel.SetBool("NoSuchBool", true);
        panel.SetFloat("NoSuchFloat", 3f);
        host.StepFrame();
        Assert.Equal("Hidden", panel.CurrentState);
        // Unknown names are not stored either, so reading them back gives false and 0 and not the
        // values just set.
        Assert.False(panel.GetBool("NoSuchBool"));
        Assert.Equal(0f, panel.GetFloat("NoSuchFloat"));
    }

    [Fact]
    public void UnscaledController_AnimatesWhilePaused_ScaledOneWaits()
    {
        AnimationController paused = null!, scaled = null!;
        using var host = TestWorld.Start(scene =>
        {
            paused = scene.CreateObject("PauseMenu").AddComponent<AnimationController>(c =>
            {
                AnimationPresets.FadePanel(c);
                c.UseUnscaledTime = true;
            });
            scaled = scene.CreateObject("Other").AddComponent<AnimationController>(c => AnimationPresets.FadePanel(c));
        });
        // Scaled time stands still from here on, so only the controller on unscaled time can move
        // during the second that follows.
        host.Runtime.Clock.TimeScale = 0f;
        paused.SetBool("Show", true);
        scaled.SetBool("Show", true);
        host.StepSeconds(1);
        Assert.Equal(1f, Alpha(paused));
        Assert.Equal(0f, Alpha(scaled));
    }

    [Fact]
    public void Spin_TurnsAtTheSpeedParameter()
    {
        AnimationController drill = null!;
        using var host = TestWorld.Start(scene =>
            drill = scene.CreateObject("Drill").AddComponent<AnimationController>(c => AnimationPresets.Spin(c, Vector3.UnitY, 90f)));
        host.StepSeconds(0.5);
        // Speed has not been set yet, and without it the object does not turn at all.
        Assert.Equal(Quaternion.Identity, drill.Object.LocalRotation);

        drill.SetFloat("Speed", 2f);
        host.StepSeconds(0.5); // 2 × 90°/s for half a second
        // A quarter turn about y takes the x axis to -z, so X should be 0 and Z should be -1.
        var turned = Vector3.Transform(Vector3.UnitX, drill.Object.LocalRotation);
        Assert.Equal(0f, turned.X, 3);
        Assert.Equal(-1f, turned.Z, 3);
        Assert.Equal(2f, drill.GetFloat("Speed"));
    }

    [Fact]
    public void PopUp_PunchesTheScaleAndSettlesBack()
    {
        AnimationController badge = null!;
        using var host = TestWorld.Start(scene =>
        {
            var obj = scene.CreateObject("Badge");
            obj.LocalScale = new Vector3(2f);
            // The peak is a factor on the resting scale and not an absolute size: 2 × 1.5 = 3.
            badge = obj.AddComponent<AnimationController>(c => AnimationPresets.PopUp(c, peak: 1.5f));
        });
        badge.SetTrigger("PopUp");
        var peak = 0f;
        // The top of the punch lasts only a moment, so the largest scale over all the frames is
        // kept. Two decimals are compared, as no frame need fall exactly on the top.
        for (var i = 0; i < 30; i++)
        {
            host.StepFrame();
            peak = MathF.Max(peak, badge.Object.LocalScale.X);
        }
        Assert.Equal(3f, peak, 2);
        Assert.Equal(new Vector3(2f), badge.Object.LocalScale);
        Assert.False(badge.IsTransitioning);
    }

    [Fact]
    public void SlideIn_MovesTheWidgetFromItsOffset()
    {
        var (host, panel, _) = Panel(c => AnimationPresets.SlideIn(c, new Vector2(0, 300)));
        using var __ = host;
        var rect = panel.Object.Find<UiRect>()!;
        // The offset is the hidden position; showing the panel brings it back to the place it was
        // laid out at, here zero.
        Assert.Equal(new Vector2(0, 300), rect.AnchoredPosition);
        panel.SetTrigger("Show");
        host.StepSeconds(1);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void RotationState_TurnsASceneObjectFromItsRestRotation()
    {
        AnimationController lid = null!;
        using var host = TestWorld.Start(scene =>
        {
            var obj = scene.CreateObject("Lid");
            // A resting rotation other than identity shows whether the state's rotation is added
            // to it or replaces it.
            obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            lid = obj.AddComponent<AnimationController>(c =>
            {
                // State rotations are in degrees and relative to rest, so 0 means the half turn
                // above and not identity.
                c.AddState("Closed").WithRotation(0f);
                c.AddState("Open").WithRotation(new Vector3(-100f, 0f, 0f));
                c.OnBool("Open", true, "Open", 0.5f);
                c.OnBool("Open", false, "Closed", 0.5f);
            });
        });
        lid.SetBool("Open", true);
        host.StepSeconds(0.6);

        // Turned about its own x, after the half turn it rests in.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -100f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, lid.Object.LocalRotation)) > 0.9999f, $"got {lid.Object.LocalRotation}");

        lid.SetBool("Open", false);
        host.StepSeconds(0.6);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), lid.Object.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void BrokenContent_IsLoggedOnceAndIgnored()
    {
        AnimationController broken = null!;
        using var host = TestWorld.Start(scene => broken = scene.CreateObject("Broken").AddComponent<AnimationController>(c =>
        {
            c.AddState("Idle");
            // No state called "Missing" is added, so this transition leads nowhere.
            c.OnTrigger("Go", "Missing", 0.1f);
        }));
        broken.SetTrigger("Go");
        // Fired twice so that the single log entry shows the message is not repeated with each
        // attempt.
        broken.SetTrigger("Go");
        host.StepFrames(3);
        Assert.Single(host.Runtime.Log.Recent, e => e.Message.Contains("Animation controller on 'Broken'"));
    }
}
