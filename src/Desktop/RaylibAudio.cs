using Raylib_cs;
using Silkfang.Engine;

namespace Silkfang.Desktop;

/// <summary>
/// The engine's synthesised clips through Raylib's audio device. Each clip is turned into one sound buffer on
/// first play; every play takes a voice (an alias of that buffer), so the same clip can overlap itself. Looping
/// voices start again when they run out. Without an audio device the game runs silent and says so once.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    const int MaxVoices = 48;

    sealed class Voice
    {
        public Sound Sound;
        public AudioClip Clip = null!;
        public bool Loop, Paused, Busy;
    }

    readonly World world;
    readonly bool ready;
    readonly Dictionary<AudioClip, Sound> buffers = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> playing = new();
    readonly List<Voice> free = new();
    readonly List<int> finished = new();
    int nextHandle = 1, voiceCount;

    public RaylibAudio(World world)
    {
        this.world = world;
        // Raylib would print its own warning for a missing device; the game's one line below says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (ready) world.Audio.Output = this;
        else world.Log.Write("Audio: no audio device could be opened; the game runs silent");
    }

    public bool Ready => ready;

    public int Play(in AudioPlayRequest request)
    {
        if (!ready || request.Clip is null) return -1;
        var voice = TakeVoice(request.Clip);
        if (voice is null) return -1;
        voice.Loop = request.Loop;
        voice.Paused = false;
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(request.Volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.Sound, Math.Clamp(float.IsFinite(request.Pitch) ? request.Pitch : 1f, 0.1f, 4f));
        Raylib.PlaySound(voice.Sound);
        int handle = nextHandle++;
        if (nextHandle == int.MaxValue) nextHandle = 1;
        playing[handle] = voice;
        return handle;
    }

    Voice? TakeVoice(AudioClip clip)
    {
        if (!buffers.TryGetValue(clip, out var baseSound))
        {
            baseSound = Load(clip);
            buffers[clip] = baseSound;
        }
        if (baseSound.FrameCount == 0) return null;
        for (int i = 0; i < free.Count; i++)
        {
            if (!ReferenceEquals(free[i].Clip, clip)) continue;
            var v = free[i];
            free.RemoveAt(i);
            v.Busy = true;
            return v;
        }
        if (voiceCount >= MaxVoices)
        {
            // Too many at once: recycle an idle voice of another clip.
            if (free.Count == 0) return null;
            var old = free[0];
            free.RemoveAt(0);
            Raylib.UnloadSoundAlias(old.Sound);
            voiceCount--;
        }
        voiceCount++;
        return new Voice { Sound = Raylib.LoadSoundAlias(baseSound), Clip = clip, Busy = true };
    }

    /// <summary>Mono float samples to a 16-bit sound buffer.</summary>
    Sound Load(AudioClip clip)
    {
        var samples = clip.GetSamples();
        if (samples.Length == 0 || clip.frequency <= 0)
        {
            world.Log.Write($"Audio: clip \"{clip.name}\" has no samples; not played");
            return default;
        }
        var pcm = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)(s * 32767f);
        }
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Stop(int handle)
    {
        if (!playing.Remove(handle, out var v)) return;
        Raylib.StopSound(v.Sound);
        Release(v);
    }

    public void Pause(int handle, bool paused)
    {
        if (!playing.TryGetValue(handle, out var v)) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int handle, float volume)
    {
        if (playing.TryGetValue(handle, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Restarts loops that ran out and frees the voices of finished one-shots.</summary>
    public void Update()
    {
        if (!ready || playing.Count == 0) return;
        finished.Clear();
        foreach (var (handle, v) in playing)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else finished.Add(handle);
        }
        foreach (var h in finished)
            if (playing.Remove(h, out var v)) Release(v);
    }

    void Release(Voice v)
    {
        v.Busy = false;
        v.Loop = false;
        free.Add(v);
    }

    public void Dispose()
    {
        if (!ready) return;
        world.Audio.Output = null!;
        foreach (var v in playing.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        foreach (var v in free) Raylib.UnloadSoundAlias(v.Sound);
        playing.Clear();
        free.Clear();
        foreach (var s in buffers.Values) if (s.FrameCount > 0) Raylib.UnloadSound(s);
        buffers.Clear();
        Raylib.CloseAudioDevice();
    }
}
