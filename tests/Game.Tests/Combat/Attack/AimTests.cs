/*
 * Tests aiming and casting ground skills through the whole hero rig. AimRig lays flat ground, puts
 * up a camera whose line of sight picks the aimed point, and gives the hero a marker template and
 * skills in shortcuts 0 to 2. A test raises the aim with a key or TriggerSkill, steps a frame so
 * that point, distance and marker colour are worked out, and then fires, cancels or switches.
 * Outcomes are read from the attack controller's fields, the marker, the mana and the recorded
 * hits.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;
using static Silkfang.Game.Tests.Combat.HeroRig;

namespace Silkfang.Game.Tests.Combat;

/// <summary>Flat ground, a camera behind the hero, a bolt on shortcut 0 and ground skills on 1 and 2.</summary>
sealed class AimRig
{
    public readonly HeroRig rig;
    public GameObject cam = null!;

    public AimRig()
    {
        // The callback runs inside HeroRig's constructor, before the rig field is assigned, so it
        // works through r. It also fills cam, which AimAt needs afterwards.
        rig = new HeroRig(r =>
        {
            var ground = r.world.CreateObject("Ground");
            // The box is 1 high and centred at -0.5, which puts its top at height 0, where the
            // aimed points lie.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);

            cam = r.world.CreateObject("Camera");
            cam.Tag = Tags.MainCamera;
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 10, -10);

            var marker = r.world.CreateTemplate("Marker");
            marker.AddComponent<Projector>();
            r.atk.skillAimProjector = marker.Transform;

            r.atk.skill[0] = r.Skill("Bolt");
            r.atk.skill[1] = Ground(r, "Rain");
            r.atk.skill[2] = Ground(r, "Quake");
        });
        // Turns the hero to face +X, at right angles to the aim along +Z, so that facing and aim
        // direction cannot be mistaken for each other.
        rig.hero.Transform.Rotation = MathX.Euler(0, 90, 0);
        AimAt(new Vector3(0, 0, 10));
    }

    /// <summary>
    /// The AtMouse spawn type is what makes a shortcut ask for an aimed point instead of casting at
    /// once.
    /// </summary>
    static SkillSetting Ground(HeroRig r, string label)
    {
        var s = r.Skill(label);
        s.skillSpawn = BSpawnType.AtMouse;
        return s;
    }

    public void AimAt(Vector3 point) => cam.Transform.LookAt(point);

    public Transform Marker => rig.atk.skillAimProj!;
    public Color MarkerColor => Marker.GameObject.GetComponent<Projector>()!.color;
}

public class AimTests
{
    [Fact]
    public void The_marker_is_made_hidden_under_the_hero_when_the_hero_is_created()
    {
        var a = new AimRig();
        Assert.NotNull(a.rig.atk.skillAimProj);
        Assert.False(a.Marker.GameObject.ActiveSelf);
        Assert.Same(a.rig.hero.Transform, a.Marker.Parent);
        Assert.False(a.Marker.GameObject.IsTemplate);
    }

    [Fact]
    public void A_ground_skill_from_its_key_aims_then_lands_on_the_aimed_point()
    {
        var a = new AimRig();
        var rig = a.rig;
        // Keys count from 1 and shortcuts from 0, so key "2" selects shortcut 1, "Rain".
        rig.Tap("2");
        Assert.True(rig.atk.skillAim);
        Assert.Equal(1, rig.atk.skSelect);
        Assert.True(a.Marker.GameObject.ActiveSelf);
        Assert.False(rig.atk.isCasting);

        // The tap raises the marker; this further frame gives the aimed point, distance and colour
        // time to follow the camera.
        rig.Step();
        Assert.Equal(0, rig.atk.skillSpawnPos.X, 3);
        Assert.Equal(0, rig.atk.skillSpawnPos.Y, 3);
        Assert.Equal(10, rig.atk.skillSpawnPos.Z, 3);
        Assert.Equal(10, rig.atk.dist, 3);
        Assert.Equal(AttackTriggerC.CursorHeight, a.Marker.Position.Y, 3);
        Assert.Equal(10, a.Marker.Position.Z, 3);
        Assert.Equal((0f, 1f, 0f), (a.MarkerColor.r, a.MarkerColor.g, a.MarkerColor.b));

        rig.Hold(Fire1);
        rig.Step();
        rig.Release(Fire1);
        Assert.True(rig.atk.isCasting);
        Assert.False(rig.atk.skillAim);
        Assert.False(a.Marker.GameObject.ActiveSelf);

        rig.StepUntil(() => rig.hits.Count == 1);
        var hit = rig.hits.entries[0].obj.Transform;
        Assert.Equal(["Rain"], rig.hits.Labels);
        Assert.Equal(10, hit.Position.Z, 3);
        // A dot product near 1 means equal rotations. Against a hero turned 90 degrees, a hit left
        // unrotated would give about 0.71 and fail.
        Assert.True(Quaternion.Dot(rig.hero.Transform.Rotation, hit.Rotation) > 0.999f);
        Assert.Equal(90, rig.stat.mana);
    }

    [Fact]
    public void A_button_aims_and_casts_its_own_shortcut_and_a_second_press_lowers_the_marker()
    {
        var a = new AimRig();
        var rig = a.rig;
        rig.atk.TriggerSkill(2);
        Assert.True(rig.atk.skillAim);
        Assert.Equal(2, rig.atk.skSelect);
        // Pressing the shortcut that is already being aimed is a toggle and lowers the marker; the
        // third press below raises it again for the cast.
        rig.atk.TriggerSkill(2);
        Assert.False(rig.atk.skillAim);
        Assert.False(a.Marker.GameObject.ActiveSelf);

        rig.atk.TriggerSkill(2);
        rig.Step();
        rig.Hold(Fire1);
        rig.Step();
        rig.Release(Fire1);
        rig.StepUntil(() => !rig.atk.isCasting);
        Assert.Equal(["Quake"], rig.hits.Labels);
    }

    [Fact]
    public void Another_ground_shortcut_while_aiming_moves_the_aim_to_it()
    {
        var a = new AimRig();
        var rig = a.rig;
        rig.atk.TriggerSkill(1);
        // A different shortcut moves the aim without lowering the marker, unlike a repeat of the
        // same one.
        rig.atk.TriggerSkill(2);
        Assert.True(rig.atk.skillAim);
        Assert.Equal(2, rig.atk.skSelect);
        rig.Tap("2");
        Assert.True(rig.atk.skillAim);
        Assert.Equal(1, rig.atk.skSelect);
    }

    [Fact]
    public void Fire_beyond_the_range_takes_the_marker_down_without_a_cast()
    {
        var a = new AimRig();
        var rig = a.rig;
        a.AimAt(new Vector3(0, 0, 30));
        rig.Tap("2");
        rig.Step();
        Assert.Equal(30, rig.atk.dist, 2);
        Assert.Equal((1f, 0f, 0f), (a.MarkerColor.r, a.MarkerColor.g, a.MarkerColor.b));

        // Firing at 30 units, marked red, ends the aim but starts no cast, so the mana stays at
        // 100.
        rig.Hold(Fire1);
        rig.Step();
        Assert.False(rig.atk.skillAim);
        Assert.False(rig.atk.isCasting);
        Assert.Equal(100, rig.stat.mana);
        Assert.Equal(0, rig.hits.Count);
    }

    [Fact]
    public void Aiming_at_the_sky_keeps_aiming_and_never_casts()
    {
        var a = new AimRig();
        var rig = a.rig;
        // The camera stands at height 10 and looks up to 40, so its ray meets no ground and there
        // is no point to cast at, however long the button is held.
        a.AimAt(new Vector3(0, 40, 5));
        rig.Tap("2");
        rig.Hold(Fire1);
        rig.Step(20);
        Assert.True(rig.atk.skillAim);
        Assert.False(rig.atk.isCasting);
        Assert.Equal(0, rig.hits.Count);

        // Back on the ground, the held button casts there.
        a.AimAt(new Vector3(0, 0, 10));
        rig.Step();
        Assert.True(rig.atk.isCasting);
    }

    [Theory]
    [InlineData(Fire2)]
    [InlineData("e")]
    public void Guard_button_or_interaction_key_cancel_the_aim(string key)
    {
        var a = new AimRig();
        var rig = a.rig;
        rig.Tap("2");
        rig.Step();
        rig.Tap(key);
        Assert.False(rig.atk.skillAim);
        Assert.False(a.Marker.GameObject.ActiveSelf);
        // The cancelling press must be used up by the cancel: Fire2 would otherwise raise the
        // guard and cost stamina.
        Assert.False(rig.stat.block);
        Assert.Equal(100, rig.stamina.stamina);
    }

    [Fact]
    public void Without_a_marker_a_ground_skill_cannot_be_aimed()
    {
        // Builds a bare HeroRig because AimRig assigns a marker template, and this case needs
        // none.
        var rig = new HeroRig(r =>
        {
            var s = r.Skill("Rain");
            s.skillSpawn = BSpawnType.AtMouse;
            r.atk.skill[0] = s;
        });
        rig.atk.TriggerSkill(0);
        Assert.False(rig.atk.skillAim);
        Assert.Contains("Please assign skillAimProjector to aim skills", rig.Log);
    }
}
