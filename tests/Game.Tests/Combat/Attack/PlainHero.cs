/*
 * Stands in for the attack controller so that its parts can be tested alone. Parts read and write
 * the public fields through the interface members, many of which return references, while requests
 * such as clips, sounds and hit volumes are only written to the asked list. Routines do run, on a
 * RoutineHost component, and move on when a test calls Step or StepFor. A test sets the fields,
 * starts a part, steps the world, then reads the fields and the list.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Combat;

/// <summary>Runs the parts' routines; nothing else.</summary>
public sealed class RoutineHost : Component { }

/// <summary>
/// A hero body for the attack controller's parts on their own: plain fields for the shared state and the
/// weapon, a status, and a record of what the parts asked of the body (clips, sounds, hit volumes).
/// No attack controller, camera or bag is involved.
/// </summary>
public sealed class PlainHero : IAttackBody, ISwingWeapon, IAimMarker, ISkillShortcuts, IReach
{
    public const float Frame = 1f / 60f;

    public readonly World world = new();
    public readonly GameObject go;
    public readonly StatusC status;
    /// <summary>
    /// Routines need a component in the world to run on, and PlainHero itself is not one.
    /// </summary>
    readonly RoutineHost host;
    /// <summary>
    /// Entries stand in the order of the requests, so a test can check sequence as well as content.
    /// </summary>
    public readonly List<string> asked = new();

    public int comboStep, strength, magicPower;
    public float nextFire;
    public bool casting, attacking, dashing, finalPause;

    /// <summary>
    /// Entries may be null, which stands for a combo step without a clip; PlaySwing copes with
    /// that.
    /// </summary>
    public AnimationClip?[] combo = [new("bite1", 0.4f), new("bite2", 0.6f)];
    public float swingInterval = 0.15f, hitDelay = 0.1f;
    public whileAtk whileAttack = whileAtk.Immobile;
    public Transform? swingTemplate;
    public int ammoItem, ammo;
    public string ammoName = "";
    public bool usesAnimator;

    public bool aiming;
    public Vector3 aimPoint;
    public float aimDistance, range = 25f;
    public int selected;
    public Transform? marker;

    public SkillSetting[] shortcuts = [new(), new(), new()];
    /// <summary>
    /// Shortcuts, cooldowns and clock share one index per slot. A test that assigns a longer
    /// shortcuts array has to lengthen the other two as well.
    /// </summary>
    public int[] cooldowns = new int[3];
    public float[] clock = new float[3];
    public int weaponType;
    public GameObject? castEffect;

    public GameObject? offered;
    public string message = "", caption = "";
    public bool prompting;

    public PlainHero()
    {
        go = world.CreateObject("Hero");
        status = go.AddComponent<StatusC>();
        status.atk = 12;
        status.matk = 4;
        host = go.AddComponent<RoutineHost>();
        // One frame passes before the constructor returns, after atk and matk are set, so whatever
        // the status works out in that frame already sees 12 and 4.
        world.Step(Frame);
        swingTemplate = world.CreateTemplate("Bite").Transform;
    }

    /// <summary>
    /// Zero or a negative count runs no frame.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames, but takes off a thousandth first so that float error cannot add
    /// one: 0.1 s may come out just above 6 frames and must stay 6, while 0.21 s is 12.6 and
    /// becomes 13.
    /// </summary>
    public void StepFor(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>A castable shortcut spawning a template named <paramref name="label"/>.</summary>
    public SkillSetting Skill(string label, int mana = 10, float cast = 0.3f, float delay = 0.2f, int coolDown = 2,
        BSpawnType spawn = BSpawnType.FromPlayer) => new()
    {
        skillName = label,
        skillPrefab = world.CreateTemplate(label).Transform,
        skillAnimation = new AnimationClip("cast", 0.8f),
        manaCost = mana,
        castTime = cast,
        skillDelay = delay,
        coolDown = coolDown,
        skillSpawn = spawn,
    };

    // ---------------------------------------------------------------- the body

    public World World => world;
    public Transform Transform => go.Transform;
    public StatusC? Status => status;
    /// <summary>
    /// Returned by reference, as are the members below it, so that a part's write lands in the
    /// field the test reads. A plain value would give the part a copy.
    /// </summary>
    public ref int ComboStep => ref comboStep;
    public ref float NextFire => ref nextFire;
    public ref bool Casting => ref casting;
    public ref bool Attacking => ref attacking;
    public ref bool Dashing => ref dashing;
    public ref bool FinalPause => ref finalPause;
    public ref int Strength => ref strength;
    public ref int MagicPower => ref magicPower;
    /// <summary>
    /// The hero's own transform, so hits asked for at the attack point are recorded at his position
    /// and not in front of him.
    /// </summary>
    public Transform AttackPoint => go.Transform;
    public Routine? StartRoutine(System.Collections.IEnumerator routine) => host.StartRoutine(routine);
    public RoutineTicket RunRoutine(System.Collections.IEnumerator routine) => host.RunRoutine(routine);
    /// <summary>
    /// Only recorded: no component receives the message, and the argument is dropped.
    /// </summary>
    public void SendMessage(string msg, object? arg = null) => asked.Add("message " + msg);
    public void PlayOnce(AudioClip clip) => asked.Add("sound " + clip.name);

    /// <summary>
    /// Spawns nothing. Strength and magicPower are read at the moment of the call, so a part must
    /// set them before it asks. With 12 and 4, a drain hit of "Bite" at (0, 2, 1.5) is recorded as
    /// "hit Bite at 0,1.5 12/4 drain"; height and rotation are left out.
    /// </summary>
    public void SpawnHit(Transform template, Vector3 position, Quaternion rotation, bool drain) =>
        asked.Add($"hit {template.GameObject.Name} at {position.X:0.#},{position.Z:0.#} {strength}/{magicPower}{(drain ? " drain" : "")}");

    // ---------------------------------------------------------------- the weapon

    public AnimationClip?[] Combo => combo;
    public float SwingInterval => swingInterval;
    public float HitDelay => hitDelay;
    public whileAtk WhileAttack => whileAttack;
    public Transform? SwingTemplate => swingTemplate;
    public int AmmoItem => ammoItem;
    public string AmmoName => ammoName;
    public bool UsesAnimator => usesAnimator;

    /// <summary>
    /// The item id is ignored and one counter serves every kind. With ammo at 1 the first call
    /// returns true and leaves 0, and the next returns false and changes nothing.
    /// </summary>
    public bool TakeAmmo(int id)
    {
        if (ammo < 1) return false;
        ammo--;
        return true;
    }

    /// <summary>
    /// Returns the clip length so that the caller can time the swing; a null clip gives 0 and
    /// leaves the name blank in the record.
    /// </summary>
    public float PlaySwing(AnimationClip? clip, int step)
    {
        asked.Add($"swing {clip?.name} step {step}");
        return clip?.length ?? 0;
    }

    // ---------------------------------------------------------------- the marker, the shortcuts, the reach

    public ref bool Aiming => ref aiming;
    public ref Vector3 AimPoint => ref aimPoint;
    public ref float AimDistance => ref aimDistance;
    public ref int Selected => ref selected;
    public float Range => range;
    public bool AlongScreenCentre => true;
    public Transform? Marker => marker;

    public SkillSetting[] Shortcuts => shortcuts;
    public int[] Cooldowns => cooldowns;
    public float[] CooldownClock => clock;
    public int WeaponType => weaponType;
    public AudioClip? CastVoice => null;
    public ref GameObject? CastEffect => ref castEffect;
    /// <summary>
    /// Trigger and useTrigger are not recorded, so the list cannot tell the two ways of playing
    /// apart.
    /// </summary>
    public void PlaySkillClip(AnimationClip clip, string trigger, bool useTrigger) => asked.Add("skill clip " + clip.name);

    public ref GameObject? Offered => ref offered;
    public ref string Message => ref message;
    public ref string Caption => ref caption;
    public ref bool Prompting => ref prompting;

    // ---------------------------------------------------------------- ground for aiming

    /// <summary>A ground plane and a main camera behind the hero; aim it with <c>LookAt</c>.</summary>
    public Transform GroundAndCamera()
    {
        var ground = world.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        // The box is 1 high, so a centre at -0.5 puts its top face at height 0, where the hero
        // stands.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var cam = world.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        // As far up as back, so that aiming at the origin looks down at 45 degrees.
        cam.Transform.Position = new Vector3(0, 10, -10);
        // The new collider and camera get one frame in the world before a test aims with them.
        world.Step(Frame);
        return cam.Transform;
    }
}
