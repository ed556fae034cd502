using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Combat;

/// <summary>Every hit volume copy that appeared, in order, with the frame and game time it appeared at.</summary>
public sealed class HitLog
{
    public readonly List<(string label, double time, int frame, GameObject obj)> entries = new();
    public int Count => entries.Count;
    public IEnumerable<string> Labels => entries.Select(e => e.label);
}

/// <summary>Sits on a hit volume template; each spawned copy reports itself to the world's <see cref="HitLog"/>.</summary>
public sealed class HitProbe : Component
{
    public string label = "";

    protected override void Awake()
    {
        if (GameObject.IsTemplate) return;
        World.Services.Get<HitLog>()?.entries.Add((label, World.Time.GameTime, World.Time.FrameCount, GameObject));
    }
}

/// <summary>A hero's bag that holds plain item counts.</summary>
public sealed class FakeBag : Component, IAttackInventory
{
    public Dictionary<int, int> items = new();
    public int swaps;

    public bool RemoveItem(int id, int amount)
    {
        if (!items.TryGetValue(id, out int n) || n < 1) return false;
        items[id] = Math.Max(0, n - amount);
        return true;
    }

    public void SwapWeapon() => swaps++;
}

/// <summary>The movement controller's stamina as the guard uses it.</summary>
public sealed class FakeStamina : Component, IGuardStamina
{
    public int stamina = 100;
    public bool dodging;
    public int recoveryRestarts;

    public int GuardStamina { get => stamina; set => stamina = value; }
    public bool IsDodging => dodging;
    public void RestartStaminaRecovery() => recoveryRestarts++;
}

/// <summary>A follow camera that records what the hero asks of it.</summary>
public sealed class FakeFollowCamera : Component, IFollowCamera
{
    public Transform? target;
    public bool lockOn;
    public int locks;

    public void SetFollowTarget(Transform t) => target = t;

    public bool LockOn
    {
        get => lockOn;
        set { lockOn = value; if (value) locks++; }
    }
}

/// <summary>Records named messages that reach its object.</summary>
public sealed class MessageProbe : Component
{
    public readonly List<string> got = new();
    public void Talking() => got.Add("Talking");
    public void Boost() => got.Add("Boost");
}

/// <summary>
/// A hero on flat ground with a three-step combo (clips of 0.4, 0.4 and 0.6 s), a swing template, a
/// bag, a stamina gauge and skills on shortcuts 0 to 2. Built in one batch so the creation steps see
/// every designer field.
/// </summary>
public sealed class HeroRig
{
    public const float Frame = 1f / 60f;

    public readonly World world;
    public readonly ScriptedInput input;
    public readonly HitLog hits = new();
    public readonly GameObject hero;
    public readonly StatusC stat;
    public readonly AttackTriggerC atk;
    public readonly Animation clips;
    public readonly FakeBag bag;
    public readonly FakeStamina stamina;
    public readonly GameObject swing;
    public readonly AnimationClip[] combo =
        [new("slash1", 0.4f), new("slash2", 0.4f), new("slash3", 0.6f)];
    public readonly AnimationClip castClip = new("cast", 0.8f);

    public HeroRig(Action<HeroRig>? configure = null)
    {
        world = new World();
        input = world.Input.UseScripted();
        world.Services.Set(hits);
        swing = Volume("Swing");

        using (world.Batch())
        {
            hero = world.CreateObject("Hero");
            stat = hero.AddComponent<StatusC>();
            stat.atk = 20;
            stat.matk = 7;
            clips = hero.AddComponent<Animation>();
            bag = hero.AddComponent<FakeBag>();
            stamina = hero.AddComponent<FakeStamina>();
            atk = hero.AddComponent<AttackTriggerC>();
            atk.attackCombo = [.. combo];
            atk.attackPrefab = swing.Transform;
            configure?.Invoke(this);
        }
        Step();
    }

    /// <summary>A hit volume template with a damage carrier and a probe.</summary>
    public GameObject Volume(string label, bool withCarrier = true)
    {
        var t = world.CreateTemplate(label);
        if (withCarrier) t.AddComponent<BulletStatusC>();
        t.AddComponent<HitProbe>().label = label;
        return t;
    }

    /// <summary>A castable skill record spawning the volume <paramref name="label"/>.</summary>
    public SkillSetting Skill(string label, int mana = 10, float cast = 0.3f, float delay = 0.2f, int coolDown = 3) => new()
    {
        skillName = label,
        skillPrefab = Volume(label).Transform,
        skillAnimation = castClip,
        manaCost = mana,
        castTime = cast,
        skillDelay = delay,
        coolDown = coolDown,
    };

    public double Now => world.Time.GameTime;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public void StepFor(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Steps until the condition holds (at most <paramref name="limit"/> seconds); false on timeout.</summary>
    public bool StepUntil(Func<bool> done, float limit = 10f)
    {
        for (int i = 0; i < (int)(limit / Frame); i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public void Hold(string key) => input.Hold(key);
    public void Release(string key) => input.Release(key);

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(string key)
    {
        input.Tap(key);
        Step();
    }

    public const string Fire1 = "left ctrl";
    public const string Fire2 = "left alt";

    public IReadOnlyList<string> Log => world.Log.Lines;

    public BulletStatusC Carrier(int i) => hits.entries[i].obj.GetComponent<BulletStatusC>()!;

    public int Voices(AudioClip clip) => world.Audio.Played.Count(p => p.Clip == clip.name);

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
