namespace DigRace.Platform.Presentation;

/// <summary>Where sounds go: the window host's audio device. Headless runs have none and stay silent.</summary>
public interface ISoundOutput
{
    void Play(string soundName);

    /// <summary>How loud every sound plays, from 0 (silent) to 1 (full).</summary>
    void SetVolume(float volume) { }
}

/// <summary>
/// Plays the game's short sounds by name. The sounds are made in code by <see cref="SoundSynth"/>; the
/// names are <see cref="SoundSynth.Names"/>. Without an output (headless, or no audio device), or while
/// muted, nothing is heard.
/// </summary>
public sealed class Audio
{
    private ISoundOutput? _output;

    /// <summary>Sounds asked for so far, heard or not.</summary>
    public int PlayCount { get; private set; }

    public string? LastPlayed { get; private set; }

    /// <summary>No output connected: nothing can be heard.</summary>
    public bool IsSilent => _output is null;

    /// <summary>Sounds are still asked for and counted, but none is sent to the output.</summary>
    public bool IsMuted { get; set; }

    /// <summary>How loud the sounds play while not muted, from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            _output?.SetVolume(_volume);
        }
    }

    private float _volume = 1f;

    public void Play(string soundName)
    {
        if (!SoundSynth.Knows(soundName))
            throw new ArgumentException($"There is no sound named '{soundName}'; sounds: {string.Join(", ", SoundSynth.Names)}.", nameof(soundName));
        PlayCount++;
        LastPlayed = soundName;
        if (!IsMuted) _output?.Play(soundName);
    }

    /// <summary>The window host connects its device here.</summary>
    public void SetOutput(ISoundOutput? output)
    {
        _output = output;
        _output?.SetVolume(_volume);
    }
}
