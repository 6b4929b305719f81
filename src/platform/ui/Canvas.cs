using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything else.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn over the world as seen by <see cref="Canvas.WorldCamera"/>, under overlay canvases.</summary>
    ScreenSpaceCamera,
}

/// <summary>The root of a UI: every widget below this object belongs to it and is laid out on the window.</summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera { get; set; }

    /// <summary>Among canvases of one render mode, higher draws later and is hit first.</summary>
    public int SortOrder { get; set; }

    protected override void OnActivate() => Scene.Ui.Register(this);
    protected override void OnDeactivate() => Scene.Ui.Unregister(this);
}
