using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Content.Shipped;

/// <summary>The monster templates of a level scene, built once per scene.</summary>
public sealed class MonsterKit
{
    public GameObject beetle = null!, wasp = null!, spitter = null!, boss = null!;
}

/// <summary>
/// The shipped monsters, each built from primitives with its own colour, shape, attack and remains, and
/// each run by the monster AI with "Player" as the tag it hunts: a green armoured beetle that bites, a
/// striped wasp that hovers and stings, a bloated purple spitter that spits acid from range, and the great
/// horned stag beetle that bites and, every few seconds, rears up and stamps a shock ring shown first in red.
/// </summary>
public static class Monsters
{
    public static MonsterKit Build(World world, Transform popup)
    {
        var kit = new MonsterKit
        {
            beetle = Beetle(world, popup),
            wasp = Wasp(world, popup),
            spitter = Spitter(world, popup),
            boss = Boss(world, popup),
        };
        return kit;
    }

    /// <summary>A copy of <paramref name="template"/> standing at (x, z) facing <paramref name="yaw"/>, under <paramref name="parent"/>.</summary>
    public static GameObject Place(World world, GameObject template, GameObject? parent, float x, float z, float yaw = 180f, float y = 0f)
    {
        var go = world.Instantiate(template, new Vector3(x, y, z), MathX.Euler(0, yaw, 0));
        if (parent is not null) go.Transform.SetParent(parent.Transform, true);
        return go;
    }

    static (GameObject go, StatusC st, TAi ai) Body<TAi>(World world, string name, int hp, int atk, int def, float radius, float height,
        bool walks = true) where TAi : MonsterAiBase, new()
    {
        var go = world.CreateTemplate(name);
        go.Tag = "Enemy";
        var cc = go.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        cc.center = new Vector3(0, height / 2f, 0);
        cc.stepOffset = 0.3f;
        var st = go.AddComponent<StatusC>();
        st.characterName = name;
        st.maxHealth = hp;
        st.health = hp;
        st.atk = atk;
        st.def = def;
        var anim = go.AddComponent<Animation>();
        anim.AddClip(AnimationClip.Idle("idle", 1.6f));
        anim.AddClip(AnimationClip.Walk("walk", 0.8f));
        anim.AddClip(AnimationClip.Attack("attack", 0.5f));
        anim.AddClip(AnimationClip.Hurt("hurt", 0.3f));
        anim.clip = anim.GetClip("idle");
        Sounds.Source(go, null, 0.7f);
        // Walkers keep to the ground; the wasp holds the height it was placed at.
        if (walks) go.AddComponent<MonGravity>().controller = cc;
        var ai = go.AddComponent<TAi>();
        // The basic monster hunts by tag; the advanced one hunts the player and allies of its own accord.
        if (ai is AIsetC basic)
        {
            basic.TagDetection = "Player";
            basic.attackAnimation = anim.GetClip("attack");
        }
        ai.idleAnimation = anim.GetClip("idle");
        ai.movingAnimation = anim.GetClip("walk");
        ai.hurtAnimation = anim.GetClip("hurt");
        ai.attackVoice = Sounds.MonsterAttack;
        go.AddComponent<MonsterHealthBar>().height = height + 0.5f;
        return (go, st, ai);
    }

    /// <summary>Where the monster's attacks appear, in its own frame.</summary>
    static void AttackPoint(GameObject go, MonsterAiBase ai, Vector3 at)
    {
        ai.attackPoint = Look.Pivot(go, "AttackPoint", at).Transform;
    }

    static BulletStatusC Hit(GameObject go, Transform popup, int min, int max, float radius, float life)
    {
        var c = go.AddComponent<BulletStatusC>();
        c.damage = min;
        c.damageMax = max;
        c.Popup = popup;
        c.shooterTag = "Enemy";
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = radius;
        if (life > 0f) go.AddComponent<DestroyObjectC>().duration = life;
        return c;
    }

    static GameObject Claw(World world, string name, Transform popup, int min, int max, float radius, Color flash)
    {
        var t = world.CreateTemplate(name);
        var c = Hit(t, popup, min, max, radius, 0.2f);
        c.flinch = true;
        MeshRenderer.Add(t, MeshShape.Sphere, new Vector3(radius * 1.4f), flash).unlit = true;
        return t;
    }

