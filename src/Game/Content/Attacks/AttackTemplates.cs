using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Content;

/// <summary>
/// The game's attack templates, built by code: one of each kind of hit volume, ready for the attack
/// controller, monsters, allies and skills to spawn and <see cref="BulletStatusC.Setting"/>. Every carrier is
/// the first component of its object, so its first-enabled step (the variance clamp) runs before the
/// volume components copy from it.
/// </summary>
public static class AttackTemplates
{
    /// <summary>The floating result text every carrier shows.</summary>
    public static GameObject Popup(World world)
    {
        var go = world.CreateTemplate("DamagePopup");
        var p = go.AddComponent<DamagePopupC>();
        p.fontStyle = GuiStyle.Text(26, Color.White);
        p.fontStyle.fontStyle = FontStyle.Bold;
        return go;
    }

    /// <summary>A short-lived spark left where a hit lands.</summary>
    public static GameObject HitSpark(World world, string name = "HitSpark", float life = 0.4f)
    {
        var go = world.CreateTemplate(name);
        Look(go, MeshShape.Sphere, 0.4f, new Color(1f, 0.9f, 0.4f, 0.8f));
        go.AddComponent<DestroyObjectC>().duration = life;
        return go;
    }

    static BulletStatusC Carrier(GameObject go, Transform popup, int damage, int damageMax)
    {
        var c = go.AddComponent<BulletStatusC>();
        c.damage = damage;
        c.damageMax = damageMax;
        c.Popup = popup;
        return c;
    }

    static void TriggerSphere(GameObject go, float radius)
    {
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = radius;
    }

    static void Body(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
    }

    static void Look(GameObject go, MeshShape shape, float size, Color color) =>
        MeshRenderer.Add(go, shape, new Vector3(size, size, size), color).unlit = true;

    /// <summary>The hero's sword swing: a volume in front of him for a fifth of a second, with criticals and flinch.</summary>
    public static GameObject Slash(World world, Transform popup, GameObject? hitEffect = null)
    {
        var go = world.CreateTemplate("Slash");
        var c = Carrier(go, popup, 10, 20);
        c.criticalChance = 15;
        c.flinch = true;
        c.hitEffect = hitEffect;
        TriggerSphere(go, 1.2f);
        Look(go, MeshShape.Sphere, 1.2f, new Color(1f, 1f, 1f, 0.25f));
        go.AddComponent<DestroyObjectC>().duration = 0.2f;
        return go;
    }

    /// <summary>A monster's bite: the same shape, fired with the side "Enemy" by its spawner.</summary>
    public static GameObject Bite(World world, Transform popup)
    {
        var go = world.CreateTemplate("Bite");
        var c = Carrier(go, popup, 5, 10);
        c.flinch = true;
        TriggerSphere(go, 1f);
        go.AddComponent<DestroyObjectC>().duration = 0.2f;
        return go;
    }

    /// <summary>A magic fire projectile that flies straight and bursts on walls.</summary>
    public static GameObject Fireball(World world, Transform popup, GameObject? hitEffect = null)
    {
        var go = world.CreateTemplate("Fireball");
        var c = Carrier(go, popup, 12, 20);
        c.AttackType = AtkType.Magic;
        c.element = Elementala.Fire;
        c.hitEffect = hitEffect;
        TriggerSphere(go, 0.4f);
        Look(go, MeshShape.Sphere, 0.5f, new Color(1f, 0.45f, 0.1f));
        Body(go);
        var mover = go.AddComponent<BulletShotC>();
        mover.Speed = 20f;
        mover.duration = 1.5f;
        return go;
    }

    /// <summary>A bomb: flies like a fireball and explodes once, on its first hit or on a wall.</summary>
    public static GameObject Bomb(World world, Transform popup, GameObject? blast = null)
    {
        var go = world.CreateTemplate("Bomb");
        var c = Carrier(go, popup, 15, 25);
        c.bombHitSetting = new BombHit { enable = true, bombEffect = blast, bombRadius = 4f };
        TriggerSphere(go, 0.4f);
        Look(go, MeshShape.Sphere, 0.5f, new Color(0.15f, 0.15f, 0.15f));
        Body(go);
        var mover = go.AddComponent<BulletShotC>();
        mover.Speed = 15f;
        mover.duration = 2f;
        return go;
    }

