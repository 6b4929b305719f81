namespace DigRace.Platform.Services;

/// <summary>Where sounds go: the window host's audio device. Headless runs have none and stay silent.</summary>
public interface ISoundOutput
{
    /// <summary>Plays the sound <paramref name="soundName"/>, whose WAV file is <paramref name="wav"/> (the same bytes every time).</summary>
    void Play(string soundName, byte[] wav);

    /// <summary>How loud every sound plays, from 0 (silent) to 1 (full).</summary>
    void SetVolume(float volume) { }
}

/// <summary>
/// Plays short sounds by name: content registers each name's WAV file first (<c>SoundSynth</c> makes
/// them in code). Without an output (headless, or no audio device), or while muted, nothing is heard.
/// </summary>
public sealed class Audio
{
    private readonly Dictionary<string, byte[]> _sounds = new();
    private ISoundOutput? _output;

    /// <summary>Makes <paramref name="soundName"/> playable as the WAV file <paramref name="wav"/>; a name registered again keeps its first sound.</summary>
    public void Register(string soundName, byte[] wav) => _sounds.TryAdd(soundName, wav);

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
        if (!_sounds.TryGetValue(soundName, out var wav))
            throw new ArgumentException($"There is no sound named '{soundName}'; sounds: {string.Join(", ", _sounds.Keys)}.", nameof(soundName));
        PlayCount++;
        LastPlayed = soundName;
        if (!IsMuted) _output?.Play(soundName, wav);
    }

    /// <summary>The window host connects its device here.</summary>
    public void SetOutput(ISoundOutput? output)
    {
        _output = output;
        _output?.SetVolume(_volume);
    }
}
