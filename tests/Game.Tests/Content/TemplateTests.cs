/*
 * Fires the attack templates in a small Arena and checks how they play out. Attacks supplies
 * names, Build turns a name into a template, and the theory fires it at a sturdy monster and looks
 * at what is left in the world, the log and the hero. A separate test follows the damage of a
 * split shot into its embers.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Core;
using Silkfang.Game.Tests.Combat;

namespace Silkfang.Game.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// Each name becomes one test case and needs a matching arm in Build, which throws
    /// ArgumentException for a name it does not know.
    /// </summary>
    public static IEnumerable<object[]> Attacks() => new[]
    {
        "Slash", "Bite", "Fireball", "Bomb", "DelayedOrb", "SwordAura", "MeteorRain", "PoisonCloud",
        "HealBrave", "WebShot", "HookShot", "Turret", "SplitShot",
    }.Select(n => new object[] { n });

    static GameObject Build(World w, Transform popup, string name) => name switch
    {
        "Slash" => AttackTemplates.Slash(w, popup),
        "Bite" => AttackTemplates.Bite(w, popup),
        "Fireball" => AttackTemplates.Fireball(w, popup),
        "Bomb" => AttackTemplates.Bomb(w, popup),
        "DelayedOrb" => AttackTemplates.DelayedOrb(w, popup),
        "SwordAura" => AttackTemplates.SwordAura(w, popup),
        "MeteorRain" => AttackTemplates.MeteorRain(w, popup),
        "PoisonCloud" => AttackTemplates.PoisonCloud(w, popup),
        "HealBrave" => AttackTemplates.HealBrave(w, popup),
        "WebShot" => AttackTemplates.WebShot(w, popup),
        "HookShot" => AttackTemplates.HookShot(w, popup),
        "Turret" => AttackTemplates.Turret(w, popup),
        "SplitShot" => AttackTemplates.SplitShot(w, popup),
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(Attacks))]
    public void Every_attack_template_carries_its_carrier_first_and_plays_out_cleanly_against_a_monster(string name)
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, -2), s => s.atk = 10);
        // Far more health than the attacks are expected to take, so the monster stays a target for
        // the whole run.
        var monster = a.Fighter("Monster", Tags.Enemy, new Vector3(0, 0, 3), s => s.health = 100000);
        monster.GameObject.AddComponent<CharacterController>();
        a.Step();
        var t = Build(a.World, a.Popup, name);
        // The order of components is part of the check: the carrier has to be the first one added
        // to a template.
        Assert.IsType<BulletStatusC>(t.Components[0]);
        a.Fire(t, Vector3.Zero, Quaternion.Identity, 20, 20, Tags.Player, hero.GameObject);
        a.Run(12f);
        // Every volume has gone by itself, nothing complained, and the hero was never hurt by his own attack.
        Assert.DoesNotContain(a.World.Objects, o => o.Name == t.Name);
        // The log is searched because a missing part or a caught exception may show up only there.
        Assert.DoesNotContain(a.World.Log.Lines, l => l.Contains("has no") || l.Contains("Exception"));
        Assert.True(hero.health >= 1000);
    }

    [Fact]
    public void A_split_shot_arms_its_embers_with_its_own_roll()
    {
        var a = new Arena();
        var t = AttackTemplates.SplitShot(a.World, a.Popup);
        var left = a.Fighter("Left", Tags.Enemy, new Vector3(-1.2f, 0, 4));
        var right = a.Fighter("Right", Tags.Enemy, new Vector3(1.2f, 0, 4));
        a.Step();
        var shot = a.Fire(t, Vector3.Zero, 30, Tags.Player, null);
        // Read straight after firing, before the flight can end the shot. If the roll is 31, both
        // enemies must finish at 969, so each is hit once with that same number.
        int rolled = shot.GetComponent<BulletStatusC>()!.totalDamage;
        a.Run(0.5f);
        Assert.Equal(1000 - rolled, left.health);
        Assert.Equal(1000 - rolled, right.health);
    }
}
