using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line of text (or several, split at '\n') drawn inside the widget's rectangle, centred vertically.</summary>
public sealed class UiText : Component, IRaycastTarget
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in reference units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>Labels let the pointer through to what lies below unless told otherwise.</summary>
    public bool RaycastTarget { get; set; }
}
