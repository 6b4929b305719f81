/*
 * Pins the order in which a scene calls its components' lifecycle hooks. The ordering tests build
 * a scene through TestWorld with Recorder components that write entries such as "a:create" to a
 * list, step frames by hand and compare the list with the exact expected sequence. The table in
 * Cases feeds Lifecycle, which brings one Recorder past its first frame before it runs the row's
 * action. The last two tests query the scene instead, since they check what can still be found
 * after a removal or a scene load until the frame ends.
 */
using DigRace.Platform.Hosting;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Scenes;

public class LifecycleTests
{
    [Fact]
    public void SceneBuild_CreatesEverythingAfterTheBuild_ThenFirstFrameThenUpdates()
    {
        var journal = new List<string>();
        using var host = TestWorld.Start(scene =>
        {
            var a = scene.CreateObject("A");
            a.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
            // Written straight after AddComponent, so the expected list can tell a creation held
            // back until the build callback returns from one done on the spot.
            journal.Add("built a");
            var b = scene.CreateObject("B", a);
            b.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "b"; });
            journal.Add("built b");
        });

        Assert.Equal(new[] { "built a", "built b", "a:create", "a:activate", "b:create", "b:activate" }, journal);
        // Drops the build entries, so the next comparison covers a single frame.
        journal.Clear();
        host.StepFrame();
        // The hooks run phase by phase across the components, not component by component: both
        // first frames, then both frame updates, then both after-updates, with the parent's object
        // ahead of its child's.
        Assert.Equal(new[] { "a:first", "b:first", "a:frame", "b:frame", "a:after", "b:after" }, journal);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the action, and the entries it must add once
    /// the first frame is over, which is why no row expects "r:first" for the old component. In the
    /// deactivation row the frame stepped while inactive adds nothing, so two steps yield one
    /// "r:frame" and one "r:after". In the removal rows the request comes during the frame update,
    /// yet "r:after" still follows before deactivation and removal; the second step shows that
    /// nothing runs afterwards.
    /// </summary>
    public static TheoryData<string, Action<Recorder, HeadlessHost>, string[]> Cases => new()
    {
        {
            "deactivate and reactivate: no second creation or first frame",
            (r, host) => { r.Object.SetActive(false); host.StepFrame(); r.Object.SetActive(true); host.StepFrame(); },
            new[] { "r:deactivate", "r:activate", "r:frame", "r:after" }
        },
        {
            "parent deactivated: the child's component deactivates too",
            (r, host) => { r.Object.Parent!.SetActive(false); host.StepFrame(); },
            new[] { "r:deactivate" }
        },
        {
            "disabled component: stays attached, gets no updates",
            (r, host) => { r.Enabled = false; host.StepFrame(); r.Enabled = true; host.StepFrame(); },
            new[] { "r:deactivate", "r:activate", "r:frame", "r:after" }
        },
        {
            "removed object: runs out the frame, then deactivates and is removed",
            (r, host) => { r.OnFrameAction = self => self.Object.Remove(); host.StepFrame(); host.StepFrame(); },
            new[] { "r:frame", "r:after", "r:deactivate", "r:remove" }
        },
        {
            "removed component: the same, its object stays",
            (r, host) => { r.OnFrameAction = self => self.Remove(); host.StepFrame(); host.StepFrame(); },
            new[] { "r:frame", "r:after", "r:deactivate", "r:remove" }
        },
        {
            "scene reload: the old components are removed, then the new scene's are created",
            (r, host) => { host.Runtime.LoadScene(0); host.StepFrame(); },
            new[] { "r:frame", "r:after", "r:deactivate", "r:remove", "r:create", "r:activate" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle(string name, Action<Recorder, HeadlessHost> act, string[] expected)
    {
        var journal = new List<string>();
        using var host = TestWorld.Start(scene =>
        {
            // The parent exists for the row that deactivates it and expects the child's component
            // to follow.
            var parent = scene.CreateObject("Parent");
            scene.CreateObject("Child", parent).AddComponent<Recorder>(r => r.Journal = journal);
        });
        // Uses up creation, activation and the first frame, so that the cleared journal holds just
        // what the row's action causes.
        host.StepFrame();
        journal.Clear();
        var recorder = host.Scene.FindFirst<Recorder>()!;

        act(recorder, host);

        // Compares by hand instead of with Assert.Equal, to put the row's name and the actual
        // entries into the failure message.
        Assert.True(expected.SequenceEqual(journal), $"{name}: got {string.Join(", ", journal)}");
    }

    [Fact]
    public void ComponentAddedDuringAFrame_IsCreatedAtOnce_AndUpdatesFromTheNextFrame()
    {
        var journal = new List<string>();
        using var host = TestWorld.Start(scene =>
            scene.CreateObject("Spawner").AddComponent<Recorder>(r =>
            {
                // The spawner gets a list of its own, so its entries stay out of the journal under
                // test.
                r.Journal = new List<string>();
                r.OnFrameAction = self =>
                {
                    // The action runs again in the second frame; without this check it would
                    // create another "Late" and add its entries to the journal.
                    if (self.Scene.FindObject("Late") is null)
                        self.Scene.CreateObject("Late").AddComponent<Recorder>(late => { late.Journal = journal; late.Label = "late"; });
                };
            }));

        host.StepFrame();
        // Creation and activation happened inside AddComponent, but the frame already under way
        // gave the newcomer no update.
        Assert.Equal(new[] { "late:create", "late:activate" }, journal);
        host.StepFrame();
        Assert.Equal(new[] { "late:create", "late:activate", "late:first", "late:frame", "late:after" }, journal);
    }

    [Fact]
    public void InactiveObject_IsCreatedOnlyWhenFirstActivated()
    {
        var journal = new List<string>();
        using var host = TestWorld.Start(scene =>
        {
            var dormant = scene.CreateObject("Dormant");
            dormant.SetActive(false);
            dormant.AddComponent<Recorder>(r => r.Journal = journal);
        });
        // Several frames pass to show that creation waits for activation, not for time.
        host.StepFrames(3);
        Assert.Empty(journal);

        // No frame is stepped before the next check: SetActive itself must run the creation and
        // then the activation.
        host.Scene.FindObject("Dormant")!.SetActive(true);
        Assert.Equal(new[] { "r:create", "r:activate" }, journal);
    }

    [Fact]
    public void RemovedObject_StillAnswersUntilTheEndOfTheFrame()
    {
        using var host = TestWorld.Start(scene => scene.CreateObject("Doomed", scene.CreateObject("Root")).AddComponent<Recorder>());
        var doomed = host.Scene.FindObject("Root/Doomed")!;
        // Removes the parent while the checks look at the child, so the removal has to reach down
        // the hierarchy.
        doomed.Parent!.Remove();

        Assert.True(doomed.IsRemoved);
        Assert.False(doomed.IsDead);
        Assert.NotNull(host.Scene.FindFirst<Recorder>());
        host.StepFrame();
        Assert.True(doomed.IsDead);
        Assert.Null(host.Scene.FindFirst<Recorder>());
        Assert.Null(host.Scene.FindObject("Root"));
    }

    [Fact]
    public void SceneLoad_ReplacesTheSceneAtTheEndOfTheFrame_AndKeepsOnlyTheStore()
    {
        // The first scene is the one that starts; the second contains no Recorder, so finding one
        // after the load would mean something leaked across.
        using var host = TestWorld.StartTwo(
            scene => scene.CreateObject("Old").AddComponent<Recorder>(),
            scene => scene.CreateObject("New"));
        host.Runtime.Preferences.SetInt("kept", 7);
        var old = host.Scene;

        host.Runtime.LoadScene("Second");
        // LoadScene merely records the request; the swap takes place at the end of the stepped
        // frame.
        Assert.Same(old, host.Scene);
        host.StepFrame();

        Assert.Equal("Second", host.Runtime.ActiveSceneName);
        Assert.False(old.IsLive);
        // Inactive objects are included so that a leftover that was just switched off would be
        // found too.
        Assert.Null(host.Scene.FindFirst<Recorder>(includeInactive: true));
        Assert.Equal(7, host.Runtime.Preferences.GetInt("kept"));
        // Two scenes exist, so index 5 is out of range. Assert.Throws demands the exact exception
        // type, so the unknown name below must give a plain ArgumentException, not a derived one.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.LoadScene(5));
        Assert.Throws<ArgumentException>(() => host.Runtime.LoadScene("Nowhere"));
    }
}
