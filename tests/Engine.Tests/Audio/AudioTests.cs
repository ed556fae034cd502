/*
 * Checks sound without a sound device: RecordingOutput notes the calls the audio system makes,
 * while Audio.Played lists the plays themselves. Tests set up sources, step the world by sixtieths
 * of a second and compare both records. The last test examines the synthesised samples directly.
 */
namespace Silkfang.Engine.Tests;

public class AudioTests
{
    const float Dt = 1f / 60f;

    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> calls = new();
        int next;
        /// <summary>
        /// Handles count up from 0, so the first play is the 0 in "volume 0 0.5" and "stop 0".
        /// </summary>
        public int Play(in AudioPlayRequest r) { calls.Add($"play {r.Clip.name} {r.Volume:0.##} {(r.Loop ? "loop" : "once")}"); return next++; }
        public void Stop(int handle) => calls.Add($"stop {handle}");
        public void Pause(int handle, bool paused) { }
        public void SetVolume(int handle, float volume) => calls.Add($"volume {handle} {volume:0.##}");
        public void Update() { }
    }

    [Fact]
    public void Plays_are_recorded_with_channel_volumes_and_live_volume_changes_reach_the_output()
    {
        var w = new World();
        var output = new RecordingOutput();
        w.Audio.Output = output;
        var go = w.CreateObject("Music Source");
        AudioSource music;
        using (w.Batch())
        {
            music = go.AddComponent<AudioSource>();
            music.clip = AudioClip.Melody("menu theme", [440, 550, 660], 0.25f);
            music.loop = true;
            music.channel = AudioChannel.Music;
            music.volume = 0.8f;
        }
        // Set before the step that starts the music, so the play is recorded at 0.8 × 0.5 = 0.4.
        w.Audio.MusicVolume = 0.5f;
        w.Step(Dt);
        var click = w.CreateObject("Click Sound").AddComponent<AudioSource>();
        click.playOnAwake = false;
        click.PlayOneShot(AudioClip.Tone("click", 880, 0.05f), 0.5f);
        Assert.Equal(new[] { ("menu theme", 0.4f, false, true), ("click", 0.5f, true, false) },
            w.Audio.Played.Select(p => (p.Clip, p.Volume, p.OneShot, p.Loop)));
        Assert.True(music.isPlaying);
        // A one-shot is recorded as a play but does not make its source count as playing.
        Assert.False(click.isPlaying);

        // The volume is clamped to 1, so the output receives 1 × 0.5 = 0.5.
        music.volume = 1.7f;
        w.Step(Dt);
        Assert.Equal(1f, music.volume);
        Assert.Contains("volume 0 0.5", output.calls);
        go.SetActive(false);
        Assert.False(music.isPlaying);
        Assert.Contains("stop 0", output.calls);
    }

    [Fact]
    public void A_non_looping_play_ends_after_its_clip_and_missing_clips_are_logged()
    {
        var w = new World();
        var src = w.CreateObject("trap").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = AudioClip.Noise("boom", 0.1f);
        src.Play();
        // Sound runs on even with game time stopped: 0.1 s is six steps, so it still plays after
        // five and has ended after seven.
        w.Time.TimeScale = 0;
        for (int i = 0; i < 5; i++) w.Step(Dt);
        Assert.True(src.isPlaying);
        for (int i = 0; i < 2; i++) w.Step(Dt);
        Assert.False(src.isPlaying);
        src.clip = null;
        src.Play();
        src.PlayOneShot(null);
        Assert.Contains("AudioSource on \"trap\" has no clip to play", w.Log.Lines);
        // Neither play without a clip was recorded.
        Assert.Single(w.Audio.Played);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void Synthesised_clips_have_their_length_and_stay_in_range(Waveform wave)
    {
        var clip = AudioClip.Sweep("jump", 300, 900, 0.2f, 0.6f, wave);
        var s = clip.GetSamples();
        // 0.2 s gives 4410 samples, or 22050 a second.
        Assert.Equal(4410, s.Length);
        Assert.All(s, v => Assert.InRange(v, -0.6f, 0.6f));
        Assert.Contains(s, v => MathF.Abs(v) > 0.3f);
        Assert.Equal(0f, s[0]);
        // The samples are made once and the same array is returned again, so a caller writing to
        // it would alter the clip.
        Assert.Same(s, clip.GetSamples());
    }
}
