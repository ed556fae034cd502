using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content.LevelData;
using Silkfang.Game.Level;
using Silkfang.Game.Movement;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Content.Shipped;

/// <summary>Everything the hero builder made, for the level to wire up.</summary>
public sealed class HeroParts
{
    public GameObject hero = null!;
    public StatusC status = null!;
    public AttackTriggerC attack = null!;
    public PlayerInputControllerC input = null!;
    public CharacterMotorC motor = null!;
    public PAttackPower power = null!;
    public PlayerFunctions functions = null!;
    public SpiderLegs legs = null!;
}

/// <summary>
/// The spider hero, built from primitives: abdomen, thorax, head with red eyes and fangs, and eight
/// two-segment legs that walk. Bites in a three-step combo, shoots webs (shortcut 1), bursts venom on an
/// aimed spot (shortcut 2), guards and dodges.
/// </summary>
public static class Hero
{
    public const string Name = "Spider";
    public const int WebSlot = 0;
    public const int VenomSlot = 1;

    static readonly Color Shell = new(0.16f, 0.13f, 0.2f);
    static readonly Color Stripe = new(0.95f, 0.62f, 0.12f);
    static readonly Color LegColor = new(0.22f, 0.18f, 0.26f);

    /// <summary>Builds the hero at <paramref name="at"/> (inside the scene batch).</summary>
    public static HeroParts Build(World world, Vector3 at, Transform popup, UiImage? healthFill, UiSlider? healthSlider)
    {
        var p = new HeroParts();
        var hero = world.CreateObject(Name);
        p.hero = hero;
        hero.Tag = "Player";
        hero.Transform.Position = at;

        var cc = hero.AddComponent<CharacterController>();
        cc.radius = 0.55f;
        cc.height = 1.2f;
        cc.center = new Vector3(0, 0.6f, 0);
        cc.stepOffset = 0.3f;
        cc.slopeLimit = 45f;

        var st = hero.AddComponent<StatusC>();
        st.characterName = "Spider";
        st.atk = 3;
        st.def = 2;
        st.matk = 6;
        st.maxHealth = 100f;
        st.health = 100;
        st.maxMana = 100;
        st.mana = 100;
        st.deathBody = Remains(world, "SpiderCorpse", Shell, 1.4f, 5f);
        p.status = st;

        var model = BuildModel(hero, out var legPivots, out var restEuler);
        var anim = hero.AddComponent<Animation>();
        var idle = AnimationClip.Idle("idle", 2f);
        var run = AnimationClip.Run("run", 0.5f);
        var walk = AnimationClip.Walk("walk", 0.8f);
        AnimationClip[] combo = [AnimationClip.Attack("bite1", 0.32f), AnimationClip.Attack("bite2", 0.32f), AnimationClip.Attack("bite3", 0.5f)];
        var hurt = AnimationClip.Hurt("hurt", 0.35f);
        var cast = new AnimationClip("cast", 0.6f, PoseKind.Cast, WrapMode.Once);
        var guard = new AnimationClip("guard", 0.6f, PoseKind.Guard, WrapMode.Once);
        var dodge = new AnimationClip("dodge", 0.45f, PoseKind.Dodge, WrapMode.Once);
        foreach (var c in new[] { idle, run, walk, hurt, cast, guard, dodge }) anim.AddClip(c);
        foreach (var c in combo) anim.AddClip(c);
        anim.clip = idle;

        var motor = hero.AddComponent<CharacterMotorC>();
        motor.movement.maxForwardSpeed = 6f;
        motor.movement.maxSidewaysSpeed = 5f;
        motor.movement.maxBackwardsSpeed = 4f;
        p.motor = motor;

        var pic = hero.AddComponent<PlayerInputControllerC>();
        pic.walkSpeed = 6f;
        pic.sprintSpeed = 10f;
        pic.useMecanim = false;
        pic.dodgeRollSetting.canDodgeRoll = true;
        pic.dodgeRollSetting.staminaUse = 25;
        pic.dodgeRollSetting.dodgeForward = dodge;
        pic.dodgeRollSetting.dodgeBack = dodge;
        pic.dodgeRollSetting.dodgeLeft = dodge;
        pic.dodgeRollSetting.dodgeRight = dodge;
        p.input = pic;

        var pa = hero.AddComponent<PlayerAnimationC>();
        pa.idle = idle;
        pa.run = run;
        pa.walk = walk;
        // The clip driver sets the pace: a spider scuttles in its running mode (5 a second, 10 sprinting).
        pa.Run2 = run;
        pa.isRunning = true;
        pa.right = walk;
        pa.left = walk;
        pa.back = walk;
        pa.jump = AnimationClip.Jump("jump", 0.5f);
        pa.hurt = hurt;

        var camTemplate = FollowCameraBuilder.BuildTemplate(world);
        var follow = camTemplate.GetComponent<ARPGcameraC>()!;
        follow.distance = 6.5f;
        follow.maxDistance = 11f;
        follow.minDistance = 3f;
        follow.targetHeight = 1.1f;
        follow.targetSide = 0f;
        follow.y = 18f;
        follow.yMinLimit = 0f;
        follow.yMaxLimit = 60f;
        camTemplate.AddComponent<CameraStartPitch>().pitch = 22f;
        var camComponent = camTemplate.GetComponent<Camera>()!;
        camComponent.farClipPlane = 160f;

        var atk = hero.AddComponent<AttackTriggerC>();
        atk.mainModel = hero;
        atk.attackCombo = [.. combo];
        atk.attackPrefab = Bite(world, popup).Transform;
        atk.atkDelay1 = 0.12f;
        atk.attackSpeed = 0.12f;
        atk.whileAttack = Core.whileAtk.MeleeFwd;
        atk.blockingAnimation = guard;
        atk.blockStamina = 20;
        atk.MaincamPrefab = camTemplate;
        atk.attackSoundEffect = null;
        atk.sound.attackComboVoice = [Sounds.Swing1, Sounds.Swing2, Sounds.Swing3];
        atk.sound.magicCastVoice = Sounds.WebCast;
        atk.sound.hurtVoice = Sounds.Hurt;
        atk.skillRange = 18f;
        atk.skillAimProjector = AimMarker(world).Transform;
        var point = Look.Pivot(hero, "AttackPoint", new Vector3(0, 0.55f, 1.1f));
        atk.attackPoint = point.Transform;
        atk.skill[WebSlot] = new SkillSetting
        {
            skillName = "Web Shot",
            skillPrefab = WebShot(world, popup).Transform,
            skillAnimation = cast,
            manaCost = 10,
            castTime = 0.25f,
            skillDelay = 0.1f,
            coolDown = 3,
            whileAttack = Core.whileAtk.Immobile,
            soundEffect = Sounds.WebCast,
            description = "A sticky web that holds a foe in place for three seconds.",
        };
        atk.skill[VenomSlot] = new SkillSetting
        {
            skillName = "Venom Burst",
            skillPrefab = VenomBurst(world, popup).Transform,
            skillAnimation = cast,
            manaCost = 30,
            castTime = 0.4f,
            skillDelay = 0.2f,
            coolDown = 6,
            whileAttack = Core.whileAtk.Immobile,
            skillSpawn = BSpawnType.AtMouse,
            soundEffect = Sounds.QuakeCast,
            description = "Venom bursts from the ground on the aimed spot, hurting everything around it.",
        };
        p.attack = atk;

        var src = hero.AddComponent<AudioSource>();
        src.playOnAwake = false;

        p.power = hero.AddComponent<PAttackPower>();
        MenuBuilder.ReadUpgrades(p.power, healthFill);
        p.functions = hero.AddComponent<PlayerFunctions>();
        p.functions.sl = healthSlider;

        var legs = hero.AddComponent<SpiderLegs>();
        legs.legs = legPivots;
        legs.restEuler = restEuler;
        p.legs = legs;
        hero.AddComponent<HeroRegen>();
        _ = model;
        return p;
    }

