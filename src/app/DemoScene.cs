using DigRace.Platform;

namespace DigRace.App;

/// <summary>A small scene that shows the window host at work.</summary>
internal static class DemoScene
{
    public static SceneList Create() => new SceneList().Add(0, "Demo", _ => { });
}
