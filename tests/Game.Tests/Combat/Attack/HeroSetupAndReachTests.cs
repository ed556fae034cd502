/*
 * Drives AttackTriggerC from outside, first over its setup and then over the objects it offers for
 * interaction. Setup tests put whatever the controller looks up at its start, such as a minimap or
 * a camera, into the HeroRig callback, because the rig has done its setup when the constructor
 * returns. Reach tests stand in for trigger volumes by calling GetActivator and RemoveActivator
 * directly. They then step the world so that input is read and the prompt drawn, and a
 * MessageProbe on the offered object records what reaches it.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Combat;

/// <summary>The minimap switch as the hero sees it.</summary>
public sealed class FakeMinimap : Component, IMinimapTarget
{
    /// <summary>
    /// Stays null until SetMinimapTarget is called, which is how the setup test tells that the hero
    /// announced himself.
    /// </summary>
    public Transform? target;
    public void SetMinimapTarget(Transform t) => target = t;
}

public class HeroSetupTests
{
    [Fact]
    public void Creation_registers_and_tags_the_hero_and_prepares_its_parts()
    {
        // Captured from the callback because the minimap has to exist before the controller goes
        // looking for it.
        FakeMinimap? minimap = null;
        var rig = new HeroRig(r =>
        {
            var m = r.world.CreateObject("Minimap");
            m.Tag = Tags.Minimap;
            minimap = m.AddComponent<FakeMinimap>();
        });
        var atk = rig.atk;

        Assert.Equal(Tags.Player, rig.hero.Tag);
        Assert.Same(rig.hero, GlobalConditionC.mainPlayer);
        Assert.Same(rig.hero, atk.mainModel);
        Assert.Same(rig.hero, rig.stat.mainModel);
        Assert.False(atk.useMecanim);
        // Eight slots make 0 to 7 the valid shortcut numbers.
        Assert.Equal(8, atk.skillCoolDown.Length);
        Assert.Equal(8, atk.wait.Length);
        Assert.NotNull(atk.attackPoint);
        // The callback sets no attackPoint, so this one came with the rig; as a child of the hero
        // it moves and turns with him.
        Assert.Same(rig.hero.Transform, atk.attackPoint!.Parent);
        Assert.NotNull(rig.hero.GetComponent<AudioSource>());
        Assert.Equal(AttackTriggerC.HeroLayer, rig.hero.Layer);
        Assert.True(rig.world.Physics.GetIgnoreLayerCollision(10, 11));
        Assert.Same(rig.hero.Transform, minimap!.target);
        Assert.All(rig.combo, c => Assert.Equal(AttackTriggerC.AttackAnimLayer, rig.clips[c.name].layer));
    }

    [Fact]
    public void A_camera_template_replaces_the_scene_camera_and_follows_the_hero()
    {
        // Kept in a local, since a destroyed camera can no longer be found by its tag.
        GameObject? old = null;
        var rig = new HeroRig(r =>
        {
            old = r.world.CreateObject("SceneCamera");
            old.Tag = Tags.MainCamera;
            var template = r.world.CreateTemplate("FollowCamera");
            template.Tag = Tags.MainCamera;
            template.AddComponent<Camera>();
            template.AddComponent<FakeFollowCamera>();
            r.atk.MaincamPrefab = template;
            // Off the origin, so that a camera copy left at its default position would fail the
            // position check below.
            r.hero.Transform.Position = new Vector3(3, 0, 4);
        });

        Assert.True(old!.IsDestroyed);
        var cam = AttackTriggerC.Maincam;
        Assert.NotNull(cam);
        Assert.False(cam!.GameObject.IsTemplate);
        Assert.Equal(new Vector3(3, 0, 4), cam.Position);
        Assert.Same(rig.hero.Transform, cam.GameObject.GetComponent<FakeFollowCamera>()!.target);
        // The template carries the same tag, so a single match means neither it nor the old camera
        // is counted beside the copy.
        Assert.Single(rig.world.FindAllWithTag(Tags.MainCamera));
    }

    [Fact]
    public void A_hero_without_status_logs_and_stays_quiet()
    {
        // A bare World instead of HeroRig, because the rig supplies a status and the missing
        // status is the point here.
        var world = new World();
        world.Input.UseScripted().Hold("left ctrl");
        var hero = world.CreateObject("Hero");
        var atk = hero.AddComponent<AttackTriggerC>();
        // These calls come before the first step, so the guard must already hold then. An
        // exception here fails the test directly; ExceptionCount covers the ones raised inside
        // Step.
        atk.TriggerAttack();
        atk.TriggerSkill(0);
        atk.Flinch(Vector3.UnitZ);
        world.Step(1f / 60f);

        Assert.Contains("AttackTriggerC on \"Hero\" needs a StatusC: attacks are off", world.Log.Lines);
        Assert.False(atk.isCasting);
        Assert.Equal(0, world.ExceptionCount);
    }
}

public class ReachTests
{
    /// <summary>
    /// The Elder has no collider and is not offered yet. Each test decides when he comes into reach
    /// by calling GetActivator.
    /// </summary>
    static (HeroRig rig, GameObject npc, MessageProbe probe) Rig()
    {
        var rig = new HeroRig();
        var npc = rig.world.CreateObject("Elder");
        var probe = npc.AddComponent<MessageProbe>();
        return (rig, npc, probe);
    }

    [Fact]
    public void The_interaction_key_talks_to_what_is_in_reach()
    {
        var (rig, npc, probe) = Rig();
        rig.atk.GetActivator(npc, "Talking", "Talk");
        Assert.True(rig.atk.showButton);
        Assert.Equal("Talk", rig.atk.buttonText);

        rig.Tap("e");
        Assert.Equal(["Talking"], probe.got);

        rig.stat.freeze = true; // stunned heroes cannot talk
        rig.Tap("e");
        // Still one entry: the second tap added nothing while freeze was set.
        Assert.Single(probe.got);
    }

    [Fact]
    public void Leaving_another_volume_keeps_the_one_in_reach()
    {
        var (rig, npc, _) = Rig();
        var sign = rig.world.CreateObject("Sign");
        rig.atk.GetActivator(npc, "Talking", "Talk");

        // Only the offered object may clear the offer. With overlapping volumes the hero can step
        // out of the sign while he still stands by the Elder, and the prompt must survive that.
        rig.atk.RemoveActivator(sign);
        Assert.Same(npc, rig.atk.actvateObj);
        Assert.True(rig.atk.showButton);

        rig.atk.RemoveActivator(npc);
        Assert.Null(rig.atk.actvateObj);
        // The strings go back to empty, not to null, along with the flag.
        Assert.Equal(("", "", false), (rig.atk.actvateMsg, rig.atk.buttonText, rig.atk.showButton));
    }

    [Fact]
    public void The_prompt_shows_the_caption_and_a_click_or_touch_on_it_interacts()
    {
        var (rig, npc, probe) = Rig();
        // A frame with nothing offered comes first, to show that the text found later is due to
        // the offer.
        rig.Step();
        Assert.Empty(rig.world.Gui.FindText("[E]  Check"));

        rig.atk.GetActivator(npc, "Talking", "Check");
        rig.Step();
        Assert.True(rig.world.Gui.HasText("[E]  Check"));

        Assert.True(rig.world.ClickGuiButton("[E]  Check"));
        Assert.Equal(["Talking"], probe.got);

        // The touch aims at PromptRect, not at a label, so the published rectangle must match the
        // area that reacts. Press and release each get a frame, yet together they add one message.
        var at = rig.atk.PromptRect.center;
        rig.input.TouchDown(3, at);
        rig.Step();
        rig.input.TouchUp(3);
        rig.Step();
        Assert.Equal(["Talking", "Talking"], probe.got);
    }

    [Theory]
    [InlineData("time stop")]
    [InlineData("event")]
    [InlineData("gone")]
    public void The_prompt_hides_while_paused_or_when_its_object_is_gone(string why)
    {
        var (rig, npc, _) = Rig();
        rig.atk.GetActivator(npc, "Talking", "Talk");
        switch (why)
        {
            case "time stop": rig.world.Time.TimeScale = 0; break;
            case "event": GlobalConditionC.freezeAll = true; break;
            // The extra step lets the destruction take hold before the frame whose drawing is
            // checked.
            case "gone": rig.world.Destroy(npc); rig.Step(); break;
        }
        rig.Step();
        Assert.False(rig.world.Gui.HasTextContaining("Talk"));
    }

    /// <summary>
    /// A null rebound keeps the default key. Letters are shown in upper case, "left shift" becomes
    /// "Shift", and two spaces part the key from the caption. A caption that already starts with
    /// "[E]" is shown as it is, without a second key in front.
    /// </summary>
    [Theory]
    [InlineData("Talk", null, "[E]  Talk")]
    [InlineData("Trade with Old Chitin", null, "[E]  Trade with Old Chitin")]
    [InlineData("Weave at the bench", "f", "[F]  Weave at the bench")]
    [InlineData("Trade with Old Chitin", "left shift", "[Shift]  Trade with Old Chitin")]
    [InlineData("[E] Check", null, "[E] Check")]
    public void The_prompt_names_the_bound_interact_key_and_its_caption_stays_inside_the_button(string caption, string? rebound, string shown)
    {
        var (rig, npc, probe) = Rig();
        rig.atk.GetActivator(npc, "Talking", caption);
        rig.Step();
        // Rebinding after one drawn frame shows that the label follows the current binding and is
        // not fixed when the object is offered.
        if (rebound is not null)
        {
            Assert.True(rig.world.Input.Rebind(GameActions.Interact, "positive", rebound));
            rig.Step();
        }

        // Single also proves that the prompt is the only button drawn.
        var button = Assert.Single(rig.world.Gui.Commands, c => c.kind == GuiCommandKind.Button);
        Assert.Equal(shown, button.text);
        // The text is measured at the size the button really uses, so a long caption may pass by
        // being drawn smaller. It must leave at least 8 units of the width free.
        float ink = TextMetrics.Width(button.text, button.fontSize);
        Assert.True(ink <= button.rect.width - 8, $"\"{button.text}\" is {ink} wide on a {button.rect.width} button");
        Assert.Equal(rig.world.Screen.Width / 2f, button.rect.center.X, 1);
        Assert.True(rig.world.ClickGuiButton(shown));
        Assert.Equal(["Talking"], probe.got);
    }
}
