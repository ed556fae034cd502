/*
 * Describes sounds as data and produces their samples only when they are needed. The factory
 * methods store a name, a length and a synthesis function, or a copy of ready samples; GetSamples
 * runs the function on first request and keeps the array. Tone, Sweep and Melody share one
 * oscillator, Render, while Noise fills its own buffer.
 */
namespace Silkfang.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>A sound: a name, a length and mono samples in [-1, 1], synthesised on first use. Shared by reference.</summary>
public sealed class AudioClip : ISharedReference
{
    readonly Func<int, int, float[]>? synth;
    float[]? samples;

    /// <summary>
    /// A negative or non-finite length becomes 0, and a frequency of zero or less becomes 22050.
    /// With neither function nor samples the clip is silent.
    /// </summary>
    AudioClip(string name, float length, int frequency, Func<int, int, float[]>? synth, float[]? samples)
    {
        this.name = name ?? "";
        this.length = float.IsFinite(length) && length > 0 ? length : 0f;
        this.frequency = frequency > 0 ? frequency : 22050;
        this.synth = synth;
        this.samples = samples;
    }

    public readonly string name;
    public readonly float length;
    /// <summary>Samples per second.</summary>
    public readonly int frequency;
    /// <summary>
    /// Rounded up so that a fraction of a sample is not lost: 0.25 s at 22050 gives 5512.5, hence
    /// 5513.
    /// </summary>
    public int SampleCount => (int)MathF.Ceiling(length * frequency);

    /// <summary>Mono samples in [-1, 1]; synthesised (once) when first asked for.</summary>
    public float[] GetSamples() => samples ??= synth?.Invoke(SampleCount, frequency) ?? new float[SampleCount];

    public static AudioClip FromSamples(string name, float[] data, int frequency = 22050) =>
        new(name, data.Length / (float)Math.Max(1, frequency), frequency, null, (float[])data.Clone());

    public static AudioClip Silence(string name, float seconds) => new(name, seconds, 22050, null, null);

    /// <summary>A steady tone with a short fade in and out (no clicks).</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, int frequency = 22050) =>
        new(name, seconds, frequency, (n, f) => Render(n, f, volume, _ => hz, wave), null);

    /// <summary>A pitch sweep from <paramref name="fromHz"/> to <paramref name="toHz"/> (whooshes, jumps, power-ups).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, int frequency = 22050) =>
        new(name, seconds, frequency, (n, f) => Render(n, f, volume, t => fromHz + (toHz - fromHz) * t, wave), null);

    /// <summary>White noise with a falling envelope (hits, explosions); the seed makes it repeatable.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, int seed = 1, int frequency = 22050) =>
        new(name, seconds, frequency, (n, f) =>
        {
            var rng = new System.Random(seed);
            var s = new float[n];
            for (int i = 0; i < n; i++)
            {
                float env = 1f - i / (float)Math.Max(1, n);
                // Squaring makes the noise die away faster: halfway through, the envelope is 0.25
                // rather than 0.5.
                s[i] = ((float)rng.NextDouble() * 2f - 1f) * volume * env * env;
            }
            return s;
        }, null);

    /// <summary>A few notes in a row, each <paramref name="noteSeconds"/> long (menu jingles, music loops).</summary>
    public static AudioClip Melody(string name, float[] notesHz, float noteSeconds, float volume = 0.3f, Waveform wave = Waveform.Triangle, int frequency = 22050)
    {
        // Synthesis runs later, so a copy keeps the melody unaffected if the caller changes the
        // array meanwhile.
        var notes = (float[])notesHz.Clone();
        return new(name, notes.Length * noteSeconds, frequency, (n, f) =>
        {
            var s = new float[n];
            // Truncated, while the total is rounded up, so a few samples at the end may stay
            // silent: three 0.25 s notes at 22050 fill 3 × 5512 = 16536 of 16538.
            int per = Math.Max(1, (int)(noteSeconds * f));
            for (int k = 0; k < notes.Length; k++)
            {
                // Each note is rendered alone and so gets its own fades, which avoids clicks where
                // the pitch jumps.
                var note = Render(Math.Min(per, n - k * per), f, volume, _ => notes[k], wave);
                Array.Copy(note, 0, s, k * per, Math.Max(0, Math.Min(note.Length, n - k * per)));
            }
            return s;
        }, null);
    }

    static float[] Render(int n, int f, float volume, Func<float, float> hzAt, Waveform wave)
    {
        var s = new float[Math.Max(0, n)];
        double phase = 0;
        // About 5 ms, or a quarter of a shorter sound: 110 samples at 22050, but 25 for a
        // 100-sample note. Below four samples there is no fade.
        int fade = Math.Min(n / 4, f / 200);
        for (int i = 0; i < s.Length; i++)
        {
            // Fraction of the sound, reaching exactly 1 on the last sample; a single sample uses 0
            // to avoid dividing by zero.
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            // Phase is summed step by step, in cycles, so that the wave stays continuous while a
            // sweep changes the pitch.
            phase += hzAt(t) / f;
            // Position within the cycle, from 0 up to but not including 1. The triangle, for
            // example, gives -1 at 0, 0 at 0.25 and 1 at 0.5.
            double p = phase - Math.Floor(phase);
            float v = wave switch
            {
                Waveform.Square => p < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
                Waveform.Saw => (float)(2 * p - 1),
                _ => MathF.Sin((float)(p * 2 * Math.PI)),
            };
            float env = 1f;
            if (fade > 0 && i < fade) env = i / (float)fade;
            else if (fade > 0 && i >= s.Length - fade) env = (s.Length - 1 - i) / (float)fade;
            s[i] = v * volume * env;
        }
        return s;
    }

    public override string ToString() => $"AudioClip {name} {length:0.###}s";
}
