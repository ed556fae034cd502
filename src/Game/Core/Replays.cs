using Silkfang.Engine;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Core;

/// <summary>Plays a replay file from its start: a world made as the recorded one was, stepped frame by frame.</summary>
public static class Replays
{
    /// <summary>Header option: the host put the touch controls in the world, following the saved choice ("saved") or forced on ("on").</summary>
    public const string TouchOption = "touch-controls";

    /// <summary>Header option: the host put the notice banner in the world ("on"); a test's world has none.</summary>
    public const string NoticesOption = "notices";

    /// <summary>
    /// Readies the world as the recording host did, before the first scene, in the host's order: the touch
    /// controls, then the notice banner. Whatever the recording's world lacked stays out of the replay's, as it
    /// would play (and be counted in the digest) otherwise.
    /// </summary>
    public static void ApplyOptions(World world, ReplayHeader header)
    {
        if (header.Options.TryGetValue(TouchOption, out var touch))
        {
            TouchControls.Install(world);
            if (touch == "on") TouchControls.Force(world, true);
        }
        if (header.Options.TryGetValue(NoticesOption, out var notices) && notices == "on") Front.NoticeBanner.Install(world);
    }

    /// <summary>
    /// A world with the replay's seed, saved game (in memory: a replay never writes the player's save), platform
    /// and screen, its input fed by the replay, its scenes registered by <paramref name="registerScenes"/> and the
    /// first scene loaded.
    /// </summary>
    public static (World world, ReplayPlayer player) Prepare(ReplayFile file, Action<World> registerScenes, bool load = true)
    {
        var store = KeyValueStore.FromText(file.Header.Store, out _);
        var world = new World(store, file.Header.Seed);
        world.Services.Set<IApplication>(new HeadlessApplication(world) { PlatformName = file.Header.Platform });
        var player = new ReplayPlayer(file);
        world.Input.Backend = player;
        file.Header.ApplyInput(world);
        world.Screen.Width = file.Header.ScreenWidth;
        world.Screen.Height = file.Header.ScreenHeight;
        world.Screen.Dpi = file.Header.Dpi;
        registerScenes(world);
        ApplyOptions(world, file.Header);
        if (load) world.Scenes.LoadNow(file.Header.Scene);
        return (world, player);
    }

    /// <summary>How a finished replay compares with its recording, in one line.</summary>
    public static string Verdict(ReplayFile file, ReplayPlayer player, string digest, out bool same)
    {
        same = !file.Complete || digest == file.RecordedDigest;
        string frames = player.Frame == player.FrameCount ? $"{player.FrameCount} frames" : $"{player.Frame} of {player.FrameCount} frames";
        if (player.Frame < player.FrameCount) return $"Replay stopped after {frames}: digest {digest}";
        if (!file.Complete) return $"Replay of {frames} (the recording was cut short, so it has no digest to compare): digest {digest}";
        return same ? $"Replay of {frames} ends as recorded: digest {digest}"
                    : $"Replay of {frames} differs from its recording: digest {digest}, recorded {file.RecordedDigest}";
    }

    /// <summary>Steps every remaining frame; returns the digest where the replay ends.</summary>
    public static string PlayToEnd(World world, ReplayPlayer player)
    {
        while (player.Next(world, out float dt)) world.Step(dt);
        return GameDigest.Of(world);
    }
}
