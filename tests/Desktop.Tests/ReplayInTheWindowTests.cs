using System.Text.RegularExpressions;
using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Desktop.Tests;

/// <summary>
/// A run recorded headless, as the tests record them, plays back in the window to the digest it was recorded with:
/// the window's world holds nothing the recording's lacked (the notice banner), and reads the recorded mouse as the
/// recording did (a window makes a finger of the left button; a headless run does not).
/// </summary>
public sealed class ReplayInTheWindowTests
{
    const float Frame = 1f / 30f;

    /// <summary>
    /// Silkhollow from a new start: the opening talked through with Enter, then the hero's status window opened
    /// with a click on its screen button, a control that answers both the mouse and a finger.
    /// </summary>
    static (string text, string digest, int frames) RecordVillageHeadless()
    {
        var world = new World(seed: 4);
        var input = world.Input.UseScripted();
        ShippedGame.Register(world);
        var file = new StringWriter();
        var recorder = new ReplayRecorder(world, file, ReplayRecorder.HeaderOf(world, GameDigest.Version, 4, "Village"), input);
        world.Input.Backend = recorder;
        world.Scenes.LoadNow("Village");
        int frames = 0;
        void Step(int n = 1)
        {
            for (int i = 0; i < n; i++) { recorder.BeginFrame(Frame); world.Step(Frame); frames++; }
        }
        Step(10);
        var opening = world.FindObjectsOfType<EventActivator>().First(e => e.Name == "Opening");
        for (int i = 0; i < 1200 && opening.InRun; i++)
        {
            if (i % 6 == 0) input.Tap("return");
            Step();
        }
        Assert.False(opening.InRun, "the opening ended");
        Step(5);
        var status = world.FindObjectsOfType<OpenGuiButtonC>().First(b => b.Name == "OpenStatusButton");
        var at = status.ButtonRect.center;
        input.Click(at.X, at.Y);
        Step(2);
        // The status window holds the world while it is open.
        Assert.Equal(0f, world.Time.TimeScale);
        Step(10);
        string digest = GameDigest.Of(world);
        recorder.Finish(digest);
        return (file.ToString(), digest, frames);
    }

    [WindowFact]
    public void A_headless_recording_replays_in_the_window_and_headless_to_its_digest()
    {
        var (text, digest, frames) = RecordVillageHeadless();
        var path = Path.Combine(Path.GetTempPath(), "silkfang-headless-" + Guid.NewGuid().ToString("N") + ".replay");
        File.WriteAllText(path, text);
        try
        {
            foreach (bool window in new[] { true, false })
            {
                var r = GameProcess.Run(window ? ["--replay", path] : ["--replay", path, "--headless"], window, timeout: TimeSpan.FromMinutes(2));
                var m = Regex.Match(r.Stdout, @"Replay of (\d+) frames (ends as recorded|differs from its recording): digest ([0-9a-f]{16})");
                Assert.True(m.Success, $"window {window}: exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
                Assert.Equal((window, frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "ends as recorded", digest),
                    (window, m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value));
                Assert.Equal(0, r.ExitCode);
            }
        }
        finally { File.Delete(path); }
    }
}
