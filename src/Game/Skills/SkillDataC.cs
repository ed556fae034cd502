using Silkfang.Engine;

namespace Silkfang.Game.Skills;

/// <summary>
/// The skill catalogue, on its own database object. A skill id indexes <see cref="skill"/>; id 0 is
/// "no skill", and record 0 is a real blank record that empty shortcuts are filled from.
/// Scene data fills the catalogue; nothing changes it while the game runs.
/// </summary>
public sealed class SkillDataC : Component
{
    public SkillSetting[] skill = [new SkillSetting(), new SkillSetting(), new SkillSetting()];

    /// <summary>The record of an id, or null (with a log line) when the id is outside the catalogue.</summary>
    public SkillSetting? Get(int id)
    {
        if (skill is null || id < 0 || id >= skill.Length || skill[id] is null)
        {
            World.Log.Write("Skill id " + id + " is not in the skill catalogue");
            return null;
        }
        return skill[id];
    }
}
