using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Level;
using Silkfang.Game.Movement;
using Silkfang.Game.Visuals;

namespace Silkfang.Game.Content;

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
/// The spider hero of content/templates/hero.yaml for scenes built in code: a copy of the "Spider" template with
/// its health bar and slider pointed at a HUD, and the parts it carries.
/// </summary>
public static class Hero
{
    public const string Name = "Spider";
    public const int WebSlot = 0;
    public const int VenomSlot = 1;

    /// <summary>Places the hero at <paramref name="at"/> (inside the scene batch).</summary>
    public static HeroParts Build(World world, Vector3 at, Transform? popup, UiImage? healthFill, UiSlider? healthSlider)
    {
        var template = ContentLibrary.For(world).Template(world, Name) ?? world.CreateTemplate(Name);
        var hero = world.Instantiate(template, at, Quaternion.Identity);
        var p = new HeroParts
        {
            hero = hero,
            status = hero.GetComponent<StatusC>()!,
            attack = hero.GetComponent<AttackTriggerC>()!,
            input = hero.GetComponent<PlayerInputControllerC>()!,
            motor = hero.GetComponent<CharacterMotorC>()!,
            power = hero.GetComponent<PAttackPower>()!,
            functions = hero.GetComponent<PlayerFunctions>()!,
            legs = hero.GetComponent<SpiderLegs>()!,
        };
        if (p.power is not null && healthFill is not null) p.power.PlayerHealthBar = healthFill;
        if (p.functions is not null) p.functions.sl = healthSlider;
        return p;
    }

    /// <summary>
    /// The spider's body under <paramref name="root"/> (a captive or a spiderling), scaled and coloured; its legs
    /// are laid when the copy is created, so the pivots come back empty.
    /// </summary>
    public static GameObject BuildModel(GameObject root, out Transform?[] legPivots, out Vector3[] restEuler, float scale = 1f,
        Color? shell = null, Color? stripe = null)
    {
        var world = root.World;
        var model = ContentLibrary.For(world).NewTemplate(world, "SpiderModel") ?? world.CreateTemplate("SpiderModel");
        if (!root.IsTemplate) model = world.Instantiate(model);
        model.Name = "Model";
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, 0.62f * scale, 0);
        model.Transform.LocalScale = new Vector3(scale);
        foreach (var part in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            string n = part.GameObject.Name;
            if (shell is { } body && n is "Abdomen" or "Thorax" or "Head") part.color = body;
            if (stripe is { } mark && n == "Stripe") part.color = mark;
        }
        var rig = model.GetComponent<SpiderLegRig>();
        if (rig is not null && stripe is { } joint) rig.jointColor = joint;
        legPivots = [];
        restEuler = [];
        return model;
    }

    /// <summary>Remains a fighter leaves: a flattened husk that fades away after <paramref name="life"/> seconds.</summary>
    public static GameObject Remains(World world, string name, Color color, float size, float life)
    {
        var t = ContentLibrary.For(world).NewTemplate(world, "SpiderCorpse") ?? world.CreateTemplate(name);
        t.Name = name;
        // The corpse of a spider 1.4 across, scaled to this size and tinted this colour.
        t.Transform.LocalScale = new Vector3(size / 1.4f);
        foreach (var part in t.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            part.color = new Color(color.r * (part.GameObject.Name == "Husk" ? 0.6f : 0.45f), color.g * (part.GameObject.Name == "Husk" ? 0.6f : 0.45f), color.b * (part.GameObject.Name == "Husk" ? 0.6f : 0.45f), 1f);
        var fade = t.GetComponent<FadeAway>();
        if (fade is not null) fade.life = life;
        var puff = t.GetComponent<ParticleBurst>();
        if (puff is not null) puff.radius = size;
        return t;
    }

    public static GameObject WebShot(World world, Transform? popup) => Armed(world, "SpiderWebShot", popup);
    public static GameObject VenomBurst(World world, Transform? popup) => Armed(world, "VenomBurst", popup);

    static GameObject Armed(World world, string name, Transform? popup)
    {
        var go = ContentLibrary.For(world).NewTemplate(world, name) ?? world.CreateTemplate(name);
        if (popup is not null) foreach (var c in go.GetComponentsInChildren<BulletStatusC>(includeInactive: true)) c.Popup = popup;
        return go;
    }
}