    /// <summary>An orb that hangs in the air for a moment, then shoots forward.</summary>
    public static GameObject DelayedOrb(World world, Transform popup)
    {
        var go = world.CreateTemplate("DelayedOrb");
        var c = Carrier(go, popup, 10, 20);
        c.AttackType = AtkType.Magic;
        c.element = Elementala.Lightning;
        TriggerSphere(go, 0.5f);
        Look(go, MeshShape.Sphere, 0.6f, new Color(0.4f, 0.9f, 1f));
        Body(go);
        var mover = go.AddComponent<DelayBulletMove>();
        mover.delay = 0.5f;
        mover.duration = 1f;
        mover.speed = 18f;
        return go;
    }

    /// <summary>An aura that rides on its caster and hurts everything it passes through.</summary>
    public static GameObject SwordAura(World world, Transform popup)
    {
        var go = world.CreateTemplate("SwordAura");
        var c = Carrier(go, popup, 8, 12);
        c.penetrate = true;
        TriggerSphere(go, 2f);
        Look(go, MeshShape.Sphere, 2f, new Color(0.7f, 0.8f, 1f, 0.3f));
        var ride = go.AddComponent<BulletSetParentC>();
        ride.duration = 1f;
        ride.penetrate = true;
        return go;
    }

    /// <summary>The falling rock of the meteor rain.</summary>
    public static GameObject Meteor(World world, Transform popup)
    {
        var meteor = world.CreateTemplate("Meteor");
        var mc = Carrier(meteor, popup, 10, 15);
        mc.AttackType = AtkType.Magic;
        mc.element = Elementala.Fire;
        TriggerSphere(meteor, 0.8f);
        Look(meteor, MeshShape.Sphere, 1f, new Color(0.8f, 0.25f, 0.05f));
        Body(meteor);
        var fall = meteor.AddComponent<BulletShotC>();
        fall.relativeDirection = new Vector3(0, -1, 0);
        fall.Speed = 12f;
        fall.duration = 1.2f;
        return meteor;
    }

    /// <summary>Meteor rain: three meteors drop one after another from points above the target area.</summary>
    public static GameObject MeteorRain(World world, Transform popup, GameObject? meteor = null)
    {
        meteor ??= Meteor(world, popup);
        var go = world.CreateTemplate("MeteorRain");
        Carrier(go, popup, 0, 0);
        var spawner = go.AddComponent<BulletMultipleSpawnC>();
        spawner.spawnPrefab = meteor;
        spawner.randomSpawnPoint = new Transform?[3];
        for (int i = 0; i < 3; i++)
        {
            var point = world.CreateTemplate("MeteorPoint" + i);
            point.Transform.SetParent(go.Transform, false);
            point.Transform.LocalPosition = new Vector3((i - 1) * 2.5f, 8f, 4f);
            spawner.randomSpawnPoint[i] = point.Transform;
        }
        return go;
    }

    /// <summary>A poison cloud: pulses damage around itself every second and may poison whoever it hurts.</summary>
    public static GameObject PoisonCloud(World world, Transform popup)
    {
        var go = world.CreateTemplate("PoisonCloud");
        var c = Carrier(go, popup, 5, 10);
        c.AttackType = AtkType.Magic;
        c.variance = 10;
        var area = go.AddComponent<AreaDamageSkillC>();
        area.radius = 5f;
        area.delayPerHit = 1f;
        area.duration = 3.1f;
        var poison = go.AddComponent<AbnormalStatAttackC>();
        poison.inflictStatus = AbnormalStatAttackC.AbStat.Poison;
        poison.chance = 40;
        poison.statusDuration = 4f;
        return go;
    }

