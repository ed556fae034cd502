/*
 * Builds the pond scene in code and moves its fish. Register hands Build to the world's scenes;
 * Build then lays the sky, the meadow, the solid basin, the plants and fish, the water, and last
 * the props, the spider and the help text. The sky has to come before the water, because it gives
 * out the sun object that BuildWater passes on to the underwater effect. The constants for
 * surface, bank, bed and footprint tie meadow, basin and water together. Once built, each fish
 * moves itself through FishSwimC, from the fields BuildLife fills in.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content.Shipped;
using Silkfang.Game.Movement.Swimming;

namespace Silkfang.Game.Content.Arena;

/// <summary>A fish that swims round and round a point at its own depth, facing the way it goes.</summary>
public sealed class FishSwimC : Component
{
    public Vector3 centre;
    public float radius = 3f;
    /// <summary>
    /// Units per second along the circle, not turns per second; a negative value swims it the other
    /// way round.
    /// </summary>
    public float speed = 1.2f;
    public float phase;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        // The radius is a divisor below, so a tiny or negative one leaves the fish where it is, as
        // does a frame in which no time passes.
        if (radius <= 0.01f || dt <= 0) return;
        // Dividing by the radius turns distance into radians, so wide and narrow circles are swum
        // at the same pace. Speed 1.3 on radius 1.5 gives about 0.87 radians a second, a lap in a
        // little over 7 seconds.
        phase += speed / radius * dt;
        // The factor 2.3 keeps the bob out of step with the lap, so the fish does not pass a spot
        // at the same height each time round; it stays within 0.15 of the centre's y.
        var at = centre + new Vector3(MathF.Cos(phase) * radius, MathF.Sin(phase * 2.3f) * 0.15f, MathF.Sin(phase) * radius);
        // The direction of travel along the circle: at phase 0 the fish is on the +x side and
        // heads for +z. The sign turns it round for a negative speed, which would otherwise swim
        // tail first. The bob is left out, so the body stays level.
        var heading = new Vector3(-MathF.Sin(phase), 0, MathF.Cos(phase)) * MathF.Sign(speed);
        Transform.Position = at;
        Transform.Rotation = MathX.LookRotation(heading);
    }
}

/// <summary>
/// A pond deep enough to swim and dive in, set in a meadow: a sandy beach slopes in from the near bank, the far
/// half drops straight to the weedy bed where fish circle. Under the surface the light turns blue and the water
/// closes in as fog; rising at the bank leaps the spider out.
/// </summary>
public static class WaterArena
{
    public const string Name = "WaterArena";
    /// <summary>
    /// The bank stands 0.15 above the water and the bed lies 4.5 below it. Beach, ledge, plants and
    /// fish also use plain x and z numbers that fit the footprint below, so moving an edge means
    /// checking those too.
    /// </summary>
    public const float Surface = 0f;
    public const float Bank = 0.15f;
    public const float Bed = -4.5f;
    // The pond's footprint.
    public const float MinX = -9f, MaxX = 9f, MinZ = -10f, MaxZ = 10f;

    static readonly Color Sand = new(0.74f, 0.66f, 0.48f);
    static readonly Color WetRock = new(0.38f, 0.4f, 0.36f);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        // Replaces whatever time scale was in force before the build, so a slowed or stopped clock
        // does not carry over into the pond.
        world.Time.TimeScale = 1f;
        RideArenaKit.Sky(world, new Color(0.52f, 0.7f, 0.9f), new Color(0.74f, 0.82f, 0.88f), 30f, 120f,
            new Vector3(52f, -25f, 0f), new Color(1f, 0.96f, 0.88f), 1f, out var sun);

        var grassA = new Color(0.36f, 0.54f, 0.28f);
        var grassB = new Color(0.42f, 0.6f, 0.32f);
        const float outer = 30f;
        float cx = (MinX + MaxX) / 2, cz = (MinZ + MaxZ) / 2;
        // The meadow round the pond, in four pieces that leave the pond's footprint open.
        RideArenaKit.Field(world, "Near bank", new Vector3(cx, 0, (MinZ - outer + cz) / 2), new Vector2(outer * 2, MinZ - (cz - outer)), Bank, grassA, grassB, 10f);
        RideArenaKit.Field(world, "Far bank", new Vector3(cx, 0, (MaxZ + cz + outer) / 2), new Vector2(outer * 2, cz + outer - MaxZ), Bank, grassA, grassB, 10f);
        // The west and east pieces are only as long as the pond, since the near and far ones
        // already span the full width of 60. This one runs from x -30 to -9: centre -19.5, width
        // 21.
        RideArenaKit.Field(world, "West bank", new Vector3((MinX + cx - outer) / 2, 0, cz), new Vector2(MinX - (cx - outer), MaxZ - MinZ), Bank, grassB, grassA, 10f);
        RideArenaKit.Field(world, "East bank", new Vector3((MaxX + cx + outer) / 2, 0, cz), new Vector2(cx + outer - MaxX, MaxZ - MinZ), Bank, grassB, grassA, 10f);
        RideArenaKit.Walls(world, outer, 2.2f, new Color(0.55f, 0.52f, 0.48f));

        BuildBasin(world, cx, cz);
        BuildLife(world);
        BuildWater(world, cx, cz, sun);

        foreach (var (x, z, s, yaw) in new[] { (-12f, -4f, 2f, 10f), (12f, 4f, 2.4f, -30f), (4f, 14f, 1.8f, 50f), (-14f, 12f, 2.6f, 80f) })
            RideArenaKit.Rock(world, new Vector3(x, Bank, z), s, yaw);
        // These x values lie far enough beyond the pond's edges at -9 and 9 that the 0.25 spread
        // in Reeds still leaves each stem on the bank.
        foreach (var (x, z) in new[] { (-10.5f, -9f), (10.4f, -2f), (-10.2f, 7f), (9.8f, 9f) }) Reeds(world, x, z);

        // On the near bank, 6 units short of the water's edge and in line with the beach, which
        // covers x -9 to 0.
        RideArenaKit.Spider(world, new Vector3(-5f, Bank + 0.05f, -16f), 0f);

        var help = world.CreateObject("Help").AddComponent<ArenaHelpC>();
        help.title = "The pond";
        help.lines =
        [
            "Walk down the sandy beach into the water, or jump in from the bank",
            "Swimming: W swims where the camera looks, mouse turns the view, Space rises",
            "At the surface look down and push W to dive again; rise by the bank to leap out",
        ];
    }

    /// <summary>A solid piece of the basin; the follow camera pulls in before it rather than looking through rock.</summary>
    static GameObject Slab(World world, string name, Vector3 centre, Vector3 size, Color color, Vector3 euler = default)
    {
        var go = Look.Solid(world, name, centre, size, color, tag: "Wall");
        // A zero rotation equals the default, so passing one is the same as passing none.
        if (euler != default) go.Transform.EulerAngles = euler;
        return go;
    }

    static void BuildBasin(World world, float cx, float cz)
    {
        float w = MaxX - MinX, d = MaxZ - MinZ, depth = Bank - Bed;
        // Centred half its thickness below Bed, so the top face lies at Bed. The extra 2 units
        // each way carry it under the walls, which stand outside the footprint.
        Slab(world, "Pond bed", new Vector3(cx, Bed - 0.5f, cz), new Vector3(w + 2, 1f, d + 2), Sand);
        // With a height of depth + 1, this centre puts the wall tops level with Bank (0.15) and
        // their feet level with the underside of the bed slab (-5.5).
        float mid = Bed + depth / 2 - 0.5f;
        Slab(world, "Pond wall N", new Vector3(cx, mid, MaxZ + 0.5f), new Vector3(w + 2, depth + 1, 1f), WetRock);
        Slab(world, "Pond wall S", new Vector3(cx, mid, MinZ - 0.5f), new Vector3(w + 2, depth + 1, 1f), WetRock);
        // The north and south walls already cover the corners, so these two are only as long as
        // the pond.
        Slab(world, "Pond wall E", new Vector3(MaxX + 0.5f, mid, cz), new Vector3(1f, depth + 1, d), WetRock);
        Slab(world, "Pond wall W", new Vector3(MinX - 0.5f, mid, cz), new Vector3(1f, depth + 1, d), WetRock);

        // The beach: from the near bank down to the bed over 8 units, on the west half.
        const float run = 8f;
        float drop = Bank - Bed;
        float len = MathF.Sqrt(run * run + drop * drop);
        // The slope is the long side of a triangle 8 along and 4.65 down: about 9.25 long, tilted
        // about 30 degrees. Length and pitch both follow from run and drop, so the beach still
        // meets bank and bed if a height changes.
        float pitch = MathF.Atan2(drop, run) * 180f / MathF.PI;
        var beach = Slab(world, "Beach", new Vector3(-4.5f, (Bank + Bed) / 2 - 0.25f, MinZ + run / 2), new Vector3(9f, 0.5f, len), Sand, new Vector3(pitch, 0, 0));
        // A ledge to climb out on at the far east corner, just under the surface.
        Slab(world, "Ledge", new Vector3(7.5f, -1.6f - 0.5f, 8f), new Vector3(3f, 1f, 4f), WetRock);
    }

    static void BuildLife(World world)
    {
        var weed = new Color(0.18f, 0.45f, 0.22f);
        // The fixed seed gives the same pond on each build. Weeds and pebbles draw from this one
        // sequence, so an added or removed draw shifts everything placed after it.
        var rng = new System.Random(11);
        for (int i = 0; i < 18; i++)
        {
            // Keeps x between 0.5 and 8.5, clear of the beach on the west half.
            float x = 0.5f + (float)rng.NextDouble() * 8f, z = -7f + (float)rng.NextDouble() * 16f;
            // At most 3.2 tall, so the stalk ends at least 1.3 below the surface.
            float h = 1.2f + (float)rng.NextDouble() * 2f;
            var stalk = world.CreateObject("Water weed");
            stalk.Transform.Position = new Vector3(x, Bed, z);
            Look.Part(stalk, "Blade", MeshShape.Cylinder, new Vector3(0.12f, h, 0.12f), weed, new Vector3(0, h / 2, 0));
            Look.Part(stalk, "Leaf", MeshShape.Sphere, new Vector3(0.35f, 0.6f, 0.1f), new Color(0.25f, 0.55f, 0.25f), new Vector3(0.1f, h * 0.7f, 0));
            var sway = stalk.AddComponent<Animation>();
            // Each stalk has its own clip, 2.5 to 3.5 long, so the weeds drift out of step.
            var clip = new AnimationClip("sway", 2.5f + (float)rng.NextDouble(), PoseKind.Stun, WrapMode.Loop) { amplitude = 0.6f };
            sway.AddClip(clip);
            sway.clip = clip;
        }
        for (int i = 0; i < 14; i++)
        {
            var pebble = world.CreateObject("Pebble");
            // z starts at -2, where the beach reaches the bed, so no pebble is buried in the
            // slope.
            pebble.Transform.Position = new Vector3(-8f + (float)rng.NextDouble() * 16f, Bed + 0.08f, -2f + (float)rng.NextDouble() * 11f);
            MeshRenderer.Add(pebble, MeshShape.Sphere, new Vector3(0.3f + (float)rng.NextDouble() * 0.4f, 0.18f, 0.35f), new Color(0.55f, 0.55f, 0.5f));
        }
        var log = Look.Solid(world, "Sunken log", new Vector3(-3f, Bed + 0.35f, 5f), new Vector3(5f, 0.7f, 0.7f), new Color(0.36f, 0.25f, 0.14f), 25f);
        // Replaces the tag Solid left on it, so the log does not count as a "Wall" like the
        // basin's slabs.
        log.Tag = "Untagged";

        Color[] scales = [new(1f, 0.55f, 0.15f), new(1f, 0.8f, 0.25f), new(0.9f, 0.35f, 0.25f)];
        for (int i = 0; i < 7; i++)
        {
            var fish = world.CreateObject("Fish");
            Look.Part(fish, "Fish body", MeshShape.Sphere, new Vector3(0.22f, 0.3f, 0.55f), scales[i % 3], Vector3.Zero);
            Look.Part(fish, "Fish tail", MeshShape.Cone, new Vector3(0.05f, 0.3f, 0.28f), scales[(i + 1) % 3], new Vector3(0, 0, -0.35f), new Vector3(90, 0, 0));
            var swim = fish.AddComponent<FishSwimC>();
            // Each fish swims 0.35 higher than the one before, from -3.3 up to -1.2, so even with
            // the bob they stay under water. The position itself is left to FishSwimC.
            swim.centre = new Vector3(i < 4 ? 3f : -2f, Bed + 1.2f + i * 0.35f, -2f + i * 1.5f);
            swim.radius = 1.5f + i % 3;
            // Even and odd fish circle in opposite directions.
            swim.speed = i % 2 == 0 ? 1.3f : -1f;
            swim.phase = i * 1.1f;
        }
        for (int i = 0; i < 3; i++)
        {
            var bubbles = world.CreateObject("Bubbles");
            bubbles.Transform.Position = new Vector3(-5f + i * 5f, Bed + 0.6f + i * 0.8f, 1f + i * 3f);
            var b = bubbles.AddComponent<ParticleBurst>();
            b.loop = true;
            b.color = new Color(0.85f, 0.95f, 1f, 0.8f);
            b.count = 10;
            b.radius = 0.7f;
            b.duration = 2.2f + i * 0.4f;
            b.size = 0.09f;
        }
    }

    static void BuildWater(World world, float cx, float cz, GameObject sun)
    {
        float w = MaxX - MinX, d = MaxZ - MinZ;
        // The surface seen from both sides: from above a clear blue sheen, from below the bright ceiling of the pond.
        var sheet = world.CreateObject("Water surface");
        sheet.Transform.Position = new Vector3(cx, Surface - 0.03f, cz);
        // Without this the sheet, which covers the whole pond, could shade everything beneath it.
        MeshRenderer.Add(sheet, MeshShape.Box, new Vector3(w, 0.04f, d), new Color(0.22f, 0.52f, 0.78f, 0.5f)).castShadows = false;

        var splash = world.CreateTemplate("Splash");
        var burst = splash.AddComponent<ParticleBurst>();
        burst.color = new Color(0.85f, 0.95f, 1f);
        burst.count = 36;
        burst.radius = 1.6f;
        burst.duration = 0.9f;
        burst.size = 0.16f;
        var ring = Look.Part(splash, "Ripple", MeshShape.Cylinder, new Vector3(2.2f, 0.03f, 2.2f), new Color(1f, 1f, 1f, 0.45f), new Vector3(0, 0.45f, 0), unlit: true);
        ring.GetComponent<MeshRenderer>()!.castShadows = false;
        var sound = Sounds.Source(splash, AudioClip.Noise("splash", 0.35f, 0.4f, seed: 5), 0.6f);
        sound.playOnAwake = true;
        // Outlasts the 0.9 second burst, so each spawned splash finishes before it is removed.
        splash.AddComponent<DestroyObjectC>().duration = 1f;

        using (world.Batch())
        {
            var volume = world.CreateObject("Pond water");
            // Centre and height make the box reach exactly from Bed to Surface. As a trigger it
            // detects a swimmer without blocking him.
            volume.Transform.Position = new Vector3(cx, (Surface + Bed) / 2, cz);
            var box = volume.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(w, Surface - Bed, d);
            // Half the box's height above its centre, which is y 0 in the world, so the marker
            // stays at the water line if the depth changes.
            var top = Look.Pivot(volume, "Surface", new Vector3(0, (Surface - Bed) / 2, 0));
            var water = volume.AddComponent<UnderwaterC>();
            water.surface = top;
            water.hitEffect = splash;
            water.mainLight = sun;
            water.fogColor = new Color(0.05f, 0.32f, 0.5f, 0.6f);
            water.fogDensity = 0.09f;
            water.underWaterLightColor = new Color(0.35f, 0.7f, 0.95f);
            water.underWaterIntensity = 0.55f;
        }
    }

    static void Reeds(World world, float x, float z)
    {
        for (int i = 0; i < 5; i++)
        {
            var r = world.CreateObject("Reed");
            float h = 1.2f + i * 0.2f;
            // Whole-number division puts reeds 0 to 2 in a first row and 3 and 4 in a second, 0.3
            // behind it.
            r.Transform.Position = new Vector3(x + (i % 3) * 0.25f - 0.25f, Bank, z + (i / 3) * 0.3f);
            Look.Part(r, "Reed stem", MeshShape.Cylinder, new Vector3(0.06f, h, 0.06f), new Color(0.35f, 0.5f, 0.2f), new Vector3(0, h / 2, 0));
            Look.Part(r, "Reed head", MeshShape.Cylinder, new Vector3(0.12f, 0.3f, 0.12f), new Color(0.4f, 0.26f, 0.14f), new Vector3(0, h, 0));
        }
    }
}
