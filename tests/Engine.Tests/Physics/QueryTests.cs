/*
 * Checks the answers of a world's physics queries: raycasts, linecasts and sphere overlaps, with
 * or without a tag filter. Each test builds a fresh world through the PhysicsFixture helpers,
 * places colliders where the result can be worked out by hand, and compares names, hit data or
 * counts. Casts must answer nearest first and leave triggers out unless asked; overlaps must
 * answer in creation order and include triggers by default. Several tests change a collider and
 * query with no step in between, since queries have to reflect the current state.
 */
using System.Numerics;
using static Silkfang.Engine.Tests.PhysicsFixture;

namespace Silkfang.Engine.Tests;

public class QueryTests
{
    /// <summary>Three unit boxes on the +x axis at 5, 10 and 15, a sphere at 20; a trigger at 2.</summary>
    static World Row()
    {
        // Seen from the origin along +x, near faces lie half a size before the centres: B5 at 4.5,
        // B10 at 9.5, B15 at 14.5, the sphere at 19 and the trigger at 1.5. The trigger is nearest
        // but created last, so a result ordered by age differs from one ordered by distance.
        var w = NewWorld();
        Box(w, "B5", new Vector3(5, 0, 0), Vector3.One);
        Box(w, "B10", new Vector3(10, 0, 0), Vector3.One);
        Box(w, "B15", new Vector3(15, 0, 0), Vector3.One);
        Sphere(w, "S20", new Vector3(20, 0, 0), 1f);
        Box(w, "Trigger2", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        return w;
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        var w = Row();
        // The direction has length 3 but the distance must still be 4.5, so it is measured in
        // world units, not in multiples of the direction.
        Assert.True(w.Physics.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var hit));
        Assert.Equal("B5", hit.gameObject.Name);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(4.5f, 0, 0), hit.point);
        Assert.Equal(new Vector3(-1, 0, 0), hit.normal);

        // From the far side, the sphere is nearest; its normal points back at the ray.
        Assert.True(w.Physics.Raycast(new Vector3(30, 0.5f, 0), -Vector3.UnitX, out hit));
        Assert.Equal("S20", hit.gameObject.Name);
        // At height 0.5 the ray meets the sphere of radius 1 at x = 20 + √(1 − 0.25), about
        // 20.866, so the normal's x is about 0.866.
        Assert.Equal(MathF.Sqrt(0.75f), hit.normal.X, 3);
        Assert.Equal(1f, (hit.point - new Vector3(20, 0, 0)).Length(), 4);