    /// <summary>A heal that also grants the attack buff (brave) to the caster.</summary>
    public static GameObject HealBrave(World world, Transform popup, GameObject? glow = null)
    {
        var go = world.CreateTemplate("HealBrave");
        Carrier(go, popup, 0, 0);
        var heal = go.AddComponent<HealingSkillC>();
        heal.hpRestore = 40;
        heal.variance = 10;
        heal.Popup = popup;
        heal.hitEffect = glow;
        heal.buffs = HealingSkillC.buff.Brave;
        heal.statusAmount = 10;
        heal.statusDuration = 8f;
        return go;
    }

    /// <summary>The web shot: a slow projectile that wraps the fighter it hits in a web.</summary>
    public static GameObject WebShot(World world, Transform popup)
    {
        var go = world.CreateTemplate("WebShot");
        Carrier(go, popup, 1, 3);
        TriggerSphere(go, 0.5f);
        Look(go, MeshShape.Sphere, 0.5f, new Color(0.95f, 0.95f, 0.95f));
        Body(go);
        var mover = go.AddComponent<BulletShotC>();
        mover.Speed = 14f;
        mover.duration = 1.5f;
        var web = go.AddComponent<AbnormalStatAttackC>();
        web.inflictStatus = AbnormalStatAttackC.AbStat.WebbedUp;
        web.chance = 100;
        web.statusDuration = 3f;
        return go;
    }

    /// <summary>A hook that drags its catch back to the caster. Its carrier penetrates so the catch does not end it.</summary>
    public static GameObject HookShot(World world, Transform popup, string pullAnimation = "")
    {
        var go = world.CreateTemplate("HookShot");
        var c = Carrier(go, popup, 1, 3);
        c.penetrate = true;
        TriggerSphere(go, 0.5f);
        Look(go, MeshShape.Cone, 0.4f, new Color(0.6f, 0.6f, 0.65f));
        Body(go);
        var hook = go.AddComponent<Hook>();
        hook.speed = 20f;
        hook.duration = 1f;
        hook.hookDuration = 3f;
        hook.pullAnimation = pullAnimation;
        return go;
    }

    /// <summary>The turret's bolt.</summary>
    public static GameObject TurretBolt(World world, Transform popup)
    {
        var go = world.CreateTemplate("TurretBolt");
        Carrier(go, popup, 4, 8);
        TriggerSphere(go, 0.3f);
        Look(go, MeshShape.Sphere, 0.25f, new Color(1f, 0.95f, 0.3f));
        Body(go);
        var mover = go.AddComponent<BulletShotC>();
        mover.Speed = 30f;
        mover.duration = 1f;
        return go;
    }

    /// <summary>
    /// A turret: thrown forward, it settles, then fires bursts of <paramref name="shot"/> (the turret bolt when
    /// not given) at the nearest target for ten seconds. Its own carrier penetrates so that contact does not
    /// spend it; with no weapon roll of its own it strikes what it flies through with the caster's bare power.
    /// </summary>
    public static GameObject Turret(World world, Transform popup, GameObject? shot = null, GameObject? vanish = null)
    {
        shot ??= TurretBolt(world, popup);
        var go = world.CreateTemplate("Turret");
        var c = Carrier(go, popup, 0, 0);
        c.penetrate = true;
        TriggerSphere(go, 0.6f);
        Look(go, MeshShape.Box, 0.8f, new Color(0.45f, 0.5f, 0.55f));
        Body(go);
        var turret = go.AddComponent<TurretC>();
        turret.bullet1 = shot;
        turret.destroyEffect = vanish;
        turret.speed = 10f;
        turret.startDelay = 0.5f;
        return go;
    }

    /// <summary>A lava pool or spike bed: hurts the hero every time he steps in.</summary>
    public static GameObject Hazard(World world, int damage = 50, Vector3? size = null)
    {
        var go = world.CreateTemplate("Hazard");
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size ?? new Vector3(3, 0.5f, 3);
        MeshRenderer.Add(go, MeshShape.Box, box.size, new Color(1f, 0.3f, 0.05f)).unlit = true;
        go.AddComponent<DamageAreaC>().damage = damage;
        return go;
    }

