/*
 * Casts skills on a timer through the monster's AIsetC. Start finds the model and the brain and
 * launches a 1.5 second hold; once that is over, Update adds frame time to wait and starts the
 * UseSkill routine when delay is reached. UseSkill raises onSkill, which stops Update's count
 * until castTime and delayTime have both run out. The story-wide freezeAll stops the count as
 * well.
 */
using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Story;

namespace Silkfang.Game.Ai;

/// <summary>Periodic random skills for a basic monster: a cast is tried every <c>delay</c> seconds after the last ends.</summary>
public class MonsterSkillC : Component
{
    /// <summary>One castable skill.</summary>
    public sealed class SkillSetting
    {
        public string skillName = "";
        public GameObject? skillPrefab;
        public AnimationClip? skillAnimation;
        public GameObject? castEffect;
        public float castTime;
        public float delayTime;
        public bool spawnAtPlayer;
    }

    public GameObject? mainModel;
    public float skillDistance = 4.5f;
    public float delay = 2.0f;
    public bool begin;
    /// <summary>
    /// With delay 2, castTime 1 and delayTime 0.5, casts start roughly 3.5 seconds apart, because
    /// wait stands still while this is true.
    /// </summary>
    public bool onSkill;
    public float wait;
    public GameObject? eff;
    public SkillSetting[] skillSet = { new() };

    AIsetC? ai;
    bool reportedNoAi;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(mainModel)) mainModel = GameObject;
        ai = GetComponent<AIsetC>();
        StartRoutine(Begin());
    }

    IEnumerator Begin()
    {
        yield return WaitSeconds.Of(1.5f);
        begin = true;
    }

    protected override void Update()
    {
        if (StoryGlobals.For(World).freezeAll || !begin || onSkill) return;
        if (wait >= delay)
        {
            StartRoutine(UseSkill());
            // Cleared even when UseSkill gives up on a frozen status or an empty set, so the next
            // try comes a full delay later, not on the next frame.
            wait = 0;
        }
        else wait += World.Time.DeltaTime;
    }

    /// <summary>Picks a skill (a random one when there are several), shows its cast effect and asks the AI to cast it.</summary>
    public IEnumerator UseSkill()
    {
        var status = GetComponent<StatusC>();
        if (status is not null && status.freeze) yield break;
        if (skillSet is null || skillSet.Length == 0) yield break;
        int index = skillSet.Length > 1 ? World.Random.Range(0, skillSet.Length) : 0;
        var s = skillSet[index] ?? new SkillSetting();
        onSkill = true;
        if (EngineObject.IsAlive(s.castEffect))
        {
            var model = EngineObject.IsAlive(mainModel) ? mainModel!.Transform : Transform;
            eff = World.Instantiate(s.castEffect!, model.Position, model.Rotation);
            // Placed at the model but parented to this object, so the effect moves along with the
            // monster during the cast.
            eff.Transform.SetParent(Transform);
        }
        // Without a living brain only the activation is skipped; the effect and both waits still
        // run, which keeps the rhythm unchanged.
        if (EngineObject.IsAlive(ai))
            ai!.ActivateSkill(s.skillPrefab, s.castTime, s.delayTime, s.skillAnimation?.name ?? "", skillDistance, s.spawnAtPlayer);
        else if (!reportedNoAi)
        {
            reportedNoAi = true;
            World.Log.Write($"{GameObject.Name}: MonsterSkillC needs an AIsetC; the cast is skipped");
        }
        yield return WaitSeconds.Of(s.castTime);
        if (EngineObject.IsAlive(eff)) World.Destroy(eff);
        yield return WaitSeconds.Of(s.delayTime);
        onSkill = false;
    }
}
