/*
 * Synthesizes the sounds as WAV bytes and registers them with an audio service by name.
 * GameSounds.SoundName returns these same names, so renaming one here means renaming it there too,
 * or its event asks for a sound that this class did not register.
 */
using DigRace.Platform.Services;
using static DigRace.Platform.Presentation.SoundSynth;

namespace DigRace.Game.Content.Art;

/// <summary>The game's short sounds, made in code.</summary>
public static class GameSoundSet
{
    /// <summary>
    /// The synthesis runs at the first RegisterOn; later calls, for another audio too, hand over
    /// the same byte arrays.
    /// </summary>
    private static readonly Lazy<(string Name, byte[] Wav)[]> s_sounds = new(() =>
    [
        ("click", Wav(Tone(0.05f, 900f, 700f, noise: 0.1f))),
        ("pop", Wav(Tone(0.09f, 500f, 1100f))),
        ("coin", Wav(Concat(Tone(0.06f, 1320f, 1320f), Tone(0.14f, 1760f, 1760f)))),
        ("chest", Wav(Concat(Tone(0.08f, 220f, 330f, noise: 0.3f), Tone(0.08f, 880f, 880f), Tone(0.08f, 1175f, 1175f), Tone(0.2f, 1568f, 1568f)))),
        ("break", Wav(Tone(0.18f, 180f, 60f, noise: 0.8f))),
        ("hit", Wav(Tone(0.12f, 140f, 90f, noise: 0.4f))),
        ("win", Wav(Concat(Tone(0.12f, 523f, 523f), Tone(0.12f, 659f, 659f), Tone(0.3f, 784f, 784f)))),
        ("lose", Wav(Concat(Tone(0.18f, 392f, 370f), Tone(0.4f, 262f, 220f)))),
        ("whoosh", Wav(Tone(0.3f, 300f, 120f, noise: 0.9f))),
    ]);

    /// <summary>Makes every sound of the game playable on <paramref name="audio"/>.</summary>
    public static void RegisterOn(Audio audio)
    {
        foreach (var (name, wav) in s_sounds.Value) audio.Register(name, wav);
    }
}
