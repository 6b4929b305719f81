using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>Colours a switch's track after the bool that its knob's animation follows, so "off" reads at a glance.</summary>
public sealed class SwitchTrackTint : Component
{
    [Required] internal AnimationController _knob = null!;
    internal string _offParameter = "Disable";
    internal Color _onColor = Color.White;
    internal Color _offColor = Color.Gray;

    private UiImage _track = null!;

    protected override void OnCreate() => _track = Find<UiImage>() ?? throw new InvalidOperationException(
        $"{nameof(SwitchTrackTint)} on '{Object.Name}' needs the track's image beside it.");

    protected override void OnFrame() => _track.Color = _knob.GetBool(_offParameter) ? _offColor : _onColor;
}