    /// <summary>The spider's body and legs as children of <paramref name="root"/> (a hero, a captive or a corpse).</summary>
    public static GameObject BuildModel(GameObject root, out Transform?[] legPivots, out Vector3[] restEuler, float scale = 1f,
        Color? shell = null, Color? stripe = null)
    {
        var body = shell ?? Shell;
        var mark = stripe ?? Stripe;
        var model = Look.Pivot(root, "Model", new Vector3(0, 0.62f * scale, 0));
        model.Transform.LocalScale = new Vector3(scale);
        Look.Part(model, "Abdomen", MeshShape.Sphere, new Vector3(1.05f, 0.85f, 1.25f), body, new Vector3(0, 0.12f, -0.7f));
        Look.Part(model, "Stripe", MeshShape.Sphere, new Vector3(0.45f, 0.3f, 0.85f), mark, new Vector3(0, 0.47f, -0.72f));
        Look.Part(model, "Thorax", MeshShape.Sphere, new Vector3(0.7f, 0.5f, 0.75f), body, new Vector3(0, 0.02f, 0.02f));
        var head = Look.Part(model, "Head", MeshShape.Sphere, new Vector3(0.5f, 0.42f, 0.46f), body, new Vector3(0, 0.07f, 0.46f));
        for (int side = -1; side <= 1; side += 2)
        {
            Look.Part(head, "Eye", MeshShape.Sphere, new Vector3(0.13f), new Color(1f, 0.2f, 0.12f), new Vector3(0.11f * side, 0.1f, 0.2f), unlit: true);
            Look.Part(head, "Small eye", MeshShape.Sphere, new Vector3(0.07f), new Color(1f, 0.45f, 0.2f), new Vector3(0.2f * side, 0.14f, 0.12f), unlit: true);
            Look.Part(head, "Fang", MeshShape.Cone, new Vector3(0.08f, 0.2f, 0.08f), new Color(0.9f, 0.86f, 0.75f), new Vector3(0.07f * side, -0.16f, 0.2f), new Vector3(180, 0, 0));
        }

        legPivots = new Transform?[8];
        restEuler = new Vector3[8];
        for (int pair = 0; pair < 4; pair++)
            for (int s = 0; s < 2; s++)
            {
                int side = s == 0 ? 1 : -1;
                int i = pair * 2 + s;
                // Front legs reach forward, back legs backward; all splay out and down from the thorax.
                float yaw = side * (55f - pair * 32f);
                var rest = new Vector3(0, yaw, 0);
                var pivot = Look.Pivot(model, "Leg" + i, new Vector3(0.28f * side, 0f, 0.2f - pair * 0.14f), rest);
                // Upper segment rises outwards, the lower one bends down to the ground.
                var upper = Look.Pivot(pivot, "Upper", Vector3.Zero, new Vector3(0, 0, side * 28f));
                Look.Part(upper, "Femur", MeshShape.Box, new Vector3(0.62f, 0.09f, 0.09f), LegColor, new Vector3(0.3f * side, 0, 0));
                var knee = Look.Pivot(upper, "Knee", new Vector3(0.6f * side, 0, 0), new Vector3(0, 0, side * -78f));
                Look.Part(knee, "Tibia", MeshShape.Box, new Vector3(0.78f, 0.07f, 0.07f), LegColor, new Vector3(0.38f * side, 0, 0));
                Look.Part(knee, "Knee joint", MeshShape.Sphere, new Vector3(0.12f), mark, Vector3.Zero);
                legPivots[i] = pivot.Transform;
                restEuler[i] = rest;
            }
        return model;
    }

