using System.Buffers.Binary;

namespace DigRace.Platform.Presentation;

/// <summary>Makes short sounds in code as 16-bit mono WAV files, so there are no sound files to ship.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A sine sweep from <paramref name="startHz"/> to <paramref name="endHz"/> mixed with noise, with a quick attack and a decay.</summary>
    public static float[] Tone(float seconds, float startHz, float endHz, float noise = 0f)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new float[count];
        var phase = 0.0;
        var seed = 12345u;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / count;
            var hz = startHz + (endHz - startHz) * t;
            phase += 2 * Math.PI * hz / SampleRate;
            seed = seed * 1664525u + 1013904223u;
            var white = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
            var envelope = MathF.Min(1f, t * 40f) * (1f - t) * (1f - t);
            samples[i] = ((1f - noise) * (float)Math.Sin(phase) + noise * white) * envelope * 0.6f;
        }
        return samples;
    }

    public static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>The samples (-1..1, clipped beyond) as a complete WAV file.</summary>
    public static byte[] Wav(float[] samples)
    {
        const int header = 44;
        var data = samples.Length * 2;
        var wav = new byte[header + data];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], header - 8 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(header + i * 2)..], (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        return wav;
    }
}
