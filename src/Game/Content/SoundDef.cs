using Silkfang.Engine;

namespace Silkfang.Game.Content;

public enum SoundKind { Tone, Sweep, Noise, Melody, Silence }

/// <summary>
/// One synthesised sound of the sound list (databases/Sounds.yaml): its name as fields refer to it, and how it
/// is made: a tone, a pitch sweep, falling noise, a melody of notes, or silence.
/// </summary>
public sealed class SoundDef
{
    public string name = "";
    public SoundKind kind = SoundKind.Tone;
    /// <summary>Pitch of a tone, or where a sweep starts (Hz).</summary>
    public float from = 440f;
    /// <summary>Where a sweep ends (Hz).</summary>
    public float to = 440f;
    public float seconds = 0.2f;
    public float volume = 0.5f;
    public Waveform wave = Waveform.Sine;
    /// <summary>Noise seed, so the same noise plays every run.</summary>
    public int seed = 1;
    /// <summary>Notes of a melody (Hz), each <see cref="noteSeconds"/> long.</summary>
    public float[] notes = [];
    public float noteSeconds = 0.2f;

    public AudioClip Make() => kind switch
    {
        SoundKind.Sweep => AudioClip.Sweep(name, from, to, seconds, volume, wave),
        SoundKind.Noise => AudioClip.Noise(name, seconds, volume, seed),
        SoundKind.Melody => AudioClip.Melody(name, notes, noteSeconds, volume, wave),
        SoundKind.Silence => AudioClip.Silence(name, seconds),
        _ => AudioClip.Tone(name, from, seconds, volume, wave),
    };
}
