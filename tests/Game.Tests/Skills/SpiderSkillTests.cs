/*
 * Tests the skills of the playable spider in the arena that ArenaRun sets up, not in the bare
 * skill rig. One test checks that the catalogue and the skill tree agree, another casts five of
 * the skills from a shortcut and looks for the mark each leaves on the hero or on a beetle, and
 * the last places the web trap directly. The hero's skill list leads to the catalogue through its
 * database object.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Skills;

public class SpiderSkillTests
{
    [Fact]
    public void The_catalogue_holds_a_blank_record_and_eight_castable_skills_each_with_its_own_icon_and_template()
    {
        var a = new ArenaRun();
        var skills = a.Hero.GetComponent<SkillWindowC>()!;
        var data = skills.database!.GetComponent<SkillDataC>()!;
        Assert.True(data.skill[0].IsEmpty);
        Assert.Equal(0, data.skill[0].manaCost);
        var real = data.skill.Skip(1).ToList();
        Assert.Equal(8, real.Count);
        Assert.All(real, s => Assert.False(s.IsEmpty));
        // Two skills sharing a template, icon or name would bring the matching count down to 7.
        Assert.Equal(8, real.Select(s => s.skillPrefab).Distinct().Count());
        Assert.Equal(8, real.Select(s => s.iconSprite).Distinct().Count());
        Assert.Equal(8, real.Select(s => s.skillName).Distinct().Count());
        // The tree lists every skill once, with its level and prerequisites.
        var tree = a.Windows.sk!.GetComponent<SkillTreeCanvasC>()!;
        // Sorting first leaves the tree free to place entries in any order, while a missing or
        // repeated id still breaks the run from 1 to 8.
        Assert.Equal(Enumerable.Range(1, 8), tree.skillSlots.Select(s => s.skillId).Order());
    }

    /// <summary>
    /// The text is only a label, used by the test to choose the beetle's distance and the check to
    /// make.
    /// </summary>
    public static TheoryData<int, string> Effects => new()
    {
        { ArenaRun.SilkShield, "defence buff" },
        { ArenaRun.HealingCocoon, "heal" },
        { ArenaRun.Spiderlings, "pet" },
        { ArenaRun.WebShot, "web" },
        { ArenaRun.PoisonFang, "poison" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_skill_cast_from_a_shortcut_does_its_own_thing(int id, string effect)
    {
        var a = new ArenaRun();
        var hero = a.Hero;
        var st = hero.GetComponent<StatusC>()!;
        var list = hero.GetComponent<SkillWindowC>()!;
        var atk = hero.GetComponent<global::Silkfang.Game.Combat.AttackTriggerC>()!;
        // A beetle right in front of the spider, for the attacks.
        var beetle = a.world.FindAllWithTag("Enemy")[0];
        beetle.Transform.Position = hero.Transform.Position + hero.Transform.Forward * 1.6f;
        // Starting at 40 leaves room for the heal to show, as the check wants at least 70.
        st.health = 40;
        list.AssignSkillByID(3, id);
        a.Step();
        atk.TriggerSkill(3);
        // The beetle is put back in front of the hero before every step, so its own movement
        // cannot spoil the hit. The web shot gets a longer gap of 4 units, the others 1.6.
        for (int i = 0; i < 90; i++)
        {
            beetle.Transform.Position = hero.Transform.Position + hero.Transform.Forward * (effect == "web" ? 4f : 1.6f);
            a.Step();
        }
        var target = beetle.GetComponent<StatusC>()!;
        switch (effect)
        {
            case "defence buff": Assert.Equal(12, st.buffDef); break;
            case "heal": Assert.InRange(st.health, 70, 100); break;
            case "pet": Assert.True(EngineObject.IsAlive(atk.pet)); Assert.Equal("Spiderling", atk.pet!.Name); break;
            // Either sign of a hit is accepted, the web state or lost health, because only the
            // state after the last step is looked at.
            case "web": Assert.True(target.web || target.health < target.totalMaxHealth); break;
            default: Assert.True(target.poison); break;
        }
    }

    [Fact]
    public void A_web_trap_laid_under_a_beetle_holds_it()
    {
        var a = new ArenaRun();
        var beetle = a.world.FindAllWithTag("Enemy")[0];
        var data = a.Hero.GetComponent<SkillWindowC>()!.database!.GetComponent<SkillDataC>()!;
        var trap = a.world.Instantiate(data.skill[ArenaRun.WebTrap].skillPrefab!.GameObject, beetle.Transform.Position, Quaternion.Identity);
        // The trap is created without a cast, so its owner and the "Player" side have to be set by
        // hand before the first step.
        trap.GetComponent<BulletStatusC>()!.Setting(8, 6, "Player", a.Hero);
        a.Step(10);
        Assert.True(beetle.GetComponent<StatusC>()!.web);
    }
}