    /// <summary>A mine: the hero bumps it, it bangs, its blast child shows and its body hides.</summary>
    public static GameObject Mine(World world)
    {
        var go = world.CreateTemplate("Mine");
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.3f, 0.8f);
        MeshRenderer.Add(go, MeshShape.Cylinder, new Vector3(0.8f, 0.3f, 0.8f), new Color(0.25f, 0.25f, 0.2f));
        var bang = go.AddComponent<AudioSource>();
        bang.playOnAwake = false;
        bang.clip = AudioClip.Noise("MineBang", 0.6f, 0.6f);
        go.AddComponent<Explosion>();
        var blast = world.CreateTemplate("MineBlast");
        blast.Transform.SetParent(go.Transform, false);
        blast.SetActive(false);
        Look(blast, MeshShape.Sphere, 3f, new Color(1f, 0.55f, 0.1f, 0.7f));
        // The blast stands upright however the mine was laid.
        blast.AddComponent<AutoSetRotation>();
        blast.AddComponent<DestroyObjectC>().duration = 1f;
        return go;
    }

    /// <summary>A piece of debris flung backwards once, gone after two seconds.</summary>
    public static GameObject Debris(World world)
    {
        var go = world.CreateTemplate("Debris");
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        MeshRenderer.Add(go, MeshShape.Box, new Vector3(0.3f, 0.3f, 0.3f), new Color(0.5f, 0.4f, 0.3f));
        go.AddComponent<Rigidbody>().mass = 2f;
        go.AddComponent<AutoAddForce>().force = 300f;
        go.AddComponent<DestroyObjectC>().duration = 2f;
        return go;
    }

    /// <summary>Remains a monster leaves: experience for the hero, then they fade.</summary>
    public static GameObject Remains(World world, int expGain = 20)
    {
        var go = world.CreateTemplate("Remains");
        go.AddComponent<GainEXPC>().expGain = expGain;
        go.AddComponent<DestroyObjectC>().duration = 3f;
        return go;
    }
    /// <summary>
    /// A split shot: a fireball flanked by two embers that fly with it. The embers' carriers take the main
    /// shot's rolled damage and side, so one Setting on the main shot arms all three.
    /// </summary>
    public static GameObject SplitShot(World world, Transform popup)
    {
        var go = Fireball(world, popup);
        go.Name = "SplitShot";
        for (int i = 0; i < 2; i++)
        {
            var ember = world.CreateTemplate("Ember" + i);
            ember.Transform.SetParent(go.Transform, false);
            ember.Transform.LocalPosition = new Vector3(i == 0 ? -1.2f : 1.2f, 0, -0.5f);
            Carrier(ember, popup, 0, 0);
            TriggerSphere(ember, 0.3f);
            Look(ember, MeshShape.Sphere, 0.3f, new Color(1f, 0.7f, 0.2f));
            ember.AddComponent<BulletChildGetDamageC>().master = go;
        }
        return go;
    }

    /// <summary>A floating crystal that spins and bobs (pickups and decorations).</summary>
    public static GameObject FloatingCrystal(World world)
    {
        var go = world.CreateTemplate("FloatingCrystal");
        MeshRenderer.Add(go, MeshShape.Cone, new Vector3(0.5f, 0.8f, 0.5f), new Color(0.5f, 0.8f, 1f));
        go.AddComponent<RotateObjectC>().rotateY = 90f;
        var bob = go.AddComponent<UpDownObjectC>();
        bob.moveY = 0.5f;
        bob.duration = 1f;
        return go;
    }

    /// <summary>A light that leaves its parent, follows scene loads and goes out with the hero.</summary>
    public static GameObject HeroLight(World world)
    {
        var go = world.CreateTemplate("HeroLight");
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 12f;
        go.AddComponent<Unparent>();
        return go;
    }
}
