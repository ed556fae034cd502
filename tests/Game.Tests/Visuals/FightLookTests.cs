/*
 * Plays levels of the shipped game frame by frame and checks what a player would see of a fight,
 * by reading component state such as telegraph progress, flash, opacity and renderer alpha. The
 * playing tests start a run with ShippedGameRun.Playing, set up the scene by writing positions,
 * input or damage directly, then advance it with Step or StepUntil before they assert. Order
 * matters: a moved object or a sent message shows in the visuals only once the world has stepped.
 * One test plays nothing and inspects the monster templates in the content library instead.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Tests.Content;
using Silkfang.Game.Visuals;

namespace Silkfang.Game.Tests.Visuals;

/// <summary>What the player sees of a fight in the shipped game: wind-ups, the see-through camera, falls, the guard.</summary>
public class FightLookTests
{
    /// <summary>
    /// Matches by the start of the name, case-sensitive, and takes the first hit. First throws when
    /// nothing matches, so a level without that monster fails the test here.
    /// </summary>
    static GameObject Monster(ShippedGameRun g, string name) =>
        g.world.FindAllWithTag("Enemy").First(e => e.Name.StartsWith(name, StringComparison.Ordinal));

    [Fact]
    public void Every_shipped_monster_template_shows_its_blows_and_falls_and_its_remains_wait_for_the_fall()
    {
        var world = new World();
        ShippedGame.Register(world);
        var library = ContentLibrary.For(world);
        var monsters = new List<string>();
        foreach (var name in library.TemplateNames)
        {
            var t = library.NewTemplate(world, name);
            // A template that comes back null, or that has no monster brain, is skipped; only
            // monsters are held to the checks below.
            if (t?.GetComponent<MonsterAiBase>() is null) continue;
            monsters.Add(name);
            Assert.True(t.GetComponent<AttackTelegraph>() is not null, $"{name} has no wind-up telegraph");
            Assert.True(t.GetComponent<DeathMotion>() is not null, $"{name} has no fall");
            var remains = t.GetComponent<StatusC>()?.deathBody;
            // The null-conditional chain makes three cases fail alike: no StatusC, no deathBody,
            // or a deathBody without RemainsFadeIn.
            Assert.True(remains?.GetComponent<RemainsFadeIn>() is not null, $"{name}'s remains do not wait for its fall");
        }
        // Without this minimum the test would pass when the loop found no monsters at all.
        Assert.True(monsters.Count >= 4, "monsters found: " + string.Join(", ", monsters));
    }

    /// <summary>The grove holds one of each shipped monster.</summary>
    [Theory]
    [InlineData("Beetle", 1.6f, "BeetleBite", true)]
    [InlineData("Wasp", 1.6f, "WaspSting", true)]
    [InlineData("Spitter", 8f, "AcidGlob", false)]
    [InlineData("Stag King", 2.6f, "KingBite", true)]
    public void Every_monster_winds_up_visibly_for_exactly_its_cast_time_before_the_blow(string name, float away, string blow, bool marked)
    {
        var g = ShippedGameRun.Playing("Level 3");
        var monster = Monster(g, name);
        var ai = monster.GetComponent<MonsterAiBase>()!;
        var tell = monster.GetComponent<AttackTelegraph>();
        Assert.NotNull(tell);
        var look = monster.GetComponent<FighterLook>();
        var at = monster.Transform.Position;
        // The hero stands straight along +Z from the monster, at the distance given per monster: 8
        // for the Spitter, 1.6 to 2.6 for those that bite or sting.
        g.Hero.Transform.Position = new Vector3(at.X, 0.1f, at.Z + away);
        // The hero must not be hurt out of the way while we watch.
        g.Hero.GetComponent<StatusC>()!.immortal = true;

        Assert.True(g.StepUntil(() => tell!.WindingUp, 4f), $"{name} never wound up");
        // The clock starts at the first step on which the wind-up is seen, so the measured time
        // depends on frame length; the range below allows for that.
        float started = g.world.Time.GameTimeF;
        float flashEarly = 0f, flashLate = 0f, warnedFor = 0f;
        bool markShown = false;
        // Ends when an object with the blow's name exists. The 2 second limit stops a monster that
        // never strikes from hanging the test.
        while (g.world.Find(blow) is null && g.world.Time.GameTimeF - started < 2f)
        {
            // Sampled before the step, so it trails the blow by a frame: if the blow appears after
            // 10 frames, the last sample is at 9. The 1.5 frame allowance below accepts 9 but
            // rejects 8, a warning that went out early.
            if (tell!.WindingUp) warnedFor = g.world.Time.GameTimeF - started;
            // The look may not be on the monster yet when the wind-up starts, so it is looked up
            // again until found.
            look ??= monster.GetComponent<FighterLook>();
            float f = look?.flash.a ?? 0f;
            // Keeps the peak flash of the first 30% and of the last 30% of the wind-up; the middle
            // is ignored so that the two are clearly apart.
            if (tell.WindingUp && tell.Progress < 0.3f) flashEarly = MathF.Max(flashEarly, f);
            if (tell.WindingUp && tell.Progress > 0.7f) flashLate = MathF.Max(flashLate, f);
            // Latches: one frame with an enabled projector is enough. For the Spitter the expected
            // value is false, so a single such frame fails the test.
            markShown |= g.world.Find(monster.Name + " blow mark")?.GetComponent<Projector>() is { Enabled: true };
            g.Step();
        }
        float took = g.world.Time.GameTimeF - started;
        // The brain's own timing: the blow comes after the cast time, as it always did; the warning lasts until it.
        Assert.InRange(took, ai.attackCast - 0.02f, ai.attackCast + 2 * ShippedGameRun.Frame);
        Assert.True(warnedFor >= took - 1.5f * ShippedGameRun.Frame, $"{name} warned for {warnedFor:0.00} s of its {took:0.00} s wind-up");
        Assert.True(flashLate > flashEarly && flashLate > 0.3f, $"the glow grows towards the blow ({flashEarly:0.00} then {flashLate:0.00})");
        Assert.Equal(marked, markShown);
        g.Step();
        Assert.False(tell!.WindingUp);
    }

    [Fact]
    public void A_bite_that_cancels_the_wind_up_puts_the_warning_out_and_no_blow_follows()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var beetle = g.world.FindAllWithTag("Enemy")[0];
        var tell = beetle.GetComponent<AttackTelegraph>()!;
        g.Hero.Transform.Position = beetle.Transform.Position + beetle.Transform.Forward * 1.5f;
        g.Hero.GetComponent<StatusC>()!.immortal = true;
        // Waits until the warning is well under way, so that there is something to put out when
        // the flinch comes.
        Assert.True(g.StepUntil(() => tell.WindingUp && tell.Progress > 0.3f, 4f));

        beetle.SendMessage("Flinch", Vector3.Zero);
        g.Step();
        Assert.False(tell.WindingUp);
        Assert.Equal(0f, beetle.GetComponent<FighterLook>()!.flash.a);
        // A missing mark, a mark without a projector and a disabled projector all count as no
        // mark.
        Assert.False(g.world.Find(beetle.Name + " blow mark")?.GetComponent<Projector>()?.Enabled ?? false);
        g.Step(30);
        Assert.Null(g.world.Find("BeetleBite"));
    }

    [Fact]
    public void A_monster_between_the_camera_and_the_spider_fades_and_comes_back_once_the_view_is_clear()
    {
        var g = ShippedGameRun.Playing("Level 2");
        var cam = g.world.FindWithTag("MainCamera")!;
        var wasp = Monster(g, "Wasp");
        var beetle = Monster(g, "Beetle");
        // With their brains off the monsters stay where the test puts them.
        foreach (var m in g.world.FindAllWithTag("Enemy")) m.GetComponent<MonsterAiBase>()!.Enabled = false;
        g.Step();
        // A wasp on the sight line, three quarters of the way from the camera to the spider; a beetle off to the side.
        var eye = cam.Transform.Position;
        var hero = g.Hero.Transform.Position;
        // Linear interpolation on the ground plane: with the eye at X 0 and the hero at X 4, the
        // wasp stands at X 3. Height is set to 0, not interpolated.
        wasp.Transform.Position = new Vector3(eye.X + (hero.X - eye.X) * 0.75f, 0, eye.Z + (hero.Z - eye.Z) * 0.75f);
        beetle.Transform.Position = hero + new Vector3(6, 0, 0);
        g.Step(30);
        var look = wasp.GetComponent<FighterLook>();
        Assert.True(look is { Opacity: < 0.5f }, $"the wasp in the way is drawn at {look?.Opacity:0.00}");
        Assert.True(wasp.GetComponentsInChildren<MeshRenderer>().All(r => r.color.a < 0.5f));
        // A monster without a FighterLook counts as solid, as does one at full opacity.
        Assert.True(beetle.GetComponent<FighterLook>() is null or { Opacity: 1f }, "a beetle off the sight line stays solid");

        wasp.Transform.Position = hero + new Vector3(-6, 0, 3);
        g.Step(30);
        // Exact equality: the fade must have finished within the thirty steps, not merely be
        // close.
        Assert.Equal(1f, look!.Opacity);
        Assert.True(wasp.GetComponentsInChildren<MeshRenderer>().All(r => r.color.a > 0.5f), "the wasp's own colours are back");
    }

    [Fact]
    public void A_wall_that_pushes_the_camera_against_the_spider_fades_the_spider_until_the_camera_has_room_again()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var cam = g.world.FindWithTag("MainCamera")!.GetComponent<Silkfang.Game.Movement.ARPGcameraC>()!;
        // Moves the enemies away from the hero, so that the wall is what affects the view.
        foreach (var m in g.world.FindAllWithTag("Enemy")) m.Transform.Position = new Vector3(-20, 0.1f, -20);
        g.Step(30);
        Assert.True(g.Hero.GetComponent<FighterLook>() is null or { Opacity: 1f }, "in the open the spider is solid");

        // Backed against the meadow's north wall, the camera looking south: the wall holds the camera at the spider's back.
        g.Hero.Transform.Position = new Vector3(0, 0.1f, 29.5f);
        cam.x = 180f;
        g.Step(30);
        // Checks the setup first: unless the camera really is held close, the fade asserted next
        // would prove nothing about the wall.
        Assert.True(Vector3.Distance(cam.Transform.Position, g.Hero.Transform.Position) < 1.6f, $"the camera is at {cam.Transform.Position}");
        var look = g.Hero.GetComponent<FighterLook>();
        Assert.True(look is { Opacity: < 0.5f }, $"the spider is drawn at {look?.Opacity:0.00}");

        g.Hero.Transform.Position = new Vector3(0, 0.1f, 10f);
        g.Step(30);
        Assert.Equal(1f, look!.Opacity);
    }

    [Fact]
    public void A_fallen_beetle_topples_over_and_fades_while_its_remains_come_up_and_the_kill_counts_at_once()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var beetle = g.world.FindAllWithTag("Enemy")[0];
        var model = beetle.Transform.Find("Model")!;
        // Model and shape count are taken before the kill, because the model is moved under
        // another object when the beetle dies.
        int shapes = model.GameObject.GetComponentsInChildren<MeshRenderer>().Length;
        beetle.GetComponent<StatusC>()!.OnDamage(100000, 0);
        g.Step();

        Assert.Equal(1, Silkfang.Game.Level.LevelManager.ins!.LevelTargets);
        var body = g.world.Find("Beetle falling")!;
        // The falling body carries the very same model, not a copy, and the equal shape count
        // shows that no part was lost in the move.
        Assert.Same(body.Transform, model.Parent);
        Assert.Equal(shapes, body.GetComponentsInChildren<MeshRenderer>().Length);
        Assert.Equal(PoseKind.Death, body.GetComponent<Animation>()!.Dominant!.clip!.pose);
        var husk = g.world.Find("BeetleHusk(Clone)") ?? g.world.Find("BeetleHusk");
        Assert.NotNull(husk);
        Assert.True(husk!.GetComponentsInChildren<MeshRenderer>().All(r => r.color.a == 0f), "the remains wait for the fall");

        g.Step(60);
        // The reference found earlier is kept, because a destroyed body could no longer be looked
        // up by name.
        Assert.True(body.IsDestroyed, "the falling body is gone after its fall");
        Assert.True(husk.GetComponentsInChildren<MeshRenderer>().All(r => r.color.a > 0.99f), "the remains are solid");
    }

    [Fact]
    public void Guarding_shows_a_shield_that_flares_when_a_blow_is_turned_aside()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var hero = g.Hero;
        var shield = hero.GetComponent<GuardShield>()!;
        Assert.False(shield.Showing);
        g.input.Hold("mouse 1");
        g.Step(3);
        var status = hero.GetComponent<StatusC>()!;
        Assert.True(status.block);
        Assert.True(shield.Showing);
        var skin = g.Object("Guard shield skin").GetComponent<MeshRenderer>()!;
        // The resting alpha is the baseline; the flare is measured against it, not against a fixed
        // value.
        float calm = skin.color.a;

        // A beetle's bite on the guarding spider: answered "Guard", the shield flares.
        var bite = g.world.Instantiate(ContentLibrary.For(g.world).Template(g.world, "BeetleBite")!, hero.Transform.Position + new Vector3(0, 0.5f, 0), Quaternion.Identity);
        // The bite is spawned on the hero and set up by hand before the next step, so the test
        // need not wait for a beetle to attack.
        bite.GetComponent<BulletStatusC>()!.Setting(4, 0, "Enemy", g.world.FindAllWithTag("Enemy")[0]);
        g.Step(2);
        Assert.True(skin.color.a > calm + 0.1f, $"the shield flares ({calm:0.00} to {skin.color.a:0.00})");
        // Health still at its maximum shows that the guard let no damage through.
        Assert.Equal(status.FloorMaxHealth(), status.health);

        g.input.Release("mouse 1");
        // The block may outlast the button by some steps, so the test waits for it to end, then
        // gives the shield one more step to follow.
        Assert.True(g.StepUntil(() => !status.block, 2f));
        g.Step();
        Assert.False(shield.Showing);
    }
}
