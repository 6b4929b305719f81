using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>
/// A scene's physics, as the runtime gives it: the world is made the first time something asks for it, so a
/// scene without bodies or colliders (the boot scene, a menu) never builds an engine nor steps one.
/// </summary>
internal sealed class ScenePhysics(Scene scene) : ISceneSystem
{
    private PhysicsWorld? _world;

    public bool HasWorld => _world is not null;

    public PhysicsWorld World
    {
        get
        {
            if (_world is null)
            {
                _world = new PhysicsWorld(scene);
                scene.TracksMoves = true;
            }
            return _world;
        }
    }

    void ISceneSystem.OnPhysicsStep(float seconds) => _world?.Step(seconds);

    void ISceneSystem.OnUnload() => _world?.Dispose();
}

public static class PhysicsOfScene
{
    extension(Scene scene)
    {
        /// <summary>The scene's physics world, made on first use.</summary>
        public PhysicsWorld Physics => scene.Systems.Get<ScenePhysics>().World;

        internal bool HasPhysics => scene.Systems.Get<ScenePhysics>().HasWorld;
    }
}