    /// <summary>Remains left where a fighter died: a flattened husk that fades away after <paramref name="life"/> seconds.</summary>
    public static GameObject Remains(World world, string name, Color color, float size, float life)
    {
        var t = world.CreateTemplate(name);
        Look.Part(t, "Husk", MeshShape.Sphere, new Vector3(size, size * 0.22f, size * 1.2f), Dim(color, 0.6f), new Vector3(0, 0.1f, 0));
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f + 45f;
            Look.Part(t, "Curled leg", MeshShape.Box, new Vector3(size * 0.5f, 0.06f, 0.06f), Dim(color, 0.45f),
                new Vector3(MathF.Cos(a * MathF.PI / 180f) * size * 0.5f, 0.05f, MathF.Sin(a * MathF.PI / 180f) * size * 0.5f), new Vector3(0, -a, 20f));
        }
        var puff = t.AddComponent<ParticleBurst>();
        puff.color = new Color(0.85f, 0.8f, 0.7f);
        puff.count = 18;
        puff.radius = size;
        puff.duration = 0.8f;
        var sound = Sounds.Source(t, Sounds.Death, 0.8f);
        sound.playOnAwake = true;
        t.AddComponent<FadeAway>().life = life;
        return t;
    }

    static Color Dim(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    static GameObject Bite(World world, Transform popup)
    {
        var go = world.CreateTemplate("SpiderBite");
        var c = go.AddComponent<BulletStatusC>();
        c.damage = 8;
        c.damageMax = 12;
        c.Popup = popup;
        c.flinch = true;
        c.criticalChance = 10;
        c.hitEffect = AttackTemplates.HitSpark(world, "BiteSpark", 0.3f);
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 1.0f;
        MeshRenderer.Add(go, MeshShape.Sphere, new Vector3(0.9f), new Color(1f, 0.95f, 0.8f, 0.18f)).unlit = true;
        go.AddComponent<DestroyObjectC>().duration = 0.2f;
        var s = Sounds.Source(go, Sounds.Hit, 0.2f);
        s.playOnAwake = false;
        return go;
    }

    internal static GameObject WebShot(World world, Transform popup)
    {
        var go = AttackTemplates.WebShot(world, popup);
        var c = go.GetComponent<BulletStatusC>()!;
        c.damage = 4;
        c.damageMax = 6;
        c.hitEffect = AttackTemplates.HitSpark(world, "WebSplat", 0.5f);
        Look.Part(go, "Strand", MeshShape.Box, new Vector3(0.06f, 0.06f, 1.2f), new Color(1f, 1f, 1f, 0.7f), new Vector3(0, 0, -0.6f), unlit: true);
        return go;
    }

    internal static GameObject VenomBurst(World world, Transform popup)
    {
        var go = world.CreateTemplate("VenomBurst");
        var c = go.AddComponent<BulletStatusC>();
        c.damage = 14;
        c.damageMax = 20;
        c.AttackType = Core.AtkType.Magic;
        c.element = Core.Elementala.Earth;
        c.Popup = popup;
        var area = go.AddComponent<AreaDamageSkillC>();
        area.radius = 3.5f;
        area.delayPerHit = 0.6f;
        area.duration = 1.3f;
        MeshRenderer.Add(go, MeshShape.Cylinder, new Vector3(7f, 0.08f, 7f), new Color(0.45f, 0.95f, 0.25f, 0.45f), new Vector3(0, 0.05f, 0)).unlit = true;
        var burst = go.AddComponent<ParticleBurst>();
        burst.color = new Color(0.5f, 1f, 0.3f);
        burst.count = 40;
        burst.radius = 3.5f;
        burst.duration = 1.1f;
        burst.size = 0.22f;
        return go;
    }

    static GameObject AimMarker(World world)
    {
        var go = world.CreateTemplate("VenomAim");
        var pj = go.AddComponent<Projector>();
        pj.radius = 3.5f;
        pj.color = new Color(0.4f, 1f, 0.3f, 0.5f);
        pj.farClipPlane = 30f;
        return go;
    }
}

