namespace Silkfang.Engine;

/// <summary>A play request as the output backend receives it.</summary>
public readonly record struct AudioPlayRequest(AudioClip Clip, float Volume, float Pitch, bool Loop, AudioChannel Channel, string Source);

/// <summary>One recorded play, in order.</summary>
public readonly record struct AudioPlayRecord(int Frame, string Source, string Clip, float Volume, bool OneShot, bool Loop, AudioChannel Channel);

/// <summary>Makes the sound. The desktop host plugs in its device; without one nothing is heard and nothing fails.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip; returns a handle (any negative value when it cannot play).</summary>
    int Play(in AudioPlayRequest request);
    void Stop(int handle);
    void Pause(int handle, bool paused);
    void SetVolume(int handle, float volume);
    /// <summary>Once a frame, after the game's work (stream refills).</summary>
    void Update();
}

/// <summary>No device: plays are accepted and forgotten.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    int next;
    public int Play(in AudioPlayRequest request) => next++;
    public void Stop(int handle) { }
    public void Pause(int handle, bool paused) { }
    public void SetVolume(int handle, float volume) { }
    public void Update() { }
}

/// <summary>Audio of one world: plays are recorded headless and handed to an output backend on the desktop.</summary>
public sealed class AudioSystem
{
    readonly World world;
    internal AudioSystem(World world) => this.world = world;

    const int MaxRecords = 1024;
    readonly List<AudioPlayRecord> played = new();
    readonly List<AudioSource> live = new();
    IAudioOutput output = new NullAudioOutput();
    float master = 1f, music = 1f, sound = 1f;

    /// <summary>The device; setting null restores the silent one.</summary>
    public IAudioOutput Output
    {
        get => output;
        set => output = value ?? new NullAudioOutput();
    }

    /// <summary>Every play of this world in order (the latest 1024 are kept).</summary>
    public IReadOnlyList<AudioPlayRecord> Played => played;

    public float MasterVolume { get => master; set => master = Clamp(value); }
    public float MusicVolume { get => music; set => music = Clamp(value); }
    public float SoundVolume { get => sound; set => sound = Clamp(value); }

    static float Clamp(float v) => float.IsNaN(v) ? 0f : MathX.Clamp01(v);

    public float ChannelVolume(AudioChannel c) => master * (c == AudioChannel.Music ? music : sound);

    float Effective(AudioSource s, float scale = 1f) => s.mute ? 0f : s.volume * scale * ChannelVolume(s.channel);

    void Record(AudioSource s, AudioClip clip, float volume, bool oneShot, bool loop)
    {
        if (played.Count >= MaxRecords) played.RemoveRange(0, MaxRecords / 2);
        played.Add(new AudioPlayRecord(world.Time.FrameCount, s.GameObject.Name, clip.name, volume, oneShot, loop, s.channel));
    }

    internal void StartSource(AudioSource s)
    {
        if (s.playing) output.Stop(s.handle);
        float v = Effective(s);
        s.handle = SafePlay(new AudioPlayRequest(s.clip!, v, s.pitch, s.loop, s.channel, s.GameObject.Name));
        s.playing = true;
        s.paused = false;
        s.startedAt = world.Time.UnscaledTime;
        s.appliedVolume = v;
        if (!live.Contains(s)) live.Add(s);
        Record(s, s.clip!, v, false, s.loop);
    }

    internal void OneShot(AudioSource s, AudioClip clip, float scale)
    {
        float v = Effective(s, scale);
        SafePlay(new AudioPlayRequest(clip, v, s.pitch, false, s.channel, s.GameObject.Name));
        Record(s, clip, v, true, false);
    }

    int SafePlay(in AudioPlayRequest r)
    {
        try { return output.Play(r); }
        catch (Exception ex)
        {
            world.Log.Write($"Audio: could not play \"{r.Clip.name}\": {ex.Message}");
            return -1;
        }
    }

    internal void StopSource(AudioSource s)
    {
        if (!s.playing) return;
        s.playing = false;
        s.paused = false;
        try { output.Stop(s.handle); } catch (Exception ex) { world.Log.Write($"Audio: stop failed: {ex.Message}"); }
        s.handle = -1;
        live.Remove(s);
    }

    /// <summary>Seconds left of a source's current play (unscaled; audio runs on while time is stopped).</summary>
    internal double Remaining(AudioSource s)
    {
        if (!s.playing || s.clip is null) return 0;
        float pitch = MathF.Abs(s.pitch) > 1e-3f ? MathF.Abs(s.pitch) : 1e-3f;
        return s.clip.length / pitch - (world.Time.UnscaledTime - s.startedAt);
    }

    internal void EndFrame()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var s = live[i];
            if (s.IsDestroyed || !s.IsActiveAndEnabled) { StopSource(s); live.Remove(s); continue; }
            if (!s.loop && Remaining(s) <= 0) { s.playing = false; live.RemoveAt(i); continue; }
            float v = Effective(s);
            if (v != s.appliedVolume)
            {
                s.appliedVolume = v;
                output.SetVolume(s.handle, v);
            }
        }
        try { output.Update(); }
        catch (Exception ex) { world.Log.Write($"Audio: device update failed: {ex.Message}"); output = new NullAudioOutput(); }
    }
}
