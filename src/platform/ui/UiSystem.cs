using DigRace.Platform.Input;

namespace DigRace.Platform.UI;

/// <summary>Routes pointer input to the scene's widgets. (Placeholder until the UI layer lands.)</summary>
public sealed class UiSystem
{
    internal UiSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void DispatchPointer(InputState input) { }
}