        // A reach of 4.4 ends just short of the face at 4.5, and a zero direction counts as a miss
        // rather than an error.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 4.4f, PhysicsWorld.DefaultRaycastLayers, out _));
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _));
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Raycast_all_lists_every_hit_nearest_first()
    {
        var w = Row();
        var hits = w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f);
        Assert.Equal(new[] { "B5", "B10", "B15", "S20" }, hits.Select(h => h.gameObject.Name));
        var buffer = new RaycastHit[2];
        Assert.Equal(2, w.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f));
        Assert.Equal(new[] { "B5", "B10" }, buffer.Select(h => h.gameObject.Name));
        // A reach of 16 drops the sphere at 19 while Collide adds the trigger at 1.5, so the count
        // is four again but for a different set.
        Assert.Equal(4, w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, new List<RaycastHit>(), 16f, PhysicsWorld.AllLayers, QueryTriggers.Collide));
    }

    [Fact]
    public void Casts_starting_inside_a_collider_skip_it()
    {
        var w = Row();
        // From the middle of B10: B15 is the first hit going on, B5 going back.
        Assert.True(w.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("B15", hit.gameObject.Name);
        Assert.True(w.Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out hit));
        Assert.Equal("B5", hit.gameObject.Name);
        // A line from inside the hero's capsule to a wall sees the wall only.
        var cc = Mover(w, new Vector3(0, -1, 8));
        w.Step(Dt);
        // The line runs from z = 8 down to 0, so at x = 2.5, the far side of Trigger2, it is still
        // at z = 4 and misses the trigger although Collide is on. Only the capsule around the
        // start could wrongly be reported before B5.
        Assert.True(w.Physics.Linecast(new Vector3(0, 0, 8), new Vector3(5, 0, 0), out hit, PhysicsWorld.AllLayers, QueryTriggers.Collide));
        Assert.Equal("B5", hit.gameObject.Name);
        Assert.True(cc.IsRegistered);
        Assert.False(w.Physics.Linecast(new Vector3(0, 0, 8), new Vector3(0, 0, 9)));
        Assert.Empty(w.Physics.RaycastAll(new Vector3(20, 0, 0), Vector3.UnitY, 10f));
    }

    [Theory]
    [InlineData(QueryTriggers.Default, "B5")]
    [InlineData(QueryTriggers.Ignore, "B5")]
    [InlineData(QueryTriggers.Collide, "Trigger2")]
    public void Casts_see_triggers_only_when_asked(QueryTriggers q, string expected)
    {
        var w = Row();
        // Both casts cross Trigger2 before B5, so the first hit alone tells whether triggers were
        // counted. For casts, Default gives the same answer as Ignore.
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out var hit, q));
        Assert.Equal(expected, hit.gameObject.Name);
        Assert.True(w.Physics.Linecast(Vector3.Zero, new Vector3(12, 0, 0), PhysicsWorld.AllLayers, out hit, q));
        Assert.Equal(expected, hit.gameObject.Name);
    }

    [Theory]
    [InlineData(QueryTriggers.Default, true)]
    [InlineData(QueryTriggers.Collide, true)]
    [InlineData(QueryTriggers.Ignore, false)]
    public void Sphere_overlaps_include_triggers_by_default(QueryTriggers q, bool seesTrigger)
    {
        var w = Row();
        // The sphere spans 2.3 to 4.7 on x, so it reaches 0.2 into the trigger, which ends at 2.5,
        // and 0.2 into B5, which starts at 4.5.
        var found = w.Physics.OverlapSphere(new Vector3(3.5f, 0, 0), 1.2f, PhysicsWorld.AllLayers, q).Select(c => c.GameObject.Name).ToList();
        Assert.Contains("B5", found);
        Assert.Equal(seesTrigger, found.Contains("Trigger2"));
    }

    [Fact]
    public void Layer_masks_filter_casts_and_overlaps()
    {
        var w = NewWorld();
        w.Physics.SetLayerName(8, "Enemy");
        Box(w, "Near", new Vector3(3, 0, 0), Vector3.One, layer: 8);
        Box(w, "Far", new Vector3(6, 0, 0), Vector3.One, layer: 0);
        // Near faces along +x lie at 1.25 for this box, 2.5 for Near and 5.5 for Far, so each mask
        // that finds something has its own first hit.
        Box(w, "Nearest", new Vector3(1.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, LayerMask.NameToLayer("Enemy"));
        Assert.Equal((1 << 8) | 1, LayerMask.GetMask("Enemy", "Default", "NoSuchLayer"));
        Assert.Equal((1 << 4) | (1 << 5), LayerMask.GetMask("Water", "UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit)); // default mask skips "Ignore Raycast"
        Assert.Equal("Near", hit.gameObject.Name);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, LayerMask.GetMask("Default")));
        Assert.Equal("Far", hit.gameObject.Name);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, PhysicsWorld.AllLayers));
        Assert.Equal("Nearest", hit.gameObject.Name);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, 1 << 9));
        var enemies = w.Physics.OverlapSphere(new Vector3(4, 0, 0), 5f, 1 << 8);
        Assert.Equal(new[] { "Near" }, enemies.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Overlap_order_is_creation_order_whatever_the_positions()
    {
        var w = NewWorld();
        // Created in an order unrelated to position or cell, some far apart across cells.
        string[] names = { "c", "a", "e", "b", "d" };
        float[] xs = { 7.5f, -6f, 0f, 3f, -2.5f };
        for (int i = 0; i < names.Length; i++)
            Sphere(w, names[i], new Vector3(xs[i], 0, (i % 2) * 3f), 0.5f, trigger: i == 2);
        // "e" is a trigger and must still appear in its place, because no trigger mode is passed
        // and overlaps include triggers by default.
        var first = w.Physics.OverlapSphere(Vector3.Zero, 20f).Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(names, first);
        // Moving colliders around (re-filing them in the grid) keeps the order.
        w.Find("c")!.Transform.Position = new Vector3(-7, 0, 0);
        w.Find("a")!.Transform.Position = new Vector3(8, 0, 1);
        w.Step(Dt);
        var buffer = new Collider[8];
        int n = w.Physics.OverlapSphereNonAlloc(Vector3.Zero, 20f, buffer);
        Assert.Equal(names, buffer.Take(n).Select(c => c.GameObject.Name));
        // A small sphere only sees what it touches.
        Assert.Equal(new[] { "e" }, w.Physics.OverlapSphere(new Vector3(0, 0, 0), 0.1f).Select(c => c.GameObject.Name));
    }

    // 0 fillers: the overlap finds most of the world; 300 far away: it finds a small share. Both must give age order.
    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void Overlap_order_survives_disable_re_enable_destroy_and_spawn(int fillers)
    {
        var w = NewWorld();
        var all = new List<SphereCollider>();
        for (int i = 0; i < 40; i++)
        {
            // Placed in a scrambled order so cells do not hand them back by age.
            int k = i * 17 % 40;
            // 17 and 40 share no factor, so k takes each value from 0 to 39 once and no two of
            // these spheres share a spot: i = 1 gives k = 17, hence x = -3 and z = 0. The farthest
            // corner is about 4.5 from the origin, inside the query radius of 8.
            all.Add(Sphere(w, $"s{i:00}", new Vector3(k % 8 - 4f, 0, k / 8 - 2f), 0.4f, trigger: i % 3 == 0));
        }
        for (int i = 0; i < fillers; i++) Sphere(w, "far", new Vector3(500 + i % 20 * 2, 0, i / 20 * 2), 0.4f);
        w.Step(Dt);
        // Most go away, a few are destroyed; then older ones come back and new ones appear.
        for (int i = 2; i < 40; i++) if (i % 7 != 0) all[i].GameObject.SetActive(false);
        // The loop above leaves 0, 1 and the multiples of 7 active: 0, 1, 7, 14, 21, 28 and 35.
        // This takes 14 out as well.
        w.Destroy(all[14].GameObject);
        w.Step(Dt);
        foreach (int i in new[] { 30, 3, 17 }) all[i].GameObject.SetActive(true);
        Sphere(w, "late", new Vector3(0.5f, 0, 0.5f), 0.4f);
        all[21].GameObject.SetActive(false);
        all[21].GameObject.SetActive(true);

        // 30, 3 and 17 return to their places by age, not in the order they were switched on, and
        // s21 keeps its place after being toggled without a step.
        string[] expected = { "s00", "s01", "s03", "s07", "s17", "s21", "s28", "s30", "s35", "late" };
        Assert.Equal(expected, w.Physics.OverlapSphere(Vector3.Zero, 8f).Select(c => c.GameObject.Name));
        // The entry put in beforehand must be gone afterwards: this overload replaces the list's
        // content.
        var list = new List<Collider> { all[5] };
        w.Physics.OverlapSphere(Vector3.Zero, 8f, list);
        Assert.Equal(expected, list.Select(c => c.GameObject.Name));
        // Solids only: the same order with the triggers left out.
        Assert.Equal(expected.Where(n => n == "late" || int.Parse(n[1..]) % 3 != 0),
            w.Physics.OverlapSphere(Vector3.Zero, 8f, PhysicsWorld.AllLayers, QueryTriggers.Ignore).Select(c => c.GameObject.Name));
    }

    /// <summary>
    /// The tagged overlap must find exactly what the plain overlap finds among the tagged objects, in the same
    /// order: through scrambled creation, re-enabling (a collider back from a disable keeps its age), tag changes,
    /// triggers, layers, colliders on children with their own tag, and transforms moved since the last step.
    /// With few tagged objects it walks them; with many it searches the grid.
    /// </summary>
    [Theory]
    [InlineData(6, 300)]
    [InlineData(120, 300)]
    public void TaggedOverlapFindsWhatThePlainOverlapFindsAmongTheTagged(int tagged, int crowd)
    {
        var w = NewWorld();
        var rng = new Random(11);
        Vector3 Somewhere() => new((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 40f - 20f);
        var taggedColliders = new List<Collider>();
        for (int i = 0; i < crowd; i++)
        {
            var s = Sphere(w, "crowd" + i, Somewhere(), 0.5f, layer: i % 5 == 0 ? 8 : 0);
            s.GameObject.Tag = "Enemy";
        }
        // Every third one is a box, the others are spheres of radius 0.7 or 1.0; every fourth is a
        // trigger. The differing periods mix shape, trigger mode, layer and tag.
        for (int i = 0; i < tagged; i++)
        {
            Collider c = i % 3 == 0 ? Box(w, "t" + i, Somewhere(), new Vector3(1, 2, 1), trigger: i % 4 == 0)
                : Sphere(w, "t" + i, Somewhere(), 0.4f + i % 3 * 0.3f, trigger: i % 4 == 0, layer: i % 7 == 0 ? 8 : 0);
            c.GameObject.Tag = i % 2 == 0 ? "Player" : "Ally";
            taggedColliders.Add(c);
            if (i % 5 == 0)
            {
                // A tagged part under an untagged root, and an untagged part under a tagged one.
                var part = Sphere(w, "part" + i, Vector3.Zero, 0.3f);
                // The match must go by the tag of the collider's own object. At i = 10 the part is
                // "Ally" on a "Player" parent; at i = 5 it is given no tag while its parent is
                // "Ally".
                part.Transform.SetParent(c.Transform, false);
                part.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
                if (i % 10 == 0) part.GameObject.Tag = "Ally";
            }
        }
        w.Step(Dt);
        // Some leave and come back (older than what came since), some change sides, some move without a step.
        for (int i = 0; i < taggedColliders.Count; i += 4) taggedColliders[i].GameObject.SetActive(false);
        // Of the colliders just switched off, 0, 8, 16 and so on return after this one is created
        // and must be listed before it; 4, 12 and so on stay off.
        Sphere(w, "late", Vector3.Zero, 0.6f).GameObject.Tag = "Player";
        for (int i = 0; i < taggedColliders.Count; i += 8) taggedColliders[i].GameObject.SetActive(true);
        for (int i = 1; i < taggedColliders.Count; i += 9) taggedColliders[i].GameObject.Tag = "Enemy";
        for (int i = 2; i < taggedColliders.Count; i += 6) taggedColliders[i].Transform.Position = Somewhere();

        var got = new List<Collider>();
        for (int q = 0; q < 60; q++)
        {
            var centre = Somewhere();
            // Two points of the 40 × 4 × 40 area are less than 57 apart, so a radius of 60 covers
            // all of it; other rounds use 1 to 13.
            float radius = q % 10 == 0 ? 60f : 1f + (float)rng.NextDouble() * 12f;
            int mask = q % 3 == 0 ? 1 << 8 : PhysicsWorld.AllLayers;
            var triggers = q % 4 == 0 ? QueryTriggers.Ignore : QueryTriggers.Default;
            // Giving the same tag twice must not list a collider twice.
            foreach (var (a, b) in new[] { ("Player", "Ally"), ("Ally", "Ally"), ("Player", (string?)null) })
            {
                var expected = w.Physics.OverlapSphere(centre, radius, mask, triggers)
                    .Where(c => c.GameObject.Tag == a || c.GameObject.Tag == b).Select(c => c.GameObject.Name).ToList();
                // The filtered plain overlap is the reference. The same list is passed in each
                // round without clearing, so a match also shows that old content is replaced.
                int n = w.Physics.OverlapSphereTagged(centre, radius, a, b, got, mask, triggers);
                Assert.Equal(expected.Count, n);
                Assert.Equal(expected, got.Select(c => c.GameObject.Name));
            }
        }
        Assert.Equal(0, w.Physics.OverlapSphereTagged(Vector3.Zero, 100f, "Nobody", null, got));
        Assert.Empty(got);
        Assert.Equal(0, w.Physics.OverlapSphereTagged(new Vector3(float.NaN, 0, 0), 5f, "Player", "Ally", got));
    }

    [Fact]
    public void Queries_follow_oriented_boxes_and_capsules()
    {
        var w = NewWorld();
        // A 4 x 1 x 1 plank turned 45° about z: its top face is tilted.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Box(w, "Plank", Vector3.Zero, new Vector3(4, 1, 1), q);
        Assert.True(w.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(up, hit.normal) < 1e-4f, $"normal {hit.normal}");
        // The top face lies 0.5 from the centre along its normal, so straight above the centre it
        // is at 0.5 / cos 45°, about 0.707.
        Assert.Equal(0.5f * MathF.Sqrt(2), hit.point.Y, 3);

        var capGo = w.CreateObject("Cap");
        capGo.Transform.Position = new Vector3(10, 0, 0);
        var cap = capGo.AddComponent<CapsuleCollider>();
        cap.direction = 0; // along x: spans 9..11
        cap.radius = 0.25f;
        // Between the round caps the straight part runs from 9.25 to 10.75, so at x = 10.7 the
        // surface is still a full radius above the axis.
        Assert.True(w.Physics.Raycast(new Vector3(10.7f, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Cap", hit.gameObject.Name);
        Assert.Equal(0.25f, hit.point.Y, 3);
        // This sphere reaches back to 10.95 and touches the cap ending at 11; the next one stops
        // 0.3 above the axis, outside the radius of 0.25.
        Assert.Equal(new[] { "Cap" }, w.Physics.OverlapSphere(new Vector3(11.05f, 0, 0), 0.1f).Select(c => c.GameObject.Name));
        Assert.Empty(w.Physics.OverlapSphere(new Vector3(10, 0.5f, 0), 0.2f));
    }

    [Fact]
    public void Long_rays_cross_the_grid_and_hit_collider_spanning_many_cells()
    {
        var w = NewWorld();
        Floor(w); // spans many grid cells
        Box(w, "Far", new Vector3(150, 1, 0), Vector3.One);
        Assert.True(w.Physics.Raycast(new Vector3(-90, 1, 0), Vector3.UnitX, out var hit));
        Assert.Equal("Far", hit.gameObject.Name);
        Assert.Equal(239.5f, hit.distance, 2);
        Assert.True(w.Physics.Raycast(new Vector3(-90, 50, 0), Vector3.Normalize(new Vector3(1, -1, 0)), out hit));
        Assert.Equal("Floor", hit.gameObject.Name);
        // Falling at 45° from height 50, the ray covers 50 units of x before the floor, from -90
        // to -40.
        Assert.Equal(-40f, hit.point.X, 2);
    }

    [Fact]
    public void Queries_see_transforms_moved_since_the_last_step()
    {
        var w = NewWorld();
        var b = Box(w, "Mover", new Vector3(5, 0, 0), Vector3.One);
        w.Step(Dt);
        b.Transform.Position = new Vector3(0, 0, 5);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void Non_finite_shape_fields_are_logged_and_harmless()
    {
        var w = NewWorld();
        var box = Box(w, "Bad", Vector3.Zero, Vector3.One);
        box.size = new Vector3(float.NaN, 1, 1);
        Box(w, "Good", new Vector3(5, 0, 0), Vector3.One);
        w.Step(Dt);
        w.Step(Dt);
        Assert.Single(w.Log.Lines, l => l.Contains("\"Bad\"") && l.Contains("not finite"));
        // The ray runs through the bad box's position at the origin, so reaching Good shows that a
        // NaN shape takes no part in casts.
        Assert.True(w.Physics.Raycast(new Vector3(-5, 0.2f, 0), Vector3.UnitX, out var hit));
        Assert.Equal("Good", hit.gameObject.Name);
        Assert.Single(w.Physics.OverlapSphere(new Vector3(5, 0, 0), 1f));
    }
}
