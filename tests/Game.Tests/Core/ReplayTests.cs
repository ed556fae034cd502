/*
 * Records runs of the shipped game and checks that playing them back headless gives the same
 * result, down to the digest of the world. Recordings come from ShippedGameRun or from Monkey as
 * text; ReplayFile parses them, Replays.Prepare builds a world and a player, and PlayToEnd steps
 * through the frames. Other tests cover a run that fails, files that must be refused and a
 * recording that was cut short.
 */
using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Core;
using Silkfang.Game.Level;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Core;

/// <summary>A recorded run played back headless ends exactly where the recording did.</summary>
public class ReplayTests
{
    /// <summary>
    /// Plays a complete recording in a fresh world and compares the digest reached with the one
    /// stored in the file. Parsing gets the running build's version, since a recording from another
    /// version is refused.
    /// </summary>
    static (World world, string digest) Replay(string text)
    {
        var file = ReplayFile.Parse(text, GameDigest.Version);
        var (world, player) = Replays.Prepare(file, ShippedGame.Register);
        string digest = Replays.PlayToEnd(world, player);
        Assert.Equal(file.RecordedDigest, digest);
        return (world, digest);
    }

    [Fact]
    public void A_scripted_play_of_level_one_from_the_menu_replays_to_the_same_digest()
    {
        // The 40 points are stored before the recorder is made. Replay passes only
        // ShippedGame.Register, so the score can match later only if the recording itself carries
        // the saved value.
        var g = new ShippedGameRun(5, LevelCatalog.MenuScene, w => w.Store.SetInt("TotalScore", 40), record: true);
        var pilot = new AutoPilot(g.world, g.input) { panelPause = 1f };
        var success = () => g.world.Scenes.ActiveName == LevelCatalog.MeadowScene && g.world.Find("SuccessPanel") is { ActiveSelf: true };
        // Gives the pilot at most 7200 frames, two minutes of play, and stops as soon as the panel
        // is up.
        for (int i = 0; i < 60 * 120 && !success(); i++) { pilot.Tick(); g.Step(); }
        Assert.True(success(), "the pilot wins level 1");
        g.Step(30);
        int score = g.Score;
        Assert.Equal(190, score); // 40 kept from the saved game, 150 for three kills
        string recording = g.FinishRecording();

        var (world, _) = Replay(recording);
        Assert.Equal(score, world.Store.GetInt(AnimalGameController.TotalScoreKey));
        Assert.Equal(g.world.Time.FrameCount, world.Time.FrameCount);
        Assert.True(world.Find("SuccessPanel")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Level_Meadow", 21, false)]
    [InlineData("Level_Grove", 22, true)]   // odd frame times and time scales are part of the recording too
    public void A_recorded_monkey_run_replays_to_the_same_digest(string scene, int seed, bool odd)
    {
        var m = new Monkey { scene = scene, seed = seed, frames = 3000, oddTiming = odd };
        m.Run();
        string recording = m.Game!.FinishRecording();
        var (world, digest) = Replay(recording);
        // Replay has compared with the digest in the file; this compares with the live world the
        // monkey left behind.
        Assert.Equal(GameDigest.Of(m.Game.world), digest);
        Assert.Equal(m.Game.world.Objects.Count, world.Objects.Count);
    }

    /// <summary>Throws from its update at a chosen frame: a fault for the monkey to find.</summary>
    public sealed class Tripwire : Component
    {
        /// <summary>
        /// Counted in the world's FrameCount, which runs two ahead of the monkey's own frame
        /// number: 400 here is reported as 398.
        /// </summary>
        public int atFrame = 400;
        protected override void Update()
        {
            if (World.Time.FrameCount == atFrame) throw new InvalidOperationException("tripwire");
        }
    }

    [Fact]
    public void A_failing_monkey_run_writes_a_replay_that_shows_the_same_failure()
    {
        // Adds a tripwire whenever a scene loads. The replay below has to plant it as well, or
        // nothing would throw during playback.
        static void Plant(World w) => w.Scenes.Loaded += _ => w.CreateObject("Tripwire").AddComponent<Tripwire>();
        // A folder of the test's own: another test run on the machine writes the same scene and seed too.
        var folder = Path.Combine(Path.GetTempPath(), "silkfang-tripwire-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var m = new Monkey { scene = LevelCatalog.MeadowScene, seed = 31, frames = 1000, prepare = Plant, replayFolder = folder };
        try
        {
            var ex = Assert.Throws<Monkey.ReplayWritten>(m.Run);
            Assert.Contains("--replay \"" + m.ReplayPath + "\"", ex.Message);
            Assert.Contains("frame 398", ex.Message); // the constructor's frame and the first loaded frame come first
            var file = ReplayFile.Load(m.ReplayPath!, GameDigest.Version);
            // The recording is properly ended even though the run failed.
            Assert.True(file.Complete);
            var (world, player) = Replays.Prepare(file, w => { ShippedGame.Register(w); Plant(w); });
            var thrown = Assert.Throws<EngineCallbackException>(() => Replays.PlayToEnd(world, player));
            Assert.Contains("tripwire", thrown.Message);
            Assert.Equal(400, world.Time.FrameCount);
            // The fault comes on the last recorded frame, so the player has used up its frames
            // when it throws.
            Assert.Equal(player.FrameCount, player.Frame);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// A short healthy recording for the damage tests: the constructor's frame and 20 more with a
    /// key held.
    /// </summary>
    static string Recording()
    {
        var g = new ShippedGameRun(3, LevelCatalog.MenuScene, null, record: true);
        g.input.Hold("right");
        g.Step(20);
        return g.FinishRecording();
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // what is done to the file, what the refusal says
        { "change a frame time", "check sum does not match" },
        { "garble a frame", "is damaged at line" },
        { "another build", "recorded by another version of the game (1.0.0+elsewhere)" },
        { "another format", "has format \"9\"" },
        { "not a replay", "is not a replay file" },
        { "drop the build line", "does not say which version" },
        { "lines after the end", "lines after the end line" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_damaged_or_foreign_replay_is_refused_with_a_clear_message(string damage, string message)
    {
        // Trimming the final newline keeps Split from leaving an empty last line; the newline is
        // put back before parsing.
        var lines = Recording().TrimEnd('\n').Split('\n').ToList();
        // The sixth frame line, so the damage falls inside the recording and not at its edge.
        int frame = lines.FindIndex(l => l.StartsWith("f\t", StringComparison.Ordinal)) + 5;
        switch (damage)
        {
            // "f", the tab and eight digits of frame time make ten characters, so [10..] keeps the
            // rest of the line. It still reads as a frame, and only the check sum gives the change
            // away.
            case "change a frame time": lines[frame] = "f\t3d088889" + lines[frame][10..]; break;
            case "garble a frame": lines[frame] = "f\tnot-bits"; break;
            case "another build": lines[1] = "game\t1.0.0+elsewhere"; break;
            case "another format": lines[0] = "silkfang-replay 9"; break;
            case "not a replay": lines[0] = "silkfang-store 1"; break;
            case "drop the build line": lines.RemoveAt(1); break;
            case "lines after the end": lines.Add("f\t3c888889"); break;
        }
        var refused = Assert.Throws<ReplayRefused>(() => ReplayFile.Parse(string.Join("\n", lines) + "\n", GameDigest.Version, "run.replay"));
        Assert.Contains(message, refused.Message);
    }

    [Fact]
    public void A_recording_cut_short_plays_the_frames_it_has()
    {
        var lines = Recording().TrimEnd('\n').Split('\n');
        // Drops the last six lines, the end line among them, so the file counts as incomplete.
        var cut = string.Join("\n", lines.Take(lines.Length - 6)) + "\n";
        var file = ReplayFile.Parse(cut, GameDigest.Version);
        Assert.False(file.Complete);
        Assert.Equal("", file.RecordedDigest);
        // The Replay helper would not do here, as a cut recording has no digest to compare with.
        var (world, player) = Replays.Prepare(file, ShippedGame.Register);
        Replays.PlayToEnd(world, player);
        Assert.Equal(file.Frames.Count + 0, player.Frame);
    }
}
