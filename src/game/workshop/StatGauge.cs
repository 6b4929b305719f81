using System.Globalization;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Workshop;

/// <summary>
/// One machine value of the workshop drawn so that it reads right: the name and the machine's value in
/// words ("STRENGTH: 10"), and a small bar beside them with a tick at what the best single part of that kind
/// the shop sells would give. The bar fills toward the tick with weaker parts and past it with more parts:
/// a value above the tick is a strong machine, not an error.
/// </summary>
public sealed class StatGauge : Component
{
    [Required] internal UiText _label = null!;
    [Required] internal UiRect _track = null!;
    [Required] internal UiRect _fill = null!;
    [Required] internal UiRect _tick = null!;

    /// <summary>Where along the bar the tick stands: the bar holds this many times the best single part.</summary>
    internal const float PartsAcross = 2f;

    /// <summary>The value and the tick's value last shown.</summary>
    public int Value { get; private set; }
    public int Mark { get; private set; }

    public void Show(string name, int value, int mark)
    {
        (Value, Mark) = (value, mark);
        _label.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}", name, value);
        var width = _track.Size.X;
        var filled = mark <= 0 ? 0f : Math.Clamp(value / (PartsAcross * mark), 0f, 1f);
        _fill.Size = new(width * filled, _fill.Size.Y);
        _fill.Object.SetActive(filled > 0f);
        _tick.Object.SetActive(mark > 0);
        _tick.AnchoredPosition = new(width / PartsAcross, _tick.AnchoredPosition.Y);
    }
}
