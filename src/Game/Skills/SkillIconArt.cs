/*
 * Fills in skill pictures that scene data left unset, once, when the component wakes. Awake looks
 * on its own object for a catalogue and for a tree, and For turns each skill id into a pattern
 * name for Paint. Paint picks a shape function, runs it through Frame for every pixel, derives the
 * grey copy from the same colours and keeps the result in a static cache, so skills with the same
 * pattern share one set of pictures. Shape functions take (u, v), with v growing downwards, and
 * return one colour.
 */
using Silkfang.Engine;

namespace Silkfang.Game.Skills;

/// <summary>
/// Paints the skills' icons from a few shapes, by pattern name per skill id: on a skill catalogue it gives
/// each record its icon for both interfaces; on a skill tree it gives each entry's icon its normal and its
/// greyed, padlocked picture. Entry 0 of <see cref="patterns"/> stands for the blank skill and is not used.
/// </summary>
public sealed class SkillIconArt : Component
{
    public string[] patterns = [];

    /// <summary>A skill's picture for both interfaces, and its greyed, locked form for the tree.</summary>
    public sealed record Icon(Texture texture, Sprite sprite, Sprite locked);

    /// <summary>
    /// Ids of 0 or less, or past the end of the list, give null, so a short pattern list leaves the
    /// remaining skills as they were.
    /// </summary>
    Icon? For(int id) => patterns is not null && id > 0 && id < patterns.Length ? Paint(patterns[id]) : null;

    /// <summary>
    /// Each assignment uses ??=, so a picture set beforehand wins and only the gaps are filled. The
    /// buttons' sprites have to be in place before the tree refreshes, because UpdateIcon copies
    /// them to the image only then.
    /// </summary>
    protected override void Awake()
    {
        var data = GetComponent<SkillDataC>();
        if (data?.skill is not null)
            for (int id = 1; id < data.skill.Length; id++)
            {
                var icon = For(id);
                if (icon is null || data.skill[id] is null) continue;
                data.skill[id].icon ??= icon.texture;
                data.skill[id].iconSprite ??= icon.sprite;
            }
        var tree = GetComponent<SkillTreeCanvasC>();
        if (tree is null) return;
        foreach (var b in GameObject.GetComponentsInChildren<SkillButtonCanvasC>(includeInactive: true))
        {
            // The button number picks a tree entry, and the skill id of that entry picks the
            // pattern; the two numbers need not match.
            var entry = tree.Slot(b.buttonId);
            var icon = entry is null ? null : For(entry.skillId);
            if (icon is null) continue;
            b.icon ??= icon.sprite;
            b.iconLocked ??= icon.locked;
        }
    }

    // ------------------------------------------------------------------ icons

    const int IconSize = 64;

    /// <summary>The picture of a pattern, and its greyed form with a padlock; null for an unknown pattern.</summary>
    public static Icon? Paint(string pattern)
    {
        // The dictionary throws on a null key, hence the fallback. Unknown names are not stored
        // and go through the switch again on each call.
        if (icons.TryGetValue(pattern ?? "", out var known)) return known;
        Func<float, float, Color>? paint = pattern switch
        {
            "Web" => Web(new Color(0.95f, 0.95f, 1f), new Color(0.25f, 0.3f, 0.55f)),
            "Drops" => Drops(new Color(0.45f, 0.95f, 0.25f), new Color(0.15f, 0.3f, 0.12f)),
            "Shield" => Shield(new Color(0.85f, 0.9f, 1f), new Color(0.2f, 0.35f, 0.6f)),
            "Fangs" => Fangs(new Color(0.95f, 0.92f, 0.8f), new Color(0.45f, 0.1f, 0.35f), new Color(0.5f, 1f, 0.3f)),
            "Arrow" => Arrow(new Color(1f, 0.7f, 0.2f), new Color(0.45f, 0.2f, 0.1f)),
            "Cocoon" => Cocoon(new Color(0.95f, 0.95f, 0.88f), new Color(0.15f, 0.45f, 0.25f), new Color(1f, 0.3f, 0.3f)),
            "Brood" => Brood(new Color(0.75f, 0.55f, 0.95f), new Color(0.2f, 0.15f, 0.3f)),
            "Trap" => Trap(new Color(0.95f, 0.95f, 1f), new Color(0.4f, 0.35f, 0.25f)),
            _ => null,
        };
        if (paint is null) return null;
        var tex = Texture.Generate("SkillIcon " + pattern, IconSize, IconSize, (x, y) => Frame(paint, x, y));
        var grey = Texture.Generate("SkillIconLocked " + pattern, IconSize, IconSize, (x, y) =>
        {
            var c = Frame(paint, x, y);
            // The weights add up to 1 and 0.45 darkens the result: white becomes 0.45, with blue
            // raised to about 0.47 for a cold tint.
            float l = (c.r * 0.3f + c.g * 0.5f + c.b * 0.2f) * 0.45f;
            var g = new Color(l, l, l * 1.05f, c.a);
            return Padlock(x, y) ? new Color(0.85f, 0.8f, 0.55f) : g;
        });
        var icon = new Icon(tex, new Sprite(tex, null, tex.Name), new Sprite(grey, null, grey.Name));
        icons[pattern!] = icon;
        return icon;
    }

