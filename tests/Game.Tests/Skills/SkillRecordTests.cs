/*
 * Checks skill records as plain data and the catalogue component that holds them. The record tests
 * look at default values and at how deep a copy goes, while the catalogue test adds the component
 * to an object and looks up ids at and beyond its ends. Every test builds its own records and
 * world, so none depends on another having run.
 */
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Skills;

public class SkillRecordTests
{
    [Fact]
    public void New_records_carry_the_designer_defaults()
    {
        var s = new SkillSetting();
        Assert.Equal((10, 0.5f, 0.3f, 1), (s.manaCost, s.castTime, s.skillDelay, s.coolDown));
        Assert.Equal(whileAtk.Immobile, s.whileAttack);
        Assert.Equal(BSpawnType.FromPlayer, s.skillSpawn);
        Assert.NotNull(s.multipleHit);
        Assert.Empty(s.multipleHit);
        Assert.True(s.IsEmpty);

        var h = new SkillAdditionHit();
        Assert.Equal((0.5f, 0.3f), (h.castTime, h.skillDelay));
    }

    [Fact]
    public void A_shortcut_copy_shares_no_record_with_the_catalogue()
    {
        var world = new World();
        var template = world.CreateTemplate("Bolt");
        var source = new SkillSetting
        {
            skillName = "Bolt",
            skillPrefab = template.Transform,
            manaCost = 25,
            coolDown = 8,
            skillSpawn = BSpawnType.AtMouse,
            multipleHit = [new SkillAdditionHit { castTime = 0.2f }, new SkillAdditionHit { skillDelay = 0.9f }],
        };

        var copy = source.Copy();
        // These writes come after the copy is made. The source can keep its 0.2 and 25 only if the
        // nested hits were duplicated along with the record, since a new array holding the same
        // hits would still leak the 3.
        copy.multipleHit[0].castTime = 3f;
        copy.manaCost = 1;

        Assert.Equal(("Bolt", 25, 8, BSpawnType.AtMouse), (copy.skillName, source.manaCost, copy.coolDown, copy.skillSpawn));
        Assert.Same(template.Transform, copy.skillPrefab);
        Assert.False(copy.IsEmpty);
        Assert.NotSame(source.multipleHit, copy.multipleHit);
        Assert.Equal(0.2f, source.multipleHit[0].castTime);
        Assert.Equal(0.9f, copy.multipleHit[1].skillDelay);
    }

    [Fact]
    public void A_copy_of_a_record_without_follow_ups_gets_an_empty_list()
    {
        // The null-forgiving mark only quiets the compiler, so Copy really receives null here.
        var copy = new SkillSetting { multipleHit = null! }.Copy();
        Assert.NotNull(copy.multipleHit);
        Assert.Empty(copy.multipleHit);
    }

    [Fact]
    public void The_catalogue_starts_with_a_blank_record_and_refuses_ids_outside_it()
    {
        var world = new World();
        var db = world.CreateObject("SkillDatabase").AddComponent<SkillDataC>();

        // Three records make 0 to 2 the valid ids, so 3 is the first past the end and -1 the first
        // below the start.
        Assert.Equal(3, db.skill.Length);
        Assert.True(db.Get(0)!.IsEmpty);
        Assert.Null(db.Get(3));
        Assert.Null(db.Get(-1));
        Assert.Contains("Skill id 3 is not in the skill catalogue", world.Log.Lines);
    }
}