    static void Legs(GameObject model, int pairs, float spread, float length, Color color, float y, SpiderLegs walker)
    {
        var pivots = new Transform?[pairs * 2];
        var rest = new Vector3[pairs * 2];
        for (int pair = 0; pair < pairs; pair++)
            for (int s = 0; s < 2; s++)
            {
                int side = s == 0 ? 1 : -1;
                int i = pair * 2 + s;
                float yaw = side * (40f - pair * (80f / Math.Max(1, pairs - 1)));
                var r = new Vector3(0, yaw, side * 35f);
                var pivot = Look.Pivot(model, "Leg" + i, new Vector3(spread * side, y, 0.25f - pair * 0.25f), r);
                Look.Part(pivot, "Leg", MeshShape.Box, new Vector3(length, 0.08f, 0.08f), color, new Vector3(length / 2f * side, 0, 0));
                pivots[i] = pivot.Transform;
                rest[i] = r;
            }
        walker.legs = pivots;
        walker.restEuler = rest;
        walker.swing = 20f;
        walker.lift = 12f;
    }

    static GameObject Beetle(World world, Transform popup)
    {
        // The beetle roams its patch of meadow and bites twice in a row.
        var (go, st, ai) = Body<AIsetAdvanceC>(world, "Beetle", 30, 4, 1, 0.6f, 0.9f);
        var shell = new Color(0.2f, 0.55f, 0.22f);
        var model = Look.Pivot(go, "Model", new Vector3(0, 0.45f, 0));
        Look.Part(model, "Shell", MeshShape.Sphere, new Vector3(1.1f, 0.7f, 1.4f), shell, new Vector3(0, 0.1f, -0.1f));
        Look.Part(model, "Shell seam", MeshShape.Box, new Vector3(0.04f, 0.05f, 1.2f), new Color(0.08f, 0.2f, 0.08f), new Vector3(0, 0.45f, -0.1f));
        Look.Part(model, "Head", MeshShape.Sphere, new Vector3(0.55f, 0.4f, 0.45f), new Color(0.12f, 0.25f, 0.12f), new Vector3(0, 0.02f, 0.68f));
        for (int side = -1; side <= 1; side += 2)
        {
            Look.Part(model, "Mandible", MeshShape.Cone, new Vector3(0.1f, 0.35f, 0.1f), new Color(0.3f, 0.2f, 0.1f), new Vector3(0.15f * side, -0.02f, 0.95f), new Vector3(90, 0, -side * 20));
            Look.Part(model, "Eye", MeshShape.Sphere, new Vector3(0.1f), new Color(1f, 0.9f, 0.2f), new Vector3(0.18f * side, 0.12f, 0.85f), unlit: true);
        }
        Legs(model, 3, 0.45f, 0.6f, new Color(0.1f, 0.18f, 0.08f), -0.15f, go.AddComponent<SpiderLegs>());
        st.deathBody = Hero.Remains(world, "BeetleHusk", shell, 1.2f, 3f);
        ai.bulletPrefab = Claw(world, "BeetleBite", popup, 3, 5, 0.9f, new Color(0.9f, 1f, 0.6f, 0.25f));
        AttackPoint(go, ai, new Vector3(0, 0.5f, 1.2f));
        ai.aimAtTarget = false;
        ai.approachDistance = 1.9f;
        ai.speed = 2.8f;
        var bite = go.GetComponent<Animation>()!.GetClip("attack");
        ai.attackAnimation = [bite, bite];
        ai.comboDelay = 0.35f;
        ai.attackCast = 0.45f;
        ai.attackDelay = 1.1f;
        ai.detectRange = 11f;
        ai.lostSight = 24f;
        ai.patrolSetting = new PatrollingSetting { enable = true, patrolSpeed = 1.1f, idleDuration = 2.5f, moveDuration = 1.4f };
        return go;
    }