/// <summary>Tilts the follow camera down onto the hero when it appears (it is spawned level with the hero's turn).</summary>
public sealed class CameraStartPitch : Component
{
    public float pitch = 20f;

    protected override void Start()
    {
        var cam = GetComponent<ARPGcameraC>();
        if (cam is not null) cam.y = pitch;
    }
}

/// <summary>Mana trickles back while the hero fights, so skills come round again.</summary>
public sealed class HeroRegen : Component
{
    public float manaPerSecond = 4f;
    float acc;
    StatusC? status;

    protected override void Awake() => status = GetComponent<StatusC>();

    protected override void Update()
    {
        if (status is null || status.dead || status.mana >= status.totalMaxMana) { acc = 0; return; }
        acc += World.Time.DeltaTime * manaPerSecond;
        if (acc < 1f) return;
        int add = (int)acc;
        acc -= add;
        status.mana = Math.Min(status.totalMaxMana, status.mana + add);
    }
}

/// <summary>Remains sink into the ground over their last second, then go.</summary>
public sealed class FadeAway : Component
{
    public float life = 4f;
    float age;

    protected override void Start() => World.Destroy(GameObject, life);

    protected override void Update()
    {
        age += World.Time.DeltaTime;
        float left = life - age;
        if (left < 1f) Transform.Position += new Vector3(0, -0.4f * World.Time.DeltaTime, 0);
    }
}
