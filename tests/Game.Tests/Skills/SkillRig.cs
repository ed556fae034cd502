/*
 * Builds the small world that the other skill tests run in and drives it frame by frame. The
 * constructor fills the catalogue first, then the hero and its components, lets the caller adjust
 * everything through a callback, and runs one frame before returning. After that a test changes
 * the public objects directly or taps keys, advances time with the step methods, and reads the
 * log.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Skills;

/// <summary>
/// A hero with a status, an attack controller and a skill list over a catalogue of <c>skills</c>
/// castable records named "S1", "S2", ... (record 0 blank), on flat ground, built in one batch.
/// </summary>
public sealed class SkillRig
{
    public const float Frame = 1f / 60f;
    public readonly World world;
    public readonly ScriptedInput input;
    public readonly GameObject hero;
    public readonly StatusC stat;
    public readonly AttackTriggerC atk;
    public readonly SkillWindowC list;
    public readonly SkillDataC data;

    public SkillRig(int skills = 8, Action<SkillRig>? configure = null)
    {
        world = new World();
        input = world.Input.UseScripted();
        using (world.Batch())
        {
            var db = world.CreateObject("SkillDatabase");
            data = db.AddComponent<SkillDataC>();
            // One extra place for the blank record keeps a skill's id equal to its index, so S3 is
            // record 3.
            var records = new SkillSetting[skills + 1];
            records[0] = new SkillSetting { manaCost = 0, coolDown = 0 };
            for (int i = 1; i <= skills; i++) records[i] = Record(i);
            data.skill = records;

            hero = world.CreateObject("Hero");
            stat = hero.AddComponent<StatusC>();
            hero.AddComponent<Animation>();
            atk = hero.AddComponent<AttackTriggerC>();
            atk.attackCombo = [];
            list = hero.AddComponent<SkillWindowC>();
            list.database = db;
            // The callback runs after the fields are set but before the first frame. Callers must
            // use the argument they are given, because their own variable for the rig is assigned
            // only when this constructor returns.
            configure?.Invoke(this);
        }
        Step();
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the clip exists when Record is called
    /// from there.
    /// </summary>
    readonly AnimationClip castClip = new("cast", 0.6f);

    public SkillSetting Record(int i)
    {
        var volume = world.CreateTemplate("S" + i + "Volume");
        volume.AddComponent<BulletStatusC>();
        var icon = Texture.Solid("icon" + i, Color.White);
        return new SkillSetting
        {
            skillName = "S" + i,
            description = "Skill " + i,
            skillPrefab = volume.Transform,
            skillAnimation = castClip,
            icon = icon,
            iconSprite = new Sprite(icon),
            manaCost = i,
            coolDown = 5,
            castTime = 0.2f,
            skillDelay = 0.1f,
            multipleHit = [new SkillAdditionHit { castTime = 0.1f * i }],
        };
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames, less a small allowance for float error: 0.15 s is 9 frames, even
    /// if the division gives 9.000001.
    /// </summary>
    public void StepFor(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public void Tap(string key)
    {
        input.Tap(key);
        Step(2);
    }

    public IReadOnlyList<string> Log => world.Log.Lines;
    public int Count(string line) => Log.Count(l => l == line);
}