    static GameObject Wasp(World world, Transform popup)
    {
        var (go, st, ai) = Body<AIsetC>(world, "Wasp", 45, 6, 2, 0.5f, 1.8f, walks: false);
        var yellow = new Color(1f, 0.8f, 0.1f);
        var black = new Color(0.08f, 0.07f, 0.06f);
        var model = Look.Pivot(go, "Model", new Vector3(0, 1.3f, 0));
        Look.Part(model, "Thorax", MeshShape.Sphere, new Vector3(0.45f, 0.42f, 0.5f), black, new Vector3(0, 0, 0.2f));
        Look.Part(model, "Head", MeshShape.Sphere, new Vector3(0.38f), yellow, new Vector3(0, 0.05f, 0.55f));
        Look.Part(model, "Eyes", MeshShape.Box, new Vector3(0.4f, 0.12f, 0.12f), new Color(0.7f, 0.1f, 0.1f), new Vector3(0, 0.1f, 0.68f), unlit: true);
        for (int i = 0; i < 3; i++)
            Look.Part(model, "Band", MeshShape.Sphere, new Vector3(0.5f - i * 0.08f, 0.46f - i * 0.07f, 0.32f), i % 2 == 0 ? yellow : black,
                new Vector3(0, -0.04f * i, -0.15f - i * 0.25f));
        Look.Part(model, "Stinger", MeshShape.Cone, new Vector3(0.1f, 0.35f, 0.1f), black, new Vector3(0, -0.14f, -0.95f), new Vector3(-100, 0, 0));
        var wings = new Transform?[2];
        var rest = new Vector3[2];
        for (int s = 0; s < 2; s++)
        {
            int side = s == 0 ? 1 : -1;
            var pivot = Look.Pivot(model, "Wing" + s, new Vector3(0.15f * side, 0.22f, 0.15f), new Vector3(0, 0, side * 10f));
            Look.Part(pivot, "Wing", MeshShape.Box, new Vector3(0.9f, 0.02f, 0.4f), new Color(0.85f, 0.92f, 1f, 0.55f), new Vector3(0.45f * side, 0, -0.05f), unlit: true);
            wings[s] = pivot.Transform;
            rest[s] = new Vector3(0, 0, side * 10f);
        }
        var flap = go.AddComponent<WingFlap>();
        flap.wings = wings;
        flap.restEuler = rest;
        st.deathBody = Hero.Remains(world, "WaspHusk", yellow, 0.9f, 3f);
        ai.bulletPrefab = Claw(world, "WaspSting", popup, 5, 8, 0.8f, new Color(1f, 0.9f, 0.3f, 0.3f));
        AttackPoint(go, ai, new Vector3(0, 0.7f, 1f));
        ai.aimAtTarget = false;
        ai.speed = 4.5f;
        ai.approachDistance = 2f;
        return go;
    }

