/*
 * Loads the events arena and plays its sequences end to end, then checks the world, the hero's
 * belongings and the shared story flags. Garden wraps the world: it taps scripted keys, places the
 * hero, steps 60 frames a second and reads dialogue until a sequence lets go. Each test makes its
 * own Garden, but within a test the order of the visits counts: the lever moves the gate only
 * after the sign has been read, and the moth's scene is visited after the gate is down.
 */
using System.Numerics;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;
using Silkfang.Game.Story;
using static Silkfang.Game.Story.EventSetting;

namespace Silkfang.Game.Tests.Story;

/// <summary>The events arena from its content files, played with scripted keys; walking is placing the spider.</summary>
public class EventsArenaTests
{
    const float Frame = 1f / 60f;

    sealed class Garden
    {
        public readonly World world = new();
        public readonly ScriptedInput input;

        public Garden()
        {
            input = world.Input.UseScripted();
            ArenaScenes.Register(world);
            world.Scenes.LoadNow("EventsArena");
            Step(5);
        }

        /// <summary>
        /// The hero and the globals are looked up at each use, because a scene change can replace
        /// the objects behind them.
        /// </summary>
        public GameObject Hero => world.FindWithTag("Player")!;
        public StoryGlobals Globals => StoryGlobals.For(world);
        /// <summary>
        /// A missing object fails here with its name. To check that something is gone, call
        /// world.Find, which gives null instead.
        /// </summary>
        public GameObject Find(string name) => world.Find(name) ?? throw new InvalidOperationException(name + " is not in the garden");
        public EventActivator Sequence(string name) => Find(name).GetComponent<EventActivator>()!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) world.Step(Frame);
        }

        /// <summary>
        /// Rounds up so that a part of a frame still gets a whole one: 0.51 s is 30.6 frames and
        /// runs 31.
        /// </summary>
        public void StepSeconds(float s) => Step((int)MathF.Ceiling(s / Frame));

        public void Press(string key)
        {
            input.Tap(key);
            Step(2);
        }

        public void WalkTo(float x, float z)
        {
            // The hero is set down at the spot, so nothing on the way is touched, and the frames
            // after it let triggers there notice.
            Hero.Transform.Position = new Vector3(x, 0.05f, z);
            Step(3);
        }

        /// <summary>Reads every line a sequence shows until it lets go (at most <paramref name="seconds"/>).</summary>
        public void ReadThrough(EventActivator a, float seconds = 20)
        {
            // Return is tapped at frame 0 and then every 20 frames, so one tap completes a line
            // and the next reads it. The default 20 s allows about 1200 frames; when they run out
            // the method returns without failing, and the asserts after the call decide.
            for (int i = 0; i < seconds / Frame && a.InRun; i++)
            {
                if (i % 20 == 0) input.Tap("return");
                Step();
            }
        }
    }

    [Fact]
    public void Every_step_type_and_every_way_to_start_is_used_by_a_sequence_the_garden_offers()
    {
        var g = new Garden();
        var used = g.world.FindObjectsOfType<EventSetting>().Select(s => s.type).ToHashSet();
        var unused = Enum.GetValues<ParametersType>().Where(t => !used.Contains(t)).ToList();
        Assert.True(unused.Count == 0, "not used: " + string.Join(", ", unused));
        var starts = g.world.FindObjectsOfType<EventActivator>().Select(a => a.startCondition).ToHashSet();
        // A set keeps each start condition once, so equal counts mean that none is missing.
        Assert.Equal(Enum.GetValues<EventActivator.StartConditions>().Length, starts.Count);
        Assert.Contains(g.world.Log.Lines, l => l.Contains("Scene \"EventsArena\" loaded", StringComparison.Ordinal));
        Assert.DoesNotContain(g.world.Log.Lines, l => l.StartsWith("Content:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sign_opens_the_gate_and_the_moths_scene_plays_once_and_pays()
    {
        var g = new Garden();
        var lever = g.Sequence("Lever");
        var gate = g.Find("Gate");

        // The lever will not budge before the sign is read.
        g.WalkTo(5, -12);
        g.Press("e");
        Assert.True(lever.InRun);
        g.ReadThrough(lever);
        // The lever's sequence has run, yet the gate is still at its closed height, compared to
        // two decimals.
        Assert.Equal(1.1f, gate.Transform.Position.Y, 2);

        g.WalkTo(-6, -13);
        g.Press("e");
        // Reading holds the world, so the hero's "Read" prompt does not sit over the line.
        Assert.True(g.Find("DialogueText").ActiveSelf);
        Assert.False(g.Hero.GetComponent<AttackTriggerC>()!.PromptVisible);
        g.ReadThrough(g.Sequence("Signpost"));
        Assert.True(g.Hero.GetComponent<AttackTriggerC>()!.PromptVisible);
        Assert.True(g.Globals.globalBoolean[1]);

        g.WalkTo(5, -12);
        g.Press("e");
        g.StepSeconds(2);
        // From 1.1 the gate has to sink more than 2.3 to pass this check.
        Assert.True(gate.Transform.Position.Y < -1.2f, $"the gate sank to {gate.Transform.Position.Y}");
        Assert.Equal(1, g.Globals.globalInt[1]);
        Assert.False(lever.InRun);

        // Through the gap into the moth's scene: the world holds, the camera swings to its mark, the screen dims.
        var cam = Camera.Main(g.world)!;
        var scene = g.Sequence("Moth Scene");
        g.WalkTo(0, -2);
        Assert.True(scene.InRun);
        Assert.True(g.Globals.freezeAll && g.Globals.freezeCam);
        g.StepSeconds(1.2f);
        Assert.Equal(g.Find("Cam Mark").Transform.Position, cam.Transform.Position);
        Assert.True(g.Find("DialogueText").ActiveSelf);
        Assert.InRange(g.Find("FadeOverlay").GetComponent<UiImage>()!.color.a, 0.2f, 0.9f);

        var bag = g.Hero.GetComponent<InventoryC>()!;
        // Cash and enemies are counted while the scene still waits on its line, before it pays or
        // adds an enemy, so the later checks need only the differences.
        int cash = bag.cash;
        int beetles = g.world.FindAllWithTag("Enemy").Length;
        g.ReadThrough(scene);
        Assert.False(g.Globals.freezeAll || g.Globals.freezeCam || g.Globals.onInteracting);
        Assert.Equal(cash + 50, bag.cash);
        Assert.Equal(beetles + 1, g.world.FindAllWithTag("Enemy").Length);
        Assert.True(g.Hero.GetComponent<QuestStatC>()!.CheckQuestSlot(1));
        g.StepSeconds(0.5f); // the last fade goes on by itself after the scene
        Assert.Equal(0, g.Find("FadeOverlay").GetComponent<UiImage>()!.color.a);
        Assert.Equal(new Color(0.42f, 0.36f, 0.44f), g.world.Rendering.fogColor);

        // Walking through again only lets the camera go: it is seen once.
        g.WalkTo(0, -10);
        g.WalkTo(0, -2);
        g.Step(2);
        Assert.False(scene.InRun);
        Assert.Equal(cash + 50, bag.cash);
    }

    [Fact]
    public void The_chest_opens_once_for_the_spider_looking_at_it()
    {
        var g = new Garden();
        var status = g.Hero.GetComponent<StatusC>()!;
        // Stand west of the chest's east side, facing it (the look-ahead ray is 2.2 long).
        g.Hero.Transform.Position = new Vector3(-7.4f, 0.05f, 4);
        // Position and turn are both set before the frames run, so the ray is tested from the
        // final pose.
        g.Hero.Transform.EulerAngles = new Vector3(0, -90, 0);
        g.Step(3);
        Assert.True(g.Find("Eyes").GetComponent<PlayerActivateEvent>()!.showUi);
        g.Press("e");
        var chest = g.Sequence("Chest");
        Assert.True(chest.InRun);
        g.ReadThrough(chest);
        Assert.Equal((1, 1), (status.skillPoint, status.statusPoint));
        Assert.Contains(2, g.Hero.GetComponent<InventoryC>()!.equipment);
        Assert.Null(g.world.Find("Chest Lock"));
        Assert.True(g.Find("Chest Sparkles").ActiveSelf);

        // A second try at the chest must pay nothing, so the points are compared with the same 1
        // and 1 as before.
        g.Press("e");
        g.ReadThrough(chest);
        Assert.Equal((1, 1), (status.skillPoint, status.statusPoint));
    }

    [Fact]
    public void The_portal_goes_down_to_the_burrow_and_its_ring_back_up_without_leaving_the_world_frozen()
    {
        var g = new Garden();
        g.WalkTo(-16, -16);
        Assert.True(g.Globals.freezeAll);
        g.StepSeconds(1.2f);
        Assert.Equal("EventsBurrow", g.world.Scenes.ActiveName);
        // Arrival belongs to the burrow, so it is looked up only after the load, and it starts
        // without a key press.
        var arrival = g.Sequence("Arrival");
        g.Step(2);
        Assert.True(arrival.InRun);
        g.ReadThrough(arrival);
        Assert.False(g.Globals.freezeAll);
        g.WalkTo(0, 7);
        g.StepSeconds(1.2f);
        Assert.Equal("EventsArena", g.world.Scenes.ActiveName);
        g.Step(3);
        Assert.False(g.Globals.freezeAll || g.Globals.onInteracting);
    }
}
