/*
 * Records a scripted run and plays it back to prove that a replay gives the game the same input,
 * frame for frame. While recording, polls pass from Spy through ReplayRecorder and Devices to
 * ScriptedInput; on replay, Spy sits on a ReplayPlayer instead. Spy turns each frame's InputState
 * into a line of text, and the two lists must be equal. BeginFrame has to precede each recorded
 * Step, and Finish has to precede parsing. A second test records onto a failing stream to show
 * that the game outlives a broken recording.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Silkfang.Engine.Tests;

public class ReplayTests
{
    /// <summary>Passes a backend on and notes, every frame, everything it reported.</summary>
    sealed class Spy(IInputBackend inner) : IInputBackend
    {
        public readonly List<string> frames = new();

        public void Poll(InputState s)
        {
            // The inner backend fills the state first; noting it before this call would describe
            // the state as it was before the poll.
            inner.Poll(s);
            var sb = new StringBuilder();
            // Held keys and axes are sorted by ordinal name so that the same content gives the
            // same text whatever order the collections yield. Floats are written in round-trip
            // form, so even a tiny difference shows.
            sb.Append(string.Join(",", s.Held.Order(StringComparer.Ordinal))).Append('|');
            sb.Append(string.Join(",", s.Axes.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => a.Key + "=" + a.Value.ToString("R", CultureInfo.InvariantCulture)))).Append('|');
            sb.Append(s.Pointer).Append('|').Append(s.PointerDelta).Append('|').Append(s.Wheel).Append('|').Append(s.Typed).Append('|');
            foreach (var t in s.Touches) sb.Append(t.fingerId).Append(t.position).Append(t.phase).Append(t.deltaPosition).Append(t.tapCount).Append(';');
            frames.Add(sb.ToString());
        }

        public void ApplyPointer(bool locked, bool visible) => inner.ApplyPointer(locked, visible);
    }

    /// <summary>Reports a measured pointer motion (a locked cursor) and drops an axis now and then.</summary>
    sealed class Devices(ScriptedInput keys) : IInputBackend
    {
        public int frame;
        public void Poll(InputState s)
        {
            ((IInputBackend)keys).Poll(s);
            // Counted before use, so the first poll is frame 1. Frame 3 reports a delta of (0.3,
            // -3) whatever the scripted pointer did, and frame 7 is the first to lose the stick
            // axis, which a recording must carry as a removal and not as an old value.
            frame++;
            if (frame % 3 == 0) s.PointerDelta = new Vector2(frame * 0.1f, -frame);
            if (frame % 7 == 0) s.Axes.Remove("gamepad left x");
        }
        public void ApplyPointer(bool locked, bool visible) { }
    }

    /// <summary>
    /// Reads the World's own answers and not the backend's state, so it catches a replay that
    /// delivers the same data but yields different key edges.
    /// </summary>
    static string Edges(World w)
    {
        var sb = new StringBuilder();
        foreach (var k in new[] { "space", "e", "mouse 0" })
            sb.Append(k).Append(w.Input.GetKeyDown(k) ? " down" : w.Input.GetKeyUp(k) ? " up" : w.Input.GetKey(k) ? " held" : " -").Append(';');
        return sb.ToString();
    }

    [Fact]
    public void Every_kind_of_input_and_the_frame_times_come_back_exactly_as_recorded()
    {
        var world = new World(seed: 9);
        var keys = new ScriptedInput();
        var devices = new Devices(keys);
        var output = new StringWriter();
        var header = ReplayRecorder.HeaderOf(world, "test build", 9, "Nowhere");
        header.Options["touch-controls"] = "on";
        var recorder = new ReplayRecorder(world, output, header, devices);
        var spy = new Spy(recorder);
        // Spy wraps the recorder, so it notes what the World receives while recording, after the
        // recorder has handled it.
        world.Input.Backend = spy;
        // The odd lengths are deliberate: a zero, a tiny and a very long frame must come back bit
        // for bit. Six values over 40 frames repeat from the start at frame 6.
        float[] times = [1 / 60f, 0f, 1e-6f, 0.1f, 0.5f, 1 / 144f];
        var stepped = new List<float>();
        var edges = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            if (i == 13) keys.QuickTap("space");
            if (i == 14) keys.Hold("e");
            if (i == 16) keys.QuickTap("e").QuickClick(20f, 30f);
            if (i == 1) keys.Hold("left shift").Hold("w");
            if (i == 3) keys.Tap("joystick button 0").SetAxis("gamepad left x", 0.37f).SetAxis("gamepad right y", -1f);
            // A tab, line break, backslash and characters beyond ASCII would damage a text
            // recording if they were not escaped or encoded properly.
            if (i == 5) keys.Type("tab\there\nline \\ é 🕷");
            if (i == 6) keys.Scroll(-2.5f);
            if (i == 8) keys.TouchDown(3, new Vector2(10.25f, 700f));
            if (i == 9) keys.TouchMove(3, new Vector2(40f, 650.5f));
            if (i == 11) keys.TouchUp(3);
            if (i == 12) keys.Release("w").Click(640.5f, 360.25f);
            if (i == 15) { world.Screen.Width = 1920; world.Screen.Height = 1080; world.Screen.Dpi = 144f; }
            if (i == 17) world.Time.TimeScale = 0.25f;
            if (i == 20) keys.ReleaseAll();
            float dt = times[i % times.Length];
            stepped.Add(dt);
            // Called after this frame's screen and time scale changes and before the Step, with
            // the same dt, so that the recorded frame matches what the Step runs on.
            recorder.BeginFrame(dt);
            world.Step(dt);
            edges.Add(Edges(world));
        }
        recorder.Finish("digest-of-the-run");

        var file = ReplayFile.Parse(output.ToString(), "test build");
        Assert.True(file.Complete);
        Assert.Equal("digest-of-the-run", file.RecordedDigest);
        Assert.Equal(("Nowhere", 9, "Headless"), (file.Header.Scene, file.Header.Seed, file.Header.Platform));
        Assert.Equal("on", file.Header.Options["touch-controls"]);

        var again = new World(seed: 9);
        var player = new ReplayPlayer(file);
        var replaySpy = new Spy(player);
        again.Input.Backend = replaySpy;
        var replayed = new List<float>();
        var replayedEdges = new List<string>();
        // Next prepares the World for a frame, hands out its recorded length and returns false at
        // the end. The screen size and time scale asserted below are never set on this World by
        // the test, so they can come only from the recording.
        while (player.Next(again, out float dt)) { replayed.Add(dt); again.Step(dt); replayedEdges.Add(Edges(again)); }

        Assert.Equal(spy.frames, replaySpy.frames);
        // Strikes between frames (a tap, a key struck again while held) replay as the game saw them.
        Assert.Equal(edges, replayedEdges);
        // Guards the comparison above: two lists without a single strike would also be equal.
        Assert.Contains(edges, e => e.Contains("space down", StringComparison.Ordinal));
        Assert.Contains(edges, e => e.Contains("mouse 0 down", StringComparison.Ordinal));
        Assert.Equal(stepped, replayed);
        Assert.Equal((1920, 1080, 144f), (again.Screen.Width, again.Screen.Height, again.Screen.Dpi));
        Assert.Equal(0.25f, again.Time.TimeScale);
        Assert.Equal(world.Time.GameTime, again.Time.GameTime);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_with_one_line_and_the_game_goes_on()
    {
        var world = new World();
        var broken = new StreamWriter(new FailingStream());
        var recorder = new ReplayRecorder(world, broken, ReplayRecorder.HeaderOf(world, "test build", 1, "Nowhere"), new ScriptedInput());
        world.Input.Backend = recorder;
        // StreamWriter buffers its text, so the failure may surface some frames after the first
        // write. Running 200 frames gives it time to appear, and the frame count shows that no
        // Step was cut short.
        for (int i = 0; i < 200; i++) { recorder.BeginFrame(1 / 60f); world.Step(1 / 60f); }
        recorder.Finish("d");
        Assert.Single(world.Log.Lines, l => l.StartsWith("Recording stopped after", StringComparison.Ordinal));
        Assert.Equal(200, world.Time.FrameCount);
    }

    sealed class FailingStream : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
        public override bool CanRead => false;
        public override bool CanSeek => false;
        /// <summary>
        /// Must be true, since StreamWriter refuses a stream that cannot be written; the failure
        /// then comes from Write or Flush, as with a full disk.
        /// </summary>
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override int Read(byte[] buffer, int offset, int count) => 0;
        public override long Seek(long offset, SeekOrigin origin) => 0;
        public override void SetLength(long value) { }
    }
}
