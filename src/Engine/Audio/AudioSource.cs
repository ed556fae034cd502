namespace Silkfang.Engine;

public enum AudioChannel { Sound, Music }

/// <summary>Plays clips: one at a time with Play (looping if asked), or layered one-shots. Volume applies every frame.</summary>
// Reusable: what it plays stops when it is put away (disabled), as when it is destroyed, and Play sets the rest anew.
[ReusableCopy]
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    [Serialized] float vol = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>Which master volume applies: sound effects or music.</summary>
    public AudioChannel channel = AudioChannel.Sound;

    internal int handle = -1;
    internal double startedAt;
    internal bool playing, paused;
    internal float appliedVolume = -1f;

    public float volume
    {
        get => vol;
        set => vol = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Playing its clip (a one-shot does not count), until the clip's end unless looping.</summary>
    public bool isPlaying => playing && !paused && EngineObject.IsAlive(this) && (loop || World.Audio.Remaining(this) > 0);

    /// <summary>Seconds into the current play.</summary>
    public float time => playing ? (float)(World.Time.UnscaledTime - startedAt) : 0f;

    protected override void Start()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public void Play()
    {
        if (clip is null)
        {
            World.Log.Write($"AudioSource on \"{Name}\" has no clip to play");
            return;
        }
        if (!GameObject.ActiveInHierarchy) return;
        World.Audio.StartSource(this);
    }

    public void Stop() => World.Audio.StopSource(this);

    public void Pause() { if (playing) { paused = true; World.Audio.Output.Pause(handle, true); } }
    public void UnPause() { if (playing && paused) { paused = false; World.Audio.Output.Pause(handle, false); } }

    /// <summary>Plays a clip once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            World.Log.Write($"AudioSource on \"{Name}\": PlayOneShot without a clip");
            return;
        }
        if (!GameObject.ActiveInHierarchy) return;
        World.Audio.OneShot(this, oneShot, float.IsFinite(volumeScale) ? MathF.Max(0, volumeScale) : 0f);
    }

    protected override void OnDisable() => World.Audio.StopSource(this);
}
