/*
 * Checks the ways the world can start a sequence and what the hero and the character do as it
 * starts. Each test builds its own rig, places an activator with a few steps, then moves the hero,
 * presses a key or calls the activator directly. The proof is mostly story variable 1, which a
 * counting step raises by one for each run, so a value of 1 means started exactly once. Collider
 * cases run a frame after the setup and before the hero acts.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Story;
using static Silkfang.Game.Tests.Story.SequenceRig;

namespace Silkfang.Game.Tests.Story;

/// <summary>Sequences the world starts: volumes the hero enters or asks in, touches, the hero's look, and who turns to whom.</summary>
public class StartingTests
{
    /// <summary>
    /// Moves the new activator to its place before adding a 3-unit trigger box around it, then runs
    /// one frame, so the volume is already in the world when a test sends something into it.
    /// </summary>
    static EventActivator InVolume(SequenceRig r, EventActivator.StartConditions start, Vector3 at, params Action<EventSetting>[] steps)
    {
        var a = r.Sequence("Spot", start, steps);
        a.Transform.Position = at;
        var box = a.GameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(3, 3, 3);
        box.isTrigger = true;
        r.Step();
        return a;
    }

    [Fact]
    public void Entering_a_volume_starts_its_sequence_and_others_passing_through_do_not()
    {
        var r = new SequenceRig();
        // The 5 second wait after the count keeps the sequence busy, so that eventRunning can
        // still be seen as true after the walk.
        var a = InVolume(r, EventActivator.StartConditions.TriggerEnter, new Vector3(10, 0, 0), Count(1), Wait(5));
        // Placed 20 units away first and moved in afterwards, so that the beetle enters the volume
        // like a passer-by instead of being created inside it.
        var beetle = r.Thing("Beetle", new Vector3(30, 0, 0));
        var bc = beetle.AddComponent<CapsuleCollider>();
        bc.radius = 0.4f;
        beetle.Transform.Position = new Vector3(10, 0, 0);
        r.Step(2);
        Assert.Equal(0, r.Vars[1]);
        r.story.WalkTo(new Vector3(10, 0, 0));
        Assert.Equal(1, r.Vars[1]);
        Assert.True(a.eventRunning);
    }

    [Fact]
    public void In_a_key_volume_the_heros_prompt_offers_the_sequence_and_the_talk_key_starts_it()
    {
        var r = new SequenceRig();
        var a = InVolume(r, EventActivator.StartConditions.KeyTrigger, new Vector3(10, 0, 0), Count(1));
        a.buttonTxt = "Read";
        r.Press("e");
        Assert.Equal(0, r.Vars[1]); // out of range
        r.story.WalkTo(new Vector3(10, 0, 0));
        Assert.True(a.enter);
        Assert.Same(r.hero, a.player);
        Assert.True(r.story.attack.PromptVisible);
        Assert.Equal("Read", r.story.attack.buttonText);
        r.Press("e");
        Assert.Equal(1, r.Vars[1]);

        // Leaving must undo what entering did: with enter and the prompt cleared, the same key
        // that worked a moment ago leaves the count at 1.
        r.story.WalkAway();
        Assert.False(a.enter);
        Assert.False(r.story.attack.PromptVisible);
        r.Press("e");
        Assert.Equal(1, r.Vars[1]);
    }

    [Fact]
    public void Touching_a_collide_object_starts_its_sequence()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Bell", EventActivator.StartConditions.Collide, Count(1));
        a.Transform.Position = new Vector3(0, 0.5f, 2);
        // A solid box, not a trigger: centred on z = 2 and 1 deep, its near face lies at z = 1.5.
        a.GameObject.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        r.Step();
        var cc = r.hero.GetComponent<CharacterController>()!;
        // Twenty pushes of 0.2 ask for 4 units of travel, so the hero goes on pushing after
        // contact; the count must still end at exactly 1.
        for (int i = 0; i < 20; i++)
        {
            cc.Move(new Vector3(0, 0, 0.2f));
            r.Step();
        }
        Assert.Equal(1, r.Vars[1]);
    }

    [Fact]
    public void The_character_and_the_hero_turn_to_face_each_other_on_start()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Moth", Wait(5));
        a.Transform.Position = new Vector3(5, 0, 5);
        a.lookAtPlayer = true;
        a.lookNpc = true;
        r.Step();
        a.ActivateEvent();
        Assert.True(a.onLooking && a.playerLooking);
        // 1.1 s is 70.4 frames, rounded to 70, by which time both turns must have ended.
        r.StepSeconds(1.1f);
        Assert.False(a.onLooking || a.playerLooking);
        var toHero = Vector3.Normalize(new Vector3(-5, 0, -5));
        Assert.Equal(toHero, a.Transform.Forward, new Vec3Near(1e-3f));
        Assert.Equal(-toHero, r.hero.Transform.Forward, new Vec3Near(1e-3f));
        Assert.Same(r.hero.Transform, a.mainPlayer);
    }

    /// <summary>
    /// With lookNpc alone set it is the hero who turns, here toward the character at -X. The second
    /// half removes the hero and expects the sequence to run anyway.
    /// </summary>
    [Fact]
    public void The_hero_turning_falls_back_to_the_registered_hero_and_is_skipped_without_one()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Moth", Wait(5));
        a.Transform.Position = new Vector3(-5, 0, 0);
        a.lookNpc = true;
        r.Step();
        a.ActivateEvent(); // no volume: no remembered hero
        r.StepSeconds(1.1f);
        Assert.Equal(-Vector3.UnitX, r.hero.Transform.Forward, new Vec3Near(1e-3f));

        var lonely = new SequenceRig();
        lonely.world.DestroyImmediate(lonely.hero);
        var b = lonely.Sequence("Moth", Count(1));
        b.lookNpc = true;
        b.lookAtPlayer = true;
        lonely.Step();
        b.ActivateEvent();
        lonely.StepSeconds(1.1f);
        Assert.False(b.playerLooking);
        Assert.Equal(1, lonely.Vars[1]);
    }
}

/// <summary>The hero's own trigger: a short ray ahead finds what to check.</summary>
public class PlayerActivateEventTests
{
    /// <summary>
    /// The eyes hang under the hero, so turning the hero turns the ray. The chest's near face is at
    /// z = 0.8.
    /// </summary>
    [Fact]
    public void Looking_at_a_trigger_object_shows_the_prompt_and_the_key_starts_its_sequence()
    {
        var r = new SequenceRig();
        var eyes = r.Thing("Eyes", new Vector3(0, 0.5f, 0));
        eyes.Transform.SetParent(r.hero.Transform, true);
        var look = eyes.AddComponent<PlayerActivateEvent>();
        var chest = r.Sequence("Chest", EventActivator.StartConditions.KeyTrigger, Count(1));
        chest.Tag = "TriggerEvent";
        chest.Transform.Position = new Vector3(0, 0.5f, 1.2f);
        chest.GameObject.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        r.Step(2);
        Assert.Same(r.hero.Transform, look.player);
        Assert.True(look.showUi);
        var label = r.world.Gui.FindLabel("[e] Check");
        Assert.NotNull(label);
        // On a 1280 by 720 screen this is x = 590, y = 545: centred, with its lower edge 125 above
        // the bottom.
        Assert.Equal(new Rect(1280 / 2 - 50, 720 - 125 - 50, 100, 50), label!.Value.rect);

        r.Press("e");
        Assert.Equal(1, r.Vars[1]);

        // Frozen, it neither looks nor starts; turned away, it finds nothing.
        r.Globals.freezeAll = true;
        r.Press("e");
        Assert.Equal(1, r.Vars[1]);
        Assert.Null(r.world.Gui.FindLabel("[e] Check"));
        r.Globals.freezeAll = false;
        r.hero.Transform.EulerAngles = new Vector3(0, 180, 0);
        r.Step();
        Assert.False(look.showUi);
    }
}