    // The pictures are the same for every copy: painted once per pattern.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Icon> icons = new();

    /// <summary>A rounded square with a rim around the picture; (u, v) run from -1 to 1 across it.</summary>
    static Color Frame(Func<float, float, Color> paint, int x, int y)
    {
        // The half pixel samples pixel centres: x = 0 gives -0.984 and x = 63 gives 0.984.
        float u = (x + 0.5f) / IconSize * 2f - 1f, v = (y + 0.5f) / IconSize * 2f - 1f;
        // The product is above zero only where both coordinates pass 0.8, so only corners are cut.
        // In the outermost column, pixels with |v| above about 0.865 become clear.
        float corner = MathF.Max(0, MathF.Abs(u) - 0.8f) * MathF.Max(0, MathF.Abs(v) - 0.8f);
        if (MathF.Abs(u) > 0.99f || MathF.Abs(v) > 0.99f || corner > 0.012f) return Color.Clear;
        if (MathF.Abs(u) > 0.9f || MathF.Abs(v) > 0.9f) return new Color(0.85f, 0.75f, 0.45f);
        return paint(u, v);
    }

    /// <summary>
    /// The body fills a box in the lower right quarter; the shackle is the upper half of a ring
    /// centred on the middle of the body's top edge.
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
        // Rings lie at multiples of 0.2 from the centre, each about 0.024 to either side.
        bool ring = r < 0.8f && MathF.Abs(r * 5f - MathF.Round(r * 5f)) < 0.12f;
        // sin(4a) is zero every 45 degrees, which gives eight spokes. Dividing by r keeps their
        // width nearly even; below r = 0.12 the limit exceeds 1, so the hub is solid silk. The
        // floor of 0.1 avoids dividing by zero.
        bool spoke = r < 0.82f && MathF.Abs(MathF.Sin(a * 4f)) < 0.12f / MathF.Max(r, 0.1f);
        return ring || spoke ? silk : back;
    };

    static Func<float, float, Color> Drops(Color venom, Color back) => (u, v) =>
    {
        foreach (var (cx, cy, s) in new[] { (0f, 0.1f, 0.45f), (-0.45f, -0.3f, 0.25f), (0.45f, -0.35f, 0.22f) })
        {
            // Scaled by s, each drop has radius 1; the upper part narrows to a point at dy = -1.
            float dx = (u - cx) / s, dy = (v - cy) / s;
            // A drop: round below, pointed above.
            if (dy > 0 ? dx * dx + dy * dy < 1f : MathF.Abs(dx) < 1f + dy * 1.0f && dy > -1.6f) return venom;
        }
        return back;
    };

    static Func<float, float, Color> Shield(Color silk, Color back) => (u, v) =>
    {
        // Half the width is 0.6 down to v = 0.1, then shrinks to about 0.015 at v = 0.75, forming
        // the point.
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
            // Each fang is widest at the top, about 0.23 to either side, and tapers to nothing at
            // v = 0.45, just above its drip.
            if (v > -0.6f && v < 0.45f && MathF.Abs(u - cx) < (0.45f - v) * 0.22f) return fang;
            if (MathF.Pow(u - cx, 2) + MathF.Pow(v - 0.62f, 2) < 0.012f) return drip;
        }
        return back;
    };

    static Func<float, float, Color> Arrow(Color tip, Color back) => (u, v) =>
    {
        // Turns the axes by 45 degrees: d runs along the arrow towards the lower right, w across
        // it.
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
            // The heart curve expects y upwards, so v is negated.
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
            // The limit on the angle is fixed, so these eight legs widen outwards, unlike the
            // web's spokes.
            if (r < s * 1.9f && MathF.Abs(MathF.Sin(a * 4f)) < 0.15f) return body;
        }
        return back;
    };

    static Func<float, float, Color> Trap(Color silk, Color back) => (u, v) =>
    {
        // Lines fall on multiples of one third, cut off at a circle of radius about 0.84.
        bool grid = (MathF.Abs(u * 3f - MathF.Round(u * 3f)) < 0.08f || MathF.Abs(v * 3f - MathF.Round(v * 3f)) < 0.08f) && u * u + v * v < 0.7f;
        bool diag = MathF.Abs(MathF.Abs(u) - MathF.Abs(v)) < 0.05f && u * u + v * v < 0.7f;
        return grid || diag ? silk : back;
    };
}
