/*
 * Gives out attack templates loaded by name from the content library, then overrides some of their
 * fields. New does the loading, and Armed adds the popup on top of it for templates that carry
 * damage. The other methods pick a name and set what their arguments cover, looking each component
 * up first and skipping the override when the template has none. Nothing is cached here, so each
 * call asks the library for a new template.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Content;

/// <summary>
/// The attack templates of content/templates/attacks.yaml for code that spawns them (tests, benchmarks, scenes
/// built in code): each call builds a fresh template from its file, with the popup, effects and numbers given
/// here in place of the file's.
/// </summary>
public static class AttackTemplates
{
    /// <summary>
    /// Does not return null: an unknown name is logged and gives an empty template. Such a template
    /// has no components, so the overrides in the callers are skipped and the log line is the sign
    /// that something is missing.
    /// </summary>
    static GameObject New(World world, string name)
    {
        var go = ContentLibrary.For(world).NewTemplate(world, name);
        if (go is not null) return go;
        world.Log.Write($"Content: no template named \"{name}\"; an empty one stands in");
        return world.CreateTemplate(name);
    }

    static GameObject Armed(World world, string name, Transform popup, GameObject? hitEffect = null)
    {
        var go = New(world, name);
        // Children and inactive objects are included, so a carrier on a part that starts hidden
        // gets its popup too.
        foreach (var c in go.GetComponentsInChildren<BulletStatusC>(includeInactive: true))
        {
            c.Popup = popup;
            // Only the root's carrier takes the given effect; child carriers keep theirs. A null
            // leaves the file's effect in place.
            if (hitEffect is not null && c.GameObject == go) c.hitEffect = hitEffect;
        }
        return go;
    }

    /// <summary>The floating result text every carrier shows.</summary>
    public static GameObject Popup(World world) => New(world, "DamagePopup");

    /// <summary>A short-lived spark left where a hit lands.</summary>
    public static GameObject HitSpark(World world, string name = "HitSpark", float life = 0.4f)
    {
        // The lookup name is fixed; the name argument only relabels the result, so any label works
        // without an entry in the file.
        var go = New(world, "HitSpark");
        go.Name = name;
        var end = go.GetComponent<DestroyObjectC>();
        if (end is not null) end.duration = life;
        return go;
    }

    public static GameObject Slash(World world, Transform popup, GameObject? hitEffect = null) => Armed(world, "Slash", popup, hitEffect);
    /// <summary>
    /// Takes no hit effect, so the file's own stays, as with the other one-line methods that pass
    /// only a popup.
    /// </summary>
    public static GameObject Bite(World world, Transform popup) => Armed(world, "Bite", popup);
    public static GameObject Fireball(World world, Transform popup, GameObject? hitEffect = null) => Armed(world, "Fireball", popup, hitEffect);

    public static GameObject Bomb(World world, Transform popup, GameObject? blast = null)
    {
        var go = Armed(world, "Bomb", popup);
        var c = go.GetComponent<BulletStatusC>();
        // Assigned even when null, unlike the hit effect in Armed: a call without a blast clears
        // the one from the file.
        if (c is not null) c.bombHitSetting.bombEffect = blast;
        return go;
    }

    public static GameObject DelayedOrb(World world, Transform popup) => Armed(world, "DelayedOrb", popup);
    public static GameObject SwordAura(World world, Transform popup) => Armed(world, "SwordAura", popup);
    public static GameObject Meteor(World world, Transform popup) => Armed(world, "Meteor", popup);

    /// <summary>Meteor rain dropping <paramref name="meteor"/> (the file's meteor when not given).</summary>
    public static GameObject MeteorRain(World world, Transform popup, GameObject? meteor = null)
    {
        var go = Armed(world, "MeteorRain", popup);
        var spawner = go.GetComponent<BulletMultipleSpawnC>();
        // The meteor is a separate template that Armed does not reach through the rain, so the
        // default one is armed here with the same popup. A meteor passed in is used as it is.
        if (spawner is not null) spawner.spawnPrefab = meteor ?? Meteor(world, popup);
        return go;
    }

    public static GameObject PoisonCloud(World world, Transform popup) => Armed(world, "PoisonCloud", popup);

    public static GameObject HealBrave(World world, Transform popup, GameObject? glow = null)
    {
        var go = Armed(world, "HealBrave", popup);
        var heal = go.GetComponent<HealingSkillC>();
        if (heal is not null)
        {
            // The healing component has a popup field of its own, which Armed does not fill
            // because it only visits BulletStatusC.
            heal.Popup = popup;
            heal.hitEffect = glow;
        }
        return go;
    }

    public static GameObject WebShot(World world, Transform popup) => Armed(world, "WebShot", popup);

    public static GameObject HookShot(World world, Transform popup, string pullAnimation = "")
    {
        var go = Armed(world, "HookShot", popup);
        var hook = go.GetComponent<Hook>();
        // The default empty string is written too, so leaving the argument out replaces the file's
        // animation name.
        if (hook is not null) hook.pullAnimation = pullAnimation;
        return go;
    }

    public static GameObject TurretBolt(World world, Transform popup) => Armed(world, "TurretBolt", popup);

    public static GameObject Turret(World world, Transform popup, GameObject? shot = null, GameObject? vanish = null)
    {
        var go = Armed(world, "Turret", popup);
        var turret = go.GetComponent<TurretC>();
        if (turret is not null)
        {
            // A shot passed in must already have its popup; only the default bolt is given one
            // here.
            turret.bullet1 = shot ?? TurretBolt(world, popup);
            // Written even when null, so without the argument the file's effect is removed.
            turret.destroyEffect = vanish;
        }
        return go;
    }

    public static GameObject Hazard(World world, int damage = 50, Vector3? size = null)
    {
        var go = New(world, "Hazard");
        var area = go.GetComponent<DamageAreaC>();
        // Leaving the argument out still replaces the file's damage, with 50.
        if (area is not null) area.damage = damage;
        // Collider and mesh take the same size, so the area that hurts matches the area seen. With
        // no size given, both keep the file's.
        if (size is { } s)
        {
            var box = go.GetComponent<BoxCollider>();
            if (box is not null) box.size = s;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr is not null) mr.size = s;
        }
        return go;
    }

    /// <summary>
    /// Comes through New rather than Armed, so no popup is set on it.
    /// </summary>
    public static GameObject Mine(World world) => New(world, "Mine");
    public static GameObject Debris(World world) => New(world, "Debris");

    public static GameObject Remains(World world, int expGain = 20)
    {
        var go = New(world, "Remains");
        var exp = go.GetComponent<GainEXPC>();
        // The file's experience value is replaced on each call, by 20 when none is given.
        if (exp is not null) exp.expGain = expGain;
        return go;
    }

    public static GameObject SplitShot(World world, Transform popup) => Armed(world, "SplitShot", popup);
    public static GameObject FloatingCrystal(World world) => New(world, "FloatingCrystal");
    public static GameObject HeroLight(World world) => New(world, "HeroLight");
}
