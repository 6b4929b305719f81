/*
 * Verifies tweens that move, scale and turn scene objects and UI widgets over scaled time. Each
 * test starts a tween on an object, steps the host and compares the object's state with the value
 * worked out from ease, delay and duration. Further tests cover the ways a tween ends early, by
 * Kill, removal or deactivation, where neither completion callbacks nor later movement may follow.
 * Scene.Tweens.Count is read at the end of several tests to confirm that ended tweens are also let
 * go.
 */
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using DigRace.Platform.UI;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Scenes;

public class TweenTests
{
    private static (HeadlessHost Host, SceneObject Box) Start()
    {
        var host = TestWorld.Start(scene => scene.CreateObject("Box"));
        return (host, host.Scene.FindObject("Box")!);
    }

    [Fact]
    public void Tween_FollowsItsEaseOverScaledTime_AndAPauseHoldsIt()
    {
        var (host, box) = Start();
        using var _ = host;
        var completed = 0;
        var tween = box.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.InQuad).OnComplete(() => completed++);

        host.StepSeconds(0.5);
        // InQuad squares the elapsed fraction: halfway gives 0.5 × 0.5 = 0.25, and 0.25 of 10 is
        // 2.5.
        Assert.Equal(2.5f, box.Position.X, 3);
        Assert.Equal(tween.ValueAt(0.5).X, box.Position.X, 3);

        host.Runtime.Clock.TimeScale = 0f;
        host.StepSeconds(2);
        Assert.Equal(2.5f, box.Position.X, 3);
        Assert.True(tween.IsAlive);

        host.Runtime.Clock.TimeScale = 1f;
        // Half a second is left after the pause; the extra 0.1 s carries the tween past its end,
        // where it must land exactly on the target and complete once.
        host.StepSeconds(0.6);
        Assert.Equal(new Vector3(10f, 0f, 0f), box.Position);
        Assert.False(tween.IsAlive);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    [Fact]
    public void DelayedTween_StartsFromWhereTheObjectIsWhenTheDelayEnds()
    {
        var (host, box) = Start();
        using var _ = host;
        box.ScaleTo(3f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.StepSeconds(0.25);
        // Still inside the delay, so the tween has not touched the scale.
        Assert.Equal(Vector3.One, box.LocalScale);

        // Changed during the delay to prove that the start value is read when the delay ends, not
        // when the tween is made.
        box.LocalScale = new Vector3(2f);
        host.StepSeconds(0.5);
        // At 0.75 s the tween is half done after its 0.5 s delay, midway from 2 to 3. Starting
        // from 1 would give 2. One decimal leaves room for a frame's offset, about 0.03 here.
        Assert.Equal(2.5f, box.LocalScale.X, 1);
        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(3f), box.LocalScale);
    }

    [Fact]
    public void KilledTween_AndTweenOfARemovedObject_StopWithoutCompleting()
    {
        var (host, box) = Start();
        using var _ = host;
        var other = host.Scene.CreateObject("Other");
        var completed = new List<string>();
        var killed = box.MoveLocalTo(Vector3.One, 0.5f).OnComplete(() => completed.Add("box"));
        other.MoveTo(Vector3.One, 0.5f).OnComplete(() => completed.Add("other"));

        // Lets both tweens get going first, so the test covers stopping them in mid-course.
        host.StepFrame();
        killed.Kill();
        other.Remove();
        host.StepSeconds(1);

        Assert.Empty(completed);
        // The killed tween leaves the box where it was and does not jump to the target.
        Assert.NotEqual(Vector3.One, box.LocalPosition);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    [Fact]
    public void PooledObject_TakenOutAgain_DoesNotResumeItsLastTween()
    {
        var (host, box) = Start();
        using var _ = host;
        var completed = 0;
        box.MoveTo(Vector3.One, 0.5f).OnComplete(() => completed++);
        host.StepSeconds(0.1);

        // Handed back to its pool and taken out again in the same frame.
        box.SetActive(false);
        box.SetActive(true);
        // Deactivation ended the tween, so this position must hold; a surviving tween would pull
        // the box on towards its target.
        box.Position = Vector3.Zero;
        host.StepSeconds(1);

        Assert.Equal(0, completed);
        Assert.Equal(Vector3.Zero, box.Position);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    [Fact]
    public void Completion_OfARemovedComponent_DoesNotRun_WhileTheOthersDo()
    {
        var (host, box) = Start();
        using var _ = host;
        var mover = box.AddComponent<Mover>();
        var others = 0;
        // OnComplete adds callbacks, it does not replace them. The first delegate's target is the
        // component itself, which ties it to that component's life; the lambda has no such tie.
        box.MoveTo(Vector3.One, 0.5f).OnComplete(mover.Arrive).OnComplete(() => others++);
        host.StepFrame();

        mover.Remove();
        host.StepSeconds(1);

        Assert.Equal(0, mover.Arrivals);
        Assert.Equal(1, others);
        // Only the callback is dropped: the tween belongs to the box, which is still there, and
        // runs to its end.
        Assert.Equal(Vector3.One, box.Position);
    }

    private sealed class Mover : Component
    {
        public int Arrivals;
        public void Arrive() => Arrivals++;
    }

    [Fact]
    public void WidgetTweens_MoveScaleAndTurnItOnTheScreen()
    {
        UiRect hand = null!;
        using var host = TestWorld.Start(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = scene.CreateObject("Hand", canvas);
            hand = obj.AddComponent<UiRect>(r => r.Size = new Vector2(40f, 40f));
        });
        var obj = hand.Object;
        obj.MoveAnchoredTo(new Vector2(100f, -200f), 0.5f).SetEase(Ease.Linear);
        obj.ScaleTo(2f, 0.5f).SetEase(Ease.Linear);
        obj.RotateTo(-450f, 0.5f).SetEase(Ease.Linear);

        host.StepSeconds(0.25);
        // Half of the way is (50, -100). From the starting centre (270, 480) that gives (320,
        // 380), and the full (100, -200) gives (370, 280) below.
        Assert.Equal(new Vector2(320f, 380f), hand.ScreenCenter);
        // Halfway from scale 1 to 2 is 1.5, and 40 × 1.5 = 60.
        Assert.Equal(60f, hand.ScreenRect.Width, 3);
        Assert.Equal(135f, hand.ScreenRotation, 2); // -225° is +135° as seen

        host.StepSeconds(0.5);
        Assert.Equal(new Vector2(370f, 280f), hand.ScreenCenter);
        Assert.Equal(80f, hand.ScreenRect.Width, 3);
        // The full -450° is one whole turn and -90° more, and the screen rotation reports the
        // remainder.
        Assert.Equal(-90f, hand.ScreenRotation, 2);
        // An anchored move needs a UiRect, which this object lacks.
        Assert.Throws<InvalidOperationException>(() => host.Scene.CreateObject("Plain").MoveAnchoredTo(Vector2.One, 1f));
    }

    [Fact]
    public void NotANumberOfSeconds_IsRefused()
    {
        var (host, box) = Start();
        using var _ = host;
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.One, float.NaN));
        // MoveTo has already made a valid tween when SetDelay throws, so the steps below check
        // that the refused delay did not get into it and spoil the position.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.One, 1f).SetDelay(float.NaN));
        host.StepSeconds(2);
        Assert.True(float.IsFinite(box.Position.X));
    }
}