    static GameObject Spitter(World world, Transform popup)
    {
        var (go, st, ai) = Body<AIsetC>(world, "Spitter", 35, 5, 1, 0.6f, 1.0f);
        var skin = new Color(0.55f, 0.25f, 0.6f);
        var model = Look.Pivot(go, "Model", new Vector3(0, 0.55f, 0));
        Look.Part(model, "Sac", MeshShape.Sphere, new Vector3(1.1f, 1.0f, 1.1f), skin, new Vector3(0, 0.2f, -0.15f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + 0.4f;
            Look.Part(model, "Pustule", MeshShape.Sphere, new Vector3(0.25f), new Color(0.6f, 0.95f, 0.3f),
                new Vector3(MathF.Cos(a) * 0.45f, 0.55f, MathF.Sin(a) * 0.45f - 0.15f), unlit: true);
        }
        Look.Part(model, "Head", MeshShape.Sphere, new Vector3(0.45f), new Color(0.35f, 0.15f, 0.4f), new Vector3(0, 0.05f, 0.5f));
        Look.Part(model, "Spout", MeshShape.Cylinder, new Vector3(0.18f, 0.3f, 0.18f), new Color(0.6f, 0.95f, 0.3f), new Vector3(0, 0.05f, 0.78f), new Vector3(90, 0, 0));
        Legs(model, 2, 0.4f, 0.55f, new Color(0.25f, 0.1f, 0.3f), -0.3f, go.AddComponent<SpiderLegs>());
        st.deathBody = Hero.Remains(world, "SpitterHusk", skin, 1.1f, 3f);

        var glob = world.CreateTemplate("AcidGlob");
        var c = Hit(glob, popup, 6, 9, 0.35f, 0f);
        c.AttackType = Core.AtkType.Magic;
        c.element = Core.Elementala.Earth;
        c.hitEffect = AttackTemplates.HitSpark(world, "AcidSplash", 0.4f);
        MeshRenderer.Add(glob, MeshShape.Sphere, new Vector3(0.4f), new Color(0.55f, 1f, 0.25f)).unlit = true;
        var rb = glob.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var mover = glob.AddComponent<BulletShotC>();
        mover.Speed = 11f;
        mover.duration = 2f;
        ai.bulletPrefab = glob;
        AttackPoint(go, ai, new Vector3(0, 0.6f, 1f));
        // Spits from range, aimed at the target's body.
        ai.aimAtTarget = true;
        ai.aimUpward = 0.4f;
        ai.approachDistance = 9f;
        ai.speed = 2.2f;
        ai.attackVoice = Sounds.Spit;
        return go;
    }

    static GameObject Boss(World world, Transform popup)
    {
        var (go, st, ai) = Body<AIsetC>(world, "Stag King", 180, 5, 4, 1.1f, 1.6f);
        st.characterName = "Stag King";
        var shell = new Color(0.6f, 0.12f, 0.1f);
        var dark = new Color(0.2f, 0.05f, 0.04f);
        var model = Look.Pivot(go, "Model", new Vector3(0, 0.85f, 0));
        Look.Part(model, "Shell", MeshShape.Sphere, new Vector3(2.1f, 1.3f, 2.6f), shell, new Vector3(0, 0.2f, -0.2f));
        Look.Part(model, "Crest", MeshShape.Box, new Vector3(0.08f, 0.1f, 2.3f), dark, new Vector3(0, 0.86f, -0.2f));
        Look.Part(model, "Head", MeshShape.Sphere, new Vector3(1.0f, 0.7f, 0.8f), dark, new Vector3(0, 0.1f, 1.25f));
        for (int side = -1; side <= 1; side += 2)
        {
            var horn = Look.Pivot(model, "Horn", new Vector3(0.3f * side, 0.25f, 1.55f), new Vector3(-20, side * 25, 0));
            Look.Part(horn, "Antler", MeshShape.Cone, new Vector3(0.22f, 1.2f, 0.22f), new Color(0.9f, 0.75f, 0.4f), new Vector3(0, 0, 0.5f), new Vector3(90, 0, 0));
            Look.Part(horn, "Tine", MeshShape.Cone, new Vector3(0.12f, 0.5f, 0.12f), new Color(0.9f, 0.75f, 0.4f), new Vector3(-0.2f * side, 0.1f, 0.6f), new Vector3(0, 0, side * 70));
            Look.Part(model, "Eye", MeshShape.Sphere, new Vector3(0.18f), new Color(1f, 0.85f, 0.1f), new Vector3(0.32f * side, 0.3f, 1.5f), unlit: true);
        }
        Legs(model, 3, 0.8f, 1.1f, dark, -0.3f, go.AddComponent<SpiderLegs>());
        st.deathBody = Hero.Remains(world, "StagKingHusk", shell, 2.4f, 5f);
        ai.bulletPrefab = Claw(world, "KingBite", popup, 5, 8, 1.5f, new Color(1f, 0.5f, 0.3f, 0.3f));
        AttackPoint(go, ai, new Vector3(0, 0.7f, 2f));
        ai.aimAtTarget = false;
        ai.approachDistance = 3f;
        ai.speed = 2.4f;
        ai.stability = true; // too heavy to be knocked about by a bite

        // Every few seconds, when the hero is close, the king rears up and stamps: a ring of shock in front of
        // him, shown first in red on the ground for as long as he winds up.
        var stamp = world.CreateTemplate("KingStamp");
        var sc = stamp.AddComponent<BulletStatusC>();
        sc.damage = 10;
        sc.damageMax = 14;
        sc.Popup = popup;
        sc.shooterTag = "Enemy";
        sc.flinch = true;
        var area = stamp.AddComponent<AreaDamageSkillC>();
        area.radius = 4.5f;
        area.delayPerHit = 10f;
        area.duration = 0.5f;
        var burst = stamp.AddComponent<ParticleBurst>();
        burst.color = new Color(1f, 0.55f, 0.2f);
        burst.radius = 4.5f;
        burst.count = 36;
        burst.duration = 0.5f;
        var ring = world.CreateTemplate("StampWarning");
        Look.Part(ring, "Ring", MeshShape.Cylinder, new Vector3(9f, 0.05f, 9f), new Color(1f, 0.15f, 0.1f, 0.35f), new Vector3(0, 0.05f, 2f), unlit: true);
        var skills = go.AddComponent<MonsterSkillC>();
        skills.skillDistance = 4.5f;
        skills.delay = 6f;
        skills.skillSet =
        [
            new MonsterSkillC.SkillSetting
            {
                skillName = "Stamp",
                skillPrefab = stamp,
                skillAnimation = go.GetComponent<Animation>()!.GetClip("attack"),
                castEffect = ring,
                castTime = 1.1f,
                delayTime = 0.5f,
            },
        ];
        return go;
    }
}

/// <summary>Beats a flyer's wings fast and evenly.</summary>
public sealed class WingFlap : Component
{
    public Transform?[] wings = [];
    public Vector3[] restEuler = [];
    public float beatsPerSecond = 9f;
    public float amplitude = 35f;
    float phase;

    protected override void Awake()
    {
        wings = DesignerData.List(this, wings, nameof(wings));
        restEuler = DesignerData.List(this, restEuler, nameof(restEuler));
    }

    protected override void LateUpdate()
    {
        phase += World.Time.DeltaTime * beatsPerSecond * MathF.Tau;
        if (phase > 1000f) phase -= MathF.Tau * 150f;
        float a = MathF.Sin(phase) * amplitude;
        for (int i = 0; i < wings.Length; i++)
        {
            var w = wings[i];
            if (w is null || !w) continue;
            var r = i < restEuler.Length ? restEuler[i] : Vector3.Zero;
            int side = i % 2 == 0 ? 1 : -1;
            w.LocalRotation = MathX.Euler(r.X, r.Y, r.Z + side * a);
        }
    }
}
