using Silkfang.Engine;

namespace Silkfang.Game.Content.Shipped;

/// <summary>
/// The game's sound effects and menu music, synthesised once and shared by every scene: the clips are
/// immutable sample data, so one copy serves all worlds.
/// </summary>
public static class Sounds
{
    public static readonly AudioClip Click = AudioClip.Sweep("ui click", 900f, 1300f, 0.06f, 0.35f, Waveform.Square);
    public static readonly AudioClip Swing1 = AudioClip.Noise("bite swing 1", 0.09f, 0.25f, seed: 3);
    public static readonly AudioClip Swing2 = AudioClip.Noise("bite swing 2", 0.11f, 0.25f, seed: 7);
    public static readonly AudioClip Swing3 = AudioClip.Sweep("bite snap", 420f, 160f, 0.16f, 0.35f, Waveform.Saw);
    public static readonly AudioClip WebCast = AudioClip.Sweep("web shot", 1400f, 500f, 0.22f, 0.25f, Waveform.Triangle);
    public static readonly AudioClip QuakeCast = AudioClip.Sweep("stomp", 140f, 45f, 0.45f, 0.5f, Waveform.Square);
    public static readonly AudioClip Hurt = AudioClip.Sweep("hero hurt", 520f, 260f, 0.14f, 0.35f, Waveform.Square);
    public static readonly AudioClip Hit = AudioClip.Sweep("hit", 260f, 90f, 0.1f, 0.45f, Waveform.Square);
    public static readonly AudioClip MonsterAttack = AudioClip.Sweep("monster attack", 180f, 320f, 0.12f, 0.3f, Waveform.Saw);
    public static readonly AudioClip Spit = AudioClip.Sweep("spit", 700f, 1200f, 0.12f, 0.3f, Waveform.Sine);
    public static readonly AudioClip Death = AudioClip.Sweep("death", 330f, 60f, 0.5f, 0.45f, Waveform.Triangle);
    public static readonly AudioClip Win = AudioClip.Melody("win jingle", [523.25f, 659.25f, 783.99f, 1046.5f], 0.14f, 0.35f, Waveform.Square);
    public static readonly AudioClip Lose = AudioClip.Melody("lose jingle", [392f, 349.23f, 311.13f, 261.63f], 0.2f, 0.35f, Waveform.Triangle);

    /// <summary>A calm looping tune for the menu (and the levels it follows into).</summary>
    public static readonly AudioClip MenuMusic = AudioClip.Melody("menu music",
    [
        261.63f, 329.63f, 392f, 329.63f, 293.66f, 349.23f, 440f, 349.23f,
        246.94f, 293.66f, 392f, 293.66f, 261.63f, 329.63f, 392f, 523.25f,
    ], 0.32f, 0.16f, Waveform.Triangle);

    /// <summary>A one-shot sound source on <paramref name="go"/>, in the effects channel.</summary>
    public static AudioSource Source(GameObject go, AudioClip? clip = null, float volume = 1f)
    {
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.volume = volume;
        return s;
    }
}
