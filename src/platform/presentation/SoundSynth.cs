/*
 * Renders sounds from arithmetic alone: Wav picks the tones for a name, Tone computes them as
 * float samples, Concat joins them in order, and Encode adds the header and converts to 16-bit.
 * Nothing is cached, so each call to Wav does the whole work again and returns a new array.
 */
using System.Buffers.Binary;

namespace DigRace.Platform.Presentation;

/// <summary>Makes the game's short sounds as 16-bit mono WAV files, so there are no sound files to ship.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Must match the cases in Wav: Knows and Names read only this list, while Wav throws for a
    /// name that has no case.
    /// </summary>
    private static readonly string[] s_names = ["click", "pop", "coin", "chest", "break", "hit", "win", "lose", "whoosh"];

    public static IReadOnlyList<string> Names => s_names;

    public static bool Knows(string name) => Array.IndexOf(s_names, name) >= 0;

    /// <summary>The sound as a complete WAV file.</summary>
    public static byte[] Wav(string name)
    {
        var samples = name switch
        {
            "click" => Tone(0.05f, 900f, 700f, noise: 0.1f),
            "pop" => Tone(0.09f, 500f, 1100f),
            "coin" => Concat(Tone(0.06f, 1320f, 1320f), Tone(0.14f, 1760f, 1760f)),
            "chest" => Concat(Tone(0.08f, 220f, 330f, noise: 0.3f), Tone(0.08f, 880f, 880f), Tone(0.08f, 1175f, 1175f), Tone(0.2f, 1568f, 1568f)),
            "break" => Tone(0.18f, 180f, 60f, noise: 0.8f),
            "hit" => Tone(0.12f, 140f, 90f, noise: 0.4f),
            "win" => Concat(Tone(0.12f, 523f, 523f), Tone(0.12f, 659f, 659f), Tone(0.3f, 784f, 784f)),
            "lose" => Concat(Tone(0.18f, 392f, 370f), Tone(0.4f, 262f, 220f)),
            "whoosh" => Tone(0.3f, 300f, 120f, noise: 0.9f),
            _ => throw new ArgumentException($"There is no sound named '{name}'.", nameof(name)),
        };
        return Encode(samples);
    }

    /// <summary>A sine sweep from <paramref name="startHz"/> to <paramref name="endHz"/> mixed with noise, with a quick attack and a decay.</summary>
    private static float[] Tone(float seconds, float startHz, float endHz, float noise = 0f)
    {
        // Part samples are dropped: 0.05 seconds gives 1102.5 and so 1102 samples.
        var count = (int)(seconds * SampleRate);
        var samples = new float[count];
        var phase = 0.0;
        // The fixed seed gives the same noise on each call.
        var seed = 12345u;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / count;
            var hz = startHz + (endHz - startHz) * t;
            // Adding up the phase step by step keeps the wave continuous while the frequency
            // slides.
            phase += 2 * Math.PI * hz / SampleRate;
            seed = seed * 1664525u + 1013904223u;
            // The seed's upper 24 bits become a value from −1 to just under 1.
            var white = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
            // Rises to full over the first fortieth of the tone and falls as the square of the
            // time left, a quarter at half way. Starting at 0 and ending near 0 keeps joined tones
            // from clicking.
            var envelope = MathF.Min(1f, t * 40f) * (1f - t) * (1f - t);
            // The two weights add up to 1, so for noise from 0 to 1 the sample stays within ±0.6.
            samples[i] = ((1f - noise) * (float)Math.Sin(phase) + noise * white) * envelope * 0.6f;
        }
        return samples;
    }

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    private static byte[] Encode(float[] samples)
    {
        const int header = 44;
        var data = samples.Length * 2;
        var wav = new byte[header + data];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size counts only the bytes after this field, hence the 8 taken off.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], header - 8 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        // Format 1 is plain PCM; the next field is the channel count.
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        // Bytes per second, then bytes per sample frame: 2 for one 16-bit channel. Both must
        // change with the channel count or sample width.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        // Clamping comes before the cast, since a sample beyond ±1 would not fit a short.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(header + i * 2)..], (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        return wav;
    }
}
