/*
 * Builds the spider's skills entirely in code: Build creates a database object, paints an icon
 * pair per skill, makes the template objects the skills spawn, and fills a table of SkillSetting
 * records. The id constants tie it together, since one number picks the icon painter, the slot in
 * the icon array and the slot in the skill table. The template builders only assemble and
 * configure components; what happens on a hit is left to those components. Icons come from painter
 * functions that map a point to a colour, which MakeIcon runs through Frame for each pixel, once
 * in colour and once greyed with a padlock on top.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Content;

/// <summary>
/// The spider's skill catalogue: the web shot and the venom burst of the shipped levels, and six more that
/// the skill tree unlocks: a silk shield, a poison fang, a leaping strike, a web trap, a healing cocoon and a
/// brood of spiderlings. Each skill has its own icon, drawn here from a few shapes.
/// </summary>
public static class SpiderSkills
{
    /// <summary>
    /// These values are array indexes as well as names: data.skill and icons are both laid out by
    /// them, so a new id needs a painter in MakeIcon, a larger icon array and an entry at the same
    /// position in the skill list.
    /// </summary>
    public const int WebShot = 1, VenomBurst = 2, SilkShield = 3, PoisonFang = 4, LeapingStrike = 5, HealingCocoon = 6, Spiderlings = 7, WebTrap = 8;

    /// <summary>A skill's picture for both interfaces, and its greyed, locked form for the tree.</summary>
    public sealed record Icon(Texture texture, Sprite sprite, Sprite locked);

    /// <summary>The catalogue's database object, its records and the icons, by skill id.</summary>
    public sealed class Catalogue
    {
        public GameObject database = null!;
        public SkillDataC data = null!;
        /// <summary>
        /// Indexed by skill id. Slot 0 stays null because ids start at 1, so a loop over the array
        /// must begin at 1.
        /// </summary>
        public Icon[] icons = [];
    }

    /// <summary>
    /// Works from the inside out: icons first, because the Skill helper reads icons[id], then the
    /// leap with its second blow, then the table. Each call makes fresh textures, templates and a
    /// database object, so callers should keep the returned Catalogue rather than build again for a
    /// lookup.
    /// </summary>
    public static Catalogue Build(World world, Transform popup)
    {
        var cast = new AnimationClip("cast", 0.6f, PoseKind.Cast, WrapMode.Once);
        var bite = AnimationClip.Attack("bite3", 0.5f);
        var db = world.CreateObject("SpiderSkillDatabase");
        var data = db.AddComponent<SkillDataC>();
        var icons = new Icon[9];
        for (int i = 1; i < icons.Length; i++) icons[i] = MakeIcon(i);

        // Fills one record from the values that differ between skills. The defaults describe a
        // skill cast standing still and spawned from the player; the aimed ones override spawn
        // with AtMouse, and the shield and the melee skills override body. The numbers inside the
        // description texts are plain words, so they must be edited by hand when a template's
        // values change.
        SkillSetting Skill(int id, string name, string text, Transform prefab, int mana, int coolDown, float castTime, float delay,
            AnimationClip clip, whileAtk body = whileAtk.Immobile, BSpawnType spawn = BSpawnType.FromPlayer) => new()
        {
            skillName = name,
            description = text,
            icon = icons[id].texture,
            iconSprite = icons[id].sprite,
            skillPrefab = prefab,
            skillAnimation = clip,
            manaCost = mana,
            coolDown = coolDown,
            castTime = castTime,
            skillDelay = delay,
            whileAttack = body,
            skillSpawn = spawn,
            soundEffect = Sounds.WebCast,
        };

        // The leap is built apart from the list because its second blow is added to the finished
        // record. That blow has its own template, stronger and wider than the first: 10 to 16
        // damage at size 3.2 against 8 to 12 at size 2.2.
        var leapFollow = LeapSlam(world, popup, "LeapFinish", 10, 16, 3.2f);
        var leap = Skill(LeapingStrike, "Leaping Strike", "Lunges at the foe ahead and strikes twice; the second blow knocks back.",
            LeapSlam(world, popup, "LeapStrike", 8, 12, 2.2f).Transform, 25, 8, 0.2f, 0.1f, bite, whileAtk.MeleeFwd);
        leap.multipleHit = [new SkillAdditionHit { skillPrefab = leapFollow.Transform, skillAnimation = bite, castTime = 0.25f, skillDelay = 0.2f, soundEffect = Sounds.QuakeCast }];

        // Order matters here: position in the list must equal the skill id. The costless blank
        // entry holds index 0, so WebShot lands at 1 and WebTrap at 8; inserting or swapping an
        // entry would give skills each other's ids.
        data.skill =
        [
            new SkillSetting { manaCost = 0, coolDown = 0 },
            Skill(WebShot, "Web Shot", "A sticky web that holds a foe in place for three seconds.", Hero.WebShot(world, popup).Transform, 10, 3, 0.25f, 0.1f, cast),
            Skill(VenomBurst, "Venom Burst", "Venom bursts from the ground on the aimed spot, hurting everything around it.",
                Hero.VenomBurst(world, popup).Transform, 30, 6, 0.4f, 0.2f, cast, spawn: BSpawnType.AtMouse),
            Skill(SilkShield, "Silk Shield", "Wraps the spider in silk: defence +12 for ten seconds.", SilkShieldVolume(world, popup).Transform, 20, 14, 0.2f, 0.1f, cast, whileAtk.WalkFree),
            Skill(PoisonFang, "Poison Fang", "A venomous bite that poisons the foe for six seconds.", PoisonFangVolume(world, popup).Transform, 15, 5, 0.15f, 0.15f, bite, whileAtk.MeleeFwd),
            leap,
            Skill(HealingCocoon, "Healing Cocoon", "Spins a cocoon that restores about 45 health and guards against magic.", CocoonVolume(world, popup).Transform, 35, 16, 0.5f, 0.3f, cast),
            Skill(Spiderlings, "Spiderlings", "Hatches a spiderling that follows the spider and bites its foes.", BroodVolume(world, popup).Transform, 40, 20, 0.5f, 0.2f, cast),
            Skill(WebTrap, "Web Trap", "Lays a web on the aimed spot: foes that walk in are stuck and stung.", TrapVolume(world, popup).Transform, 20, 10, 0.3f, 0.2f, cast, spawn: BSpawnType.AtMouse),
        ];
        return new Catalogue { database = db, data = data, icons = icons };
    }

    // ------------------------------------------------------------------ what each skill spawns

    static GameObject SilkShieldVolume(World world, Transform popup)
    {
        var go = world.CreateTemplate("SilkShield");
        go.AddComponent<BulletStatusC>().Popup = popup;
        var heal = go.AddComponent<HealingSkillC>();
        heal.hpRestore = 0;
        heal.buffs = HealingSkillC.buff.Barrier;
        heal.statusAmount = 12;
        heal.statusDuration = 10f;
        heal.Popup = popup;
        heal.hitEffect = Glow(world, "SilkGlow", new Color(0.92f, 0.95f, 1f), 1.6f);
        return go;
    }

    /// <summary>
    /// Heals around 45, with variance 10, and adds a MagicBarrier of 8 for 8 seconds. The heal
    /// amount is also quoted in the skill's description.
    /// </summary>
    static GameObject CocoonVolume(World world, Transform popup)
    {
        var go = world.CreateTemplate("HealingCocoon");
        go.AddComponent<BulletStatusC>().Popup = popup;
        var heal = go.AddComponent<HealingSkillC>();
        heal.hpRestore = 45;
        heal.variance = 10;
        heal.buffs = HealingSkillC.buff.MagicBarrier;
        heal.statusAmount = 8;
        heal.statusDuration = 8f;
        heal.Popup = popup;
        heal.hitEffect = Glow(world, "CocoonGlow", new Color(0.55f, 1f, 0.6f), 1.4f);
        return go;
    }

    /// <summary>
    /// A short-lived trigger sphere that carries both the bite's damage and the poison. The volume
    /// lasts only 0.25 seconds, while the poison is given its own duration of 6 seconds, so the two
    /// can be tuned apart.
    /// </summary>
    static GameObject PoisonFangVolume(World world, Transform popup)
    {
        var go = world.CreateTemplate("PoisonFang");
        var c = go.AddComponent<BulletStatusC>();
        c.damage = 6;
        c.damageMax = 9;
        c.Popup = popup;
        c.flinch = true;
        c.hitEffect = AttackTemplates.HitSpark(world, "FangSpark", 0.4f);
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 1.1f;
        MeshRenderer.Add(go, MeshShape.Sphere, new Vector3(1f), new Color(0.6f, 1f, 0.3f, 0.3f)).unlit = true;
        var poison = go.AddComponent<AbnormalStatAttackC>();
        poison.inflictStatus = AbnormalStatAttackC.AbStat.Poison;
        poison.chance = 100;
        poison.statusDuration = 6f;
        go.AddComponent<DestroyObjectC>().duration = 0.25f;
        return go;
    }

    /// <summary>
    /// Shared by both blows of the leap, with the name also prefixing the spark template. The
    /// radius argument is really the disc's full width: it scales the cylinder directly and is
    /// halved for the trigger, so 2.2 gives a trigger radius of 1.1.
    /// </summary>
    static GameObject LeapSlam(World world, Transform popup, string name, int damage, int damageMax, float radius)
    {
        var go = world.CreateTemplate(name);
        var c = go.AddComponent<BulletStatusC>();
        c.damage = damage;
        c.damageMax = damageMax;
        c.Popup = popup;
        c.flinch = true;
        c.penetrate = true;
        c.hitEffect = AttackTemplates.HitSpark(world, name + "Spark", 0.4f);
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = radius * 0.5f;
        MeshRenderer.Add(go, MeshShape.Cylinder, new Vector3(radius, 0.1f, radius), new Color(1f, 0.7f, 0.3f, 0.35f)).unlit = true;
        go.AddComponent<DestroyObjectC>().duration = 0.3f;
        return go;
    }

    /// <summary>
    /// The spawned object is only a carrier: its SpawnPetC holds the spiderling template, and
    /// additionY is a small height offset of 0.1.
    /// </summary>
    static GameObject BroodVolume(World world, Transform popup)
    {
        var go = world.CreateTemplate("SpiderlingHatch");
        go.AddComponent<BulletStatusC>().Popup = popup;
        var spawn = go.AddComponent<SpawnPetC>();
        spawn.petPrefab = Spiderling(world, popup);
        spawn.additionY = 0.1f;
        return go;
    }

    /// <summary>
    /// Puts together a complete small fighter: body, stats, animations, model, companion AI, the
    /// strike it attacks with and the remains it leaves.
    /// </summary>
    static GameObject Spiderling(World world, Transform popup)
    {
        var go = world.CreateTemplate("Spiderling");
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.3f;
        cc.height = 0.5f;
        // Half the height, so the bottom of the controller sits at the object's origin.
        cc.center = new Vector3(0, 0.25f, 0);
        var st = go.AddComponent<StatusC>();
        st.characterName = "Spiderling";
        st.maxHealth = 40;
        st.health = 40;
        st.atk = 4;
        var anim = go.AddComponent<Animation>();
        var idle = AnimationClip.Idle("idle", 1.2f);
        var run = AnimationClip.Run("run", 0.4f);
        var nip = AnimationClip.Attack("nip", 0.3f);
        // The AI below is handed these same clip objects, so a clip added there should be
        // registered here too.
        anim.AddClip(idle);
        anim.AddClip(run);
        anim.AddClip(nip);
        anim.clip = idle;
        Hero.BuildModel(go, out _, out _, 0.4f, new Color(0.3f, 0.22f, 0.35f), new Color(0.6f, 0.9f, 1f));
        var ai = go.AddComponent<AIfriendC>();
        ai.movingAnimation = run;
        ai.idleAnimation = idle;
        ai.attackAnimation = [nip];
        ai.speed = 6f;
        ai.approachDistance = 1.2f;
        // The nip's damage lives in a template of its own, which the AI holds as attackPrefab. It
        // lasts 0.2 seconds, inside the 0.3 second nip animation.
        var strike = world.CreateTemplate("SpiderlingNip");
        var c = strike.AddComponent<BulletStatusC>();
        c.damage = 3;
        c.damageMax = 5;
        c.Popup = popup;
        var col = strike.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.6f;
        strike.AddComponent<DestroyObjectC>().duration = 0.2f;
        ai.attackPrefab = strike;
        st.deathBody = Hero.Remains(world, "SpiderlingHusk", new Color(0.3f, 0.22f, 0.35f), 0.5f, 3f);
        return go;
    }

    /// <summary>
    /// Pairs area damage, set to a radius of 2.5, one second per hit and nine seconds in all, with
    /// a web status of 2.5 seconds. The visible disc and threads are 5 wide to match that radius,
    /// so change them together.
    /// </summary>
    static GameObject TrapVolume(World world, Transform popup)
    {
        var go = world.CreateTemplate("WebTrap");
        var c = go.AddComponent<BulletStatusC>();
        c.damage = 2;
        c.damageMax = 4;
        c.Popup = popup;
        var area = go.AddComponent<AreaDamageSkillC>();
        area.radius = 2.5f;
        area.delayPerHit = 1f;
        area.duration = 9f;
        var web = go.AddComponent<AbnormalStatAttackC>();
        web.inflictStatus = AbnormalStatAttackC.AbStat.WebbedUp;
        web.chance = 100;
        web.statusDuration = 2.5f;
        MeshRenderer.Add(go, MeshShape.Cylinder, new Vector3(5f, 0.04f, 5f), new Color(0.95f, 0.95f, 1f, 0.35f), new Vector3(0, 0.03f, 0)).unlit = true;
        // Each thread spans the full width through the centre, so four of them turned by 0, 45, 90
        // and 135 degrees look like eight spokes.
        for (int i = 0; i < 4; i++)
        {
            var strand = Look.Pivot(go, "Strand", new Vector3(0, 0.05f, 0), new Vector3(0, i * 45f, 0));
            Look.Part(strand, "Thread", MeshShape.Box, new Vector3(5f, 0.02f, 0.05f), new Color(1f, 1f, 1f, 0.8f), Vector3.Zero, unlit: true);
        }
        return go;
    }

    static GameObject Glow(World world, string name, Color color, float size)
    {
        var go = world.CreateTemplate(name);
        var burst = go.AddComponent<ParticleBurst>();
        burst.color = color;
        burst.count = 30;
        burst.radius = size;
        burst.duration = 0.9f;
        burst.size = 0.16f;
        // Slightly longer than the 0.9 second burst, so the object outlives its particles.
        go.AddComponent<DestroyObjectC>().duration = 1f;
        return go;
    }

    // ------------------------------------------------------------------ icons

    const int IconSize = 64;

    /// <summary>
    /// The default arm paints WebTrap, but it also catches an id with no arm of its own, so a new
    /// skill without a painter would silently show the trap picture.
    /// </summary>
    static Icon MakeIcon(int id)
    {
        Func<float, float, Color> paint = id switch
        {
            WebShot => Web(new Color(0.95f, 0.95f, 1f), new Color(0.25f, 0.3f, 0.55f)),
            VenomBurst => Drops(new Color(0.45f, 0.95f, 0.25f), new Color(0.15f, 0.3f, 0.12f)),
            SilkShield => Shield(new Color(0.85f, 0.9f, 1f), new Color(0.2f, 0.35f, 0.6f)),
            PoisonFang => Fangs(new Color(0.95f, 0.92f, 0.8f), new Color(0.45f, 0.1f, 0.35f), new Color(0.5f, 1f, 0.3f)),
            LeapingStrike => Arrow(new Color(1f, 0.7f, 0.2f), new Color(0.45f, 0.2f, 0.1f)),
            HealingCocoon => Cocoon(new Color(0.95f, 0.95f, 0.88f), new Color(0.15f, 0.45f, 0.25f), new Color(1f, 0.3f, 0.3f)),
            Spiderlings => Brood(new Color(0.75f, 0.55f, 0.95f), new Color(0.2f, 0.15f, 0.3f)),
            _ => Trap(new Color(0.95f, 0.95f, 1f), new Color(0.4f, 0.35f, 0.25f)),
        };
        var tex = Texture.Generate("SkillIcon" + id, IconSize, IconSize, (x, y) => Frame(paint, x, y));
        var grey = Texture.Generate("SkillIconLocked" + id, IconSize, IconSize, (x, y) =>
        {
            var c = Frame(paint, x, y);
            // A weighted brightness, dimmed to 45 percent: white gives 0.45, and the silk colour
            // (0.95, 0.95, 1) gives 0.96 × 0.45 = 0.432. Alpha is kept so the clear corners stay
            // clear.
            float l = (c.r * 0.3f + c.g * 0.5f + c.b * 0.2f) * 0.45f;
            var g = new Color(l, l, l * 1.05f, c.a);
            return Padlock(x, y) ? new Color(0.85f, 0.8f, 0.55f) : g;
        });
        return new Icon(tex, new Sprite(tex, null, tex.Name), new Sprite(grey, null, grey.Name));
    }

    /// <summary>A rounded square with a rim around the picture; (u, v) run from -1 to 1 across it.</summary>
    static Color Frame(Func<float, float, Color> paint, int x, int y)
    {
        // Samples at pixel centres, so x from 0 to 63 gives u from about -0.984 to 0.984. Pixels 0
        // to 2 and 61 to 63 pass 0.9 and form a rim three pixels thick.
        float u = (x + 0.5f) / IconSize * 2f - 1f, v = (y + 0.5f) / IconSize * 2f - 1f;
        // The product is nonzero only where both axes pass 0.8, which rounds the corners: pixel
        // (0, 0) gives 0.184 × 0.184 = 0.034, above 0.012, so it is clear, while the middle of an
        // edge gives 0.
        float corner = MathF.Max(0, MathF.Abs(u) - 0.8f) * MathF.Max(0, MathF.Abs(v) - 0.8f);
        if (MathF.Abs(u) > 0.99f || MathF.Abs(v) > 0.99f || corner > 0.012f) return Color.Clear;
        if (MathF.Abs(u) > 0.9f || MathF.Abs(v) > 0.9f) return new Color(0.85f, 0.75f, 0.45f);
        return paint(u, v);
    }

    /// <summary>
    /// Uses the same pixel mapping as Frame, so the two must change together. The shackle is the
    /// half ring on the low side of v = 0.35, which is up, since v grows down the picture.
    /// </summary>
    static bool Padlock(int x, int y)
    {
        float u = (x + 0.5f) / IconSize * 2f - 1f, v = (y + 0.5f) / IconSize * 2f - 1f;
        bool body = u > 0.25f && u < 0.75f && v > 0.35f && v < 0.75f;
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.35f) * (v - 0.35f));
        bool shackle = v < 0.35f && r > 0.12f && r < 0.2f;
        return body || shackle;
    }

    static Func<float, float, Color> Web(Color silk, Color back) => (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u);
        // Rings fall where r is a multiple of 0.2: r = 0.41 gives 2.05, only 0.05 from a whole
        // number, so it is silk, while r = 0.5 gives 2.5 and is not.
        bool ring = r < 0.8f && MathF.Abs(r * 5f - MathF.Round(r * 5f)) < 0.12f;
        // sin(4a) crosses zero every 45 degrees, giving eight spokes. Dividing by r keeps their
        // width roughly even along their length, and below r = 0.12 the limit exceeds 1, so the
        // hub is solid silk.
        bool spoke = r < 0.82f && MathF.Abs(MathF.Sin(a * 4f)) < 0.12f / MathF.Max(r, 0.1f);
        return ring || spoke ? silk : back;
    };

    static Func<float, float, Color> Drops(Color venom, Color back) => (u, v) =>
    {
        foreach (var (cx, cy, s) in new[] { (0f, 0.1f, 0.45f), (-0.45f, -0.3f, 0.25f), (0.45f, -0.35f, 0.22f) })
        {
            // Scales to the drop's own size, so one outline serves all three. The upper part
            // narrows as 1 + dy: half as wide at dy = -0.5, and a point at dy = -1.
            float dx = (u - cx) / s, dy = (v - cy) / s;
            // A drop: round below, pointed above.
            if (dy > 0 ? dx * dx + dy * dy < 1f : MathF.Abs(dx) < 1f + dy * 1.0f && dy > -1.6f) return venom;
        }
        return back;
    };

    static Func<float, float, Color> Shield(Color silk, Color back) => (u, v) =>
    {
        // The half width is 0.6 down to v = 0.1, then shrinks by 0.9 per unit: at v = 0.5 it is
        // 0.6 - 0.36 = 0.24. The rim is what remains after removing the same outline drawn
        // smaller.
        bool inside = MathF.Abs(u) < 0.6f - MathF.Max(0, v - 0.1f) * 0.9f && v > -0.7f && v < 0.75f;
        bool rim = inside && !(MathF.Abs(u) < 0.48f - MathF.Max(0, v - 0.1f) * 0.9f && v > -0.58f && v < 0.6f);
        if (rim) return silk;
        if (inside) return MathF.Abs(MathF.Sin((u + v) * 12f)) < 0.25f ? silk : new Color(0.5f, 0.65f, 0.9f);
        return back;
    };

    static Func<float, float, Color> Fangs(Color fang, Color back, Color drip) => (u, v) =>
    {
        for (int s = -1; s <= 1; s += 2)
        {
            float cx = s * 0.3f;
            // The fang narrows to a point at v = 0.45: its half width is 0.231 at v = -0.6 and
            // 0.099 at v = 0. The drip is a dot of radius about 0.11 just below the tip.
            if (v > -0.6f && v < 0.45f && MathF.Abs(u - cx) < (0.45f - v) * 0.22f) return fang;
            if (MathF.Pow(u - cx, 2) + MathF.Pow(v - 0.62f, 2) < 0.012f) return drip;
        }
        return back;
    };

    static Func<float, float, Color> Arrow(Color tip, Color back) => (u, v) =>
    {
        // Turns the axes by 45 degrees: d runs along the arrow towards the lower right, w across
        // it. The head starts 0.4 wide to each side at d = 0.3 and closes at d = 0.8.
        float d = (u + v) * 0.7071f, w = (u - v) * 0.7071f;
        bool shaft = MathF.Abs(w) < 0.12f && d > -0.75f && d < 0.3f;
        bool head = d >= 0.3f && d < 0.8f && MathF.Abs(w) < (0.8f - d) * 0.8f;
        return shaft || head ? tip : back;
    };

    static Func<float, float, Color> Cocoon(Color silk, Color back, Color heart) => (u, v) =>
    {
        float e = u * u / 0.2f + v * v / 0.55f;
        if (e < 1f)
        {
            // The sign of v is flipped because the heart curve below expects y to grow upwards;
            // without it the heart would hang upside down. It is tested before the thread bands,
            // so it lies on top of them.
            float hx = u / 0.22f, hy = -(v + 0.02f) / 0.22f;
            float hq = hx * hx + hy * hy - 1f;
            if (hq * hq * hq - hx * hx * hy * hy * hy < 0) return heart;
            return MathF.Abs(MathF.Sin(v * 14f + u * 3f)) < 0.3f ? new Color(0.8f, 0.8f, 0.72f) : silk;
        }
        return back;
    };

    static Func<float, float, Color> Brood(Color body, Color back) => (u, v) =>
    {
        foreach (var (cx, cy, s) in new[] { (0f, -0.3f, 0.26f), (-0.38f, 0.32f, 0.22f), (0.38f, 0.32f, 0.22f) })
        {
            float dx = u - cx, dy = v - cy;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r < s) return body;
            float a = MathF.Atan2(dy, dx);
            // Eight legs, one every 45 degrees, reach 1.9 times the body radius: 0.494 for the
            // largest spider. The limit is a fixed angle, so the legs widen outwards.
            if (r < s * 1.9f && MathF.Abs(MathF.Sin(a * 4f)) < 0.15f) return body;
        }
        return back;
    };

    static Func<float, float, Color> Trap(Color silk, Color back) => (u, v) =>
    {
        // Lines fall at multiples of one third on both axes, cut to a circle of radius about 0.84.
        // The diagonals are the points where u and v have nearly equal size.
        bool grid = (MathF.Abs(u * 3f - MathF.Round(u * 3f)) < 0.08f || MathF.Abs(v * 3f - MathF.Round(v * 3f)) < 0.08f) && u * u + v * v < 0.7f;
        bool diag = MathF.Abs(MathF.Abs(u) - MathF.Abs(v)) < 0.05f && u * u + v * v < 0.7f;
        return grid || diag ? silk : back;
    };
}
