using DigRace.Game.Core;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// How loud the game plays, from silent to full, kept in the preferences store and shown on the pause menu's
/// bar (<see cref="VolumeBar"/>). Muting (the sound switch, M) is a setting of its own: unmuted, the volume is as it was.
/// </summary>
public sealed class SoundVolume : Component
{
    [Required] internal UiSlider _bar = null!;

    /// <summary>One step of the keys on the bar, in percent.</summary>
    public const int Step = 10;

    /// <summary>The volume in percent, 0 to 100.</summary>
    public int Percent { get; private set; } = 100;

    protected override void OnCreate()
    {
        _bar.Min = 0f;
        _bar.Max = 100f;
        Apply(Runtime.Preferences.GetInt(ProgressKeys.SoundVolume, 100));
    }

    public void Set(int percent)
    {
        var value = Math.Clamp(percent, 0, 100);
        if (value == Percent) return;
        Apply(value);
        Runtime.Preferences.SetInt(ProgressKeys.SoundVolume, value);
    }

    private void Apply(int percent)
    {
        Percent = Math.Clamp(percent, 0, 100);
        _bar.Value = Percent;
        Runtime.Audio.Volume = Percent / 100f;
    }
}
