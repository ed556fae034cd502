using System.Globalization;
using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>
/// Keeps the music and sound sliders between runs, and makes the sound slider the volume of every effect in
/// the game (the music slider drives the music source itself).
/// </summary>
public sealed class VolumeMemory : Component
{
    public const string MusicKey = "Audio.Music";
    public const string SoundKey = "Audio.Sound";
    /// <summary>Where the sliders start before the player moves them.</summary>
    public const float MusicStart = 0.8f, SoundStart = 1f;

    public UiSlider? music;
    public UiSlider? sound;
    float savedMusic = -1f, savedSound = -1f;

    protected override void Awake()
    {
        var store = World.Store;
        if (music is not null && store.HasKey(MusicKey)) music.value = Clamp01(store.GetFloat(MusicKey), MusicStart);
        if (sound is not null && store.HasKey(SoundKey)) sound.value = Clamp01(store.GetFloat(SoundKey), SoundStart);
        savedMusic = music?.value ?? -1f;
        savedSound = sound?.value ?? -1f;
        if (sound is not null) World.Audio.SoundVolume = sound.value;
    }

    static float Clamp01(float v, float fallback) => float.IsFinite(v) ? MathX.Clamp(v, 0f, 1f) : fallback;

    protected override void Update()
    {
        var store = World.Store;
        if (music is not null && music && music.value != savedMusic)
        {
            savedMusic = music.value;
            store.SetFloat(MusicKey, savedMusic);
        }
        if (sound is not null && sound && sound.value != savedSound)
        {
            savedSound = sound.value;
            store.SetFloat(SoundKey, savedSound);
            World.Audio.SoundVolume = savedSound;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"music {savedMusic} sound {savedSound}");
}
