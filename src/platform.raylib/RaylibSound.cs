using DigRace.Platform.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>The audio device. Each sound is loaded from its WAV file the first time it is played.</summary>
internal sealed class RaylibSound : ISoundOutput, IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new();

    private RaylibSound() { }

    /// <summary>Opens the device, or returns null (and says so once in the log) when there is none.</summary>
    public static RaylibSound? Open(DigRace.Platform.Services.DebugLog log)
    {
        if (!MayHaveDevice())
        {
            log.Notice("No sound card or sound server: the game is silent.");
            return null;
        }
        Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady()) return new RaylibSound();
        log.Notice("No audio device: the game is silent.");
        return null;
    }

    /// <summary>
    /// On Linux, opening a device on a machine with no sound card and no sound server only fills the terminal
    /// with the sound library's errors; look for either first.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (home is not null && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtimeDir is not null && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    public void Play(string soundName, byte[] wav)
    {
        if (!_sounds.TryGetValue(soundName, out var sound))
        {
            var wave = Rl.LoadWaveFromMemory(".wav", wav);
            sound = Rl.LoadSoundFromWave(wave);
            Rl.UnloadWave(wave);
            _sounds[soundName] = sound;
        }
        if (Rl.IsSoundValid(sound)) Rl.PlaySound(sound);
    }

    public void SetVolume(float volume) => Rl.SetMasterVolume(volume);

    public void Dispose()
    {
        foreach (var sound in _sounds.Values) Rl.UnloadSound(sound);
        _sounds.Clear();
        Rl.CloseAudioDevice();
    }
}
