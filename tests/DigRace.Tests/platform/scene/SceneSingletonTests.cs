/*
 * Covers components marked [SceneSingleton], which a scene hands out by type through Singleton and
 * RequireSingleton. Scoreboard is marked and also implements a marked interface, so one instance
 * answers to both types, while Unmarked shows the failure for a type without the mark. The tests
 * follow registration from creation to the end of the frame in which removal was requested, and
 * check that scenes and threads do not see each other's instances.
 */
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Scenes;

public class SceneSingletonTests
{
    [SceneSingleton]
    private interface IScoreboard
    {
        int Score { get; }
    }

    [SceneSingleton]
    private sealed class Scoreboard : Component, IScoreboard
    {
        public int Score { get; set; }
        public Scoreboard? SeenAtCreation;

        /// <summary>
        /// Reads the registration from inside creation: the component must already be registered
        /// when its own OnCreate runs, or this stays null.
        /// </summary>
        protected override void OnCreate() => SeenAtCreation = Scene.Singleton<Scoreboard>();
    }

    private sealed class Unmarked : Component;

    [Fact]
    public void AMarkedComponent_AnswersUnderItsTypeAndItsMarkedInterface_FromItsCreationUntilItsRemovalTakesEffect()
    {
        using var host = TestWorld.Start(_ => { });
        var scene = host.Scene;
        var obj = scene.CreateObject("Board");
        // Deactivated before the component is added, because on a live active object AddComponent
        // would create it, and so register it, at once.
        obj.SetActive(false);
        var board = obj.AddComponent<Scoreboard>();
        Assert.Null(scene.Singleton<Scoreboard>());

        obj.SetActive(true);
        Assert.Same(board, board.SeenAtCreation);
        Assert.Same(board, scene.Singleton<Scoreboard>());
        Assert.Same(board, scene.Singleton<IScoreboard>());

        // Removal is asked for now and done at the end of the frame; until then the board still answers.
        obj.Remove();
        Assert.Same(board, scene.Singleton<Scoreboard>());
        host.StepFrame();
        Assert.Null(scene.Singleton<Scoreboard>());
        Assert.Null(scene.Singleton<IScoreboard>());
        // Singleton answers null when there is none; RequireSingleton throws instead.
        Assert.Throws<InvalidOperationException>(() => scene.RequireSingleton<IScoreboard>());

        // The finished removal freed the place, so another Scoreboard can be created in the same
        // scene.
        var next = scene.CreateObject("Next board").AddComponent<Scoreboard>();
        Assert.Same(next, scene.Singleton<IScoreboard>());
    }

    [Fact]
    public void ASecondLiveOne_IsRefusedAtItsCreation_NamingBothObjects_AndTheFirstStays()
    {
        using var host = TestWorld.Start(scene => scene.CreateObject("Left").AddComponent<Scoreboard>());
        var first = host.Scene.Singleton<Scoreboard>();

        // The scene is already live, so creation and its refusal happen within AddComponent.
        var error = Assert.Throws<InvalidOperationException>(() => host.Scene.CreateObject("Right").AddComponent<Scoreboard>());
        Assert.Equal("Scene 'Test' already has a live Scoreboard on 'Left', so the Scoreboard on 'Right' cannot be created: "
            + "a scene holds one at a time; remove the first before adding another.", error.Message);
        // The failed creation must leave the earlier registration untouched.
        Assert.Same(first, host.Scene.Singleton<Scoreboard>());

        // An inactive copy, such as a template, is no second live one until it is activated.
        var template = host.Scene.CreateObject("Template");
        template.SetActive(false);
        template.AddComponent<Scoreboard>();
        // Activation triggers the postponed creation, which meets the Scoreboard still live on
        // 'Left'.
        Assert.Throws<InvalidOperationException>(() => template.SetActive(true));
    }

    [Fact]
    public void ScenesSideBySide_EachAnswerWithTheirOwn_AndAReplacedSceneWithNone()
    {
        // Two runtimes live in one process, with different scores to tell their boards apart; the
        // second scene of the first runtime is empty.
        using var a = TestWorld.StartTwo(scene => scene.CreateObject("A").AddComponent<Scoreboard>(b => b.Score = 1), _ => { });
        using var b = TestWorld.Start(scene => scene.CreateObject("B").AddComponent<Scoreboard>(b => b.Score = 2));
        Assert.Equal(1, a.Scene.Singleton<IScoreboard>()!.Score);
        Assert.Equal(2, b.Scene.Singleton<IScoreboard>()!.Score);

        var first = a.Scene;
        a.Runtime.LoadScene(1);
        a.StepFrame();
        // Keeping a reference to the replaced scene does not keep its singleton available.
        Assert.Null(first.Singleton<Scoreboard>());
        Assert.Null(a.Scene.Singleton<Scoreboard>());
    }

    [Fact]
    public void ReadingAnUnmarkedType_FailsNamingTheMark()
    {
        using var host = TestWorld.Start(scene => scene.CreateObject("Plain").AddComponent<Unmarked>());
        var error = Assert.Throws<InvalidOperationException>(() => host.Scene.Singleton<Unmarked>());
        Assert.Contains("[SceneSingleton]", error.Message);
    }

    [Fact]
    public void TheSceneOnThisThread_IsTheOneOfTheRuntimeThatRanHereLast_AndNoneOnAnotherThread()
    {
        using var a = TestWorld.Start(scene => scene.CreateObject("A").AddComponent<Scoreboard>());
        using var b = TestWorld.Start(scene => scene.CreateObject("B").AddComponent<Scoreboard>());
        // Starting a host also counts as running it, so the one started last is current until the
        // other steps a frame.
        Assert.Same(b.Scene, RuntimeServices.SceneOnThisThread);
        a.StepFrame();
        Assert.Same(a.Scene, RuntimeServices.SceneOnThisThread);

        // Starts out non-null, so the later null can come only from the other thread's read. Join
        // makes sure that read is finished before the check.
        Scene? elsewhere = a.Scene;
        var thread = new Thread(() => elsewhere = RuntimeServices.SceneOnThisThread);
        thread.Start();
        thread.Join();
        Assert.Null(elsewhere);

        // Disposing the current runtime clears the thread's scene and does not fall back to the
        // other host, which is still alive. The using declaration disposes this host a second time
        // at the end, so Dispose has to accept a repeated call.
        a.Dispose();
        Assert.Null(RuntimeServices.SceneOnThisThread);
    }
}
