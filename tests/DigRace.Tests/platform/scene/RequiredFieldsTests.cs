/*
 * Checks that a component whose [Required] fields are still null is refused at its creation.
 * Follower has two such fields and notes in Created that OnCreate ran. The tests set the fields in
 * the configure callback of AddComponent, which runs before the check, during a scene build, on a
 * live scene and on a template that is then copied.
 */
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Scenes;

public class RequiredFieldsTests
{
    private sealed class Follower : Component
    {
        [Required] internal SceneObject _target = null!;
        [Required] internal string _label = null!;
        public bool Created;

        protected override void OnCreate() => Created = true;
    }

    [Fact]
    public void AReferenceContentDidNotSet_StopsTheCreationWithComponentObjectAndFieldNamed()
    {
        // Creation follows the build callback, so the exception comes out of Start itself.
        var error = Assert.Throws<InvalidOperationException>(() => TestWorld.Start(scene =>
            scene.CreateObject("Camera rig").AddComponent<Follower>(f => f._label = "rig")));
        Assert.Contains("Follower on 'Camera rig'", error.Message);
        Assert.Contains("_target", error.Message);
    }

    [Fact]
    public void ValuesSetInTheConfigureCallback_PassTheCheck_AlsoOnALiveObjectAndOnTemplateCopies()
    {
        using var host = TestWorld.Start(scene =>
        {
            var template = scene.CreateObject("Template");
            var inner = scene.CreateObject("Inner", template);
            template.AddComponent<Follower>(f => { f._target = inner; f._label = "t"; });
            template.SetActive(false);
        });
        var liveObject = host.Scene.CreateObject("Live");
        Assert.True(liveObject.AddComponent<Follower>(f => { f._target = liveObject; f._label = "live"; }).Created);

        var copy = host.Scene.Instantiate(host.Scene.FindObject("Template")!).Find<Follower>()!;
        Assert.True(copy.Created);
        Assert.Equal("Inner", copy._target.Name);
        // The copy's reference points to the copied Inner, not to the template's own child.
        Assert.NotSame(host.Scene.FindObject("Template/Inner"), copy._target);

        // Assigning after AddComponent is too late on a live object: it was created already.
        Assert.Throws<InvalidOperationException>(() => host.Scene.CreateObject("Late").AddComponent<Follower>());
    }
}
