/*
 * Registers a named scene and builds it in one pass: Build sets fog, sky and ambient light, then
 * hands the world to one helper per group of objects. The helpers share no state besides the world
 * itself and the Half constant, which sizes the ground, the walls and the minimap together. The
 * walker has to be built before the cameras, because BuildCameras makes it the target of the main
 * camera. The menu's button depends on BuildSparks only through the object name Sparks.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Content.Arena;

/// <summary>
/// A small walled yard built by code, where every renderer feature can be seen: a tiled ground, crates and
/// pillars, a capsule walking a circle (run cycle and attack swings, an aiming disc under it), a spider that
/// breathes and flinches, sparks, a sun, fog, a main camera and a minimap in the top right corner.
/// </summary>
public static class ArenaScene
{
    public const string Name = "Arena";
    /// <summary>
    /// Half the yard's nominal width. With 18 the ground is 40 across, the walls are centred at 19
    /// with their inner faces at 18.5, and the minimap reaches 20 from the centre.
    /// </summary>
    public const float Half = 18f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        var rs = world.Rendering;
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        // Linear fog grows evenly between the two distances: at 44 it is half strength, (44 - 18)
        // / (70 - 18). The main camera's far plane at 200 lies well past the end, so geometry is
        // fully fogged before it is clipped.
        rs.fogStartDistance = 18f;
        rs.fogEndDistance = 70f;
        rs.fogColor = new Color(0.66f, 0.72f, 0.8f);
        rs.skyColor = new Color(0.42f, 0.58f, 0.82f);
        rs.ambientLight = new Color(0.36f, 0.38f, 0.44f);

        var sun = world.CreateObject("Sun");
        // A pitch of 50 tilts the light downward, in the same sense as the 90 that points the
        // minimap camera straight down.
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.85f);
        light.intensity = 0.9f;

        BuildGround(world);
        BuildWalls(world);
        BuildProps(world);
        var walker = BuildWalker(world);
        BuildSpider(world, new Vector3(-3f, 0f, 3f));
        BuildSparks(world, new Vector3(6f, 0.6f, 6f));
        BuildCameras(world, walker);
        world.CreateObject("Panel").AddComponent<ArenaPanel>();
        ArenaMenu.Build(world);
    }

    static void BuildGround(World world)
    {
        var ground = world.CreateObject("Ground");
        var col = ground.AddComponent<BoxCollider>();
        col.size = new Vector3(Half * 2 + 4, 0.2f, Half * 2 + 4);
        // The collider is 0.2 thick and centred at -0.1, so its top lies at y = 0, level with the
        // tiles. The tiles have no colliders of their own.
        col.center = new Vector3(0, -0.1f, 0);
        // A checker of large tiles gives the eye a sense of distance and motion.
        const int tiles = 6;
        // 40 / 6, about 6.67 per tile.
        float tile = (Half * 2 + 4) / tiles;
        for (int x = 0; x < tiles; x++)
            for (int z = 0; z < tiles; z++)
            {
                var t = world.CreateObject("Tile");
                t.Transform.SetParent(ground.Transform, false);
                // Subtracting 2.5 centres the grid on the ground: x = 0 gives -16.67 and x = 5
                // gives 16.67, so the outer edges fall at -20 and 20.
                t.Transform.LocalPosition = new Vector3((x - (tiles - 1) * 0.5f) * tile, 0, (z - (tiles - 1) * 0.5f) * tile);
                // Neighbours differ by one in x or z, so the parity of the sum alternates the two
                // shades.
                bool dark = (x + z) % 2 == 0;
                MeshRenderer.Add(t, MeshShape.Plane, new Vector3(tile, 1, tile),
                    dark ? new Color(0.36f, 0.5f, 0.3f) : new Color(0.42f, 0.56f, 0.34f));
            }
    }

    static void BuildWalls(World world)
    {
        // The walls along X are 40 long and cover the corners. Those along Z are 38 long, so their
        // ends at 19 stop inside the thickness of the others and leave no gap. A centre height of
        // 0.75 stands a wall of 1.5 on the ground.
        var stone = new Color(0.55f, 0.52f, 0.5f);
        (Vector3 pos, Vector3 size)[] walls =
        {
            (new Vector3(0, 0.75f, Half + 1), new Vector3(Half * 2 + 4, 1.5f, 1)),
            (new Vector3(0, 0.75f, -Half - 1), new Vector3(Half * 2 + 4, 1.5f, 1)),
            (new Vector3(Half + 1, 0.75f, 0), new Vector3(1, 1.5f, Half * 2 + 2)),
            (new Vector3(-Half - 1, 0.75f, 0), new Vector3(1, 1.5f, Half * 2 + 2)),
        };
        foreach (var (pos, size) in walls)
        {
            var w = world.CreateObject("Wall");
            w.Tag = "Wall";
            w.Transform.Position = pos;
            MeshRenderer.Add(w, MeshShape.Box, size, stone);
            // Mesh and collider use the same size, so what is seen is what blocks.
            w.AddComponent<BoxCollider>().size = size;
        }
    }

    static void BuildProps(World world)
    {
        var wood = new Color(0.6f, 0.42f, 0.24f);
        var darkWood = new Color(0.45f, 0.3f, 0.17f);
        (Vector3 pos, float yaw, float size, Color color)[] crates =
        {
            (new Vector3(3.2f, 0.6f, 1.5f), 15f, 1.2f, wood),
            (new Vector3(3.4f, 1.7f, 1.6f), 40f, 1.0f, darkWood),
            (new Vector3(-1.8f, 0.5f, -2.5f), -20f, 1.0f, wood),
            (new Vector3(0.8f, 0.45f, 4.2f), 5f, 0.9f, darkWood),
            (new Vector3(-9f, 0.8f, 9f), 30f, 1.6f, wood),
            (new Vector3(10f, 0.7f, -8f), -10f, 1.4f, darkWood),
        };
        // Each position is the crate's centre, so a crate on the ground has y equal to half its
        // size. The second is stacked on the first: 1.2 + 0.5 = 1.7.
        foreach (var (pos, yaw, size, color) in crates)
        {
            var c = world.CreateObject("Crate");
            c.Transform.Position = pos;
            c.Transform.EulerAngles = new Vector3(0, yaw, 0);
            MeshRenderer.Add(c, MeshShape.Box, new Vector3(size), color);
            c.AddComponent<BoxCollider>().size = new Vector3(size);
        }
        Vector3[] pillars = { new(-12, 0, -12), new(12, 0, 12), new(-12, 0, 12), new(12, 0, -12) };
        foreach (var p in pillars)
        {
            var pl = world.CreateObject("Pillar");
            // The listed points are on the floor; raising the shaft by half its height of 4 puts
            // its foot at y = 0.
            pl.Transform.Position = p + new Vector3(0, 2f, 0);
            MeshRenderer.Add(pl, MeshShape.Cylinder, new Vector3(1.2f, 4f, 1.2f), new Color(0.75f, 0.72f, 0.66f));
            var cap = world.CreateObject("Pillar cap");
            cap.Transform.SetParent(pl.Transform, false);
            // Measured from the shaft's centre, whose top is at 2. The cap spans 1.95 to 2.25,
            // sinking slightly into the shaft, and the cone, 0.9 tall and centred at 2.7, starts
            // exactly at 2.25.
            cap.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
            MeshRenderer.Add(cap, MeshShape.Box, new Vector3(1.6f, 0.3f, 1.6f), new Color(0.68f, 0.64f, 0.58f));
            var cone = world.CreateObject("Pillar top");
            cone.Transform.SetParent(pl.Transform, false);
            cone.Transform.LocalPosition = new Vector3(0, 2.7f, 0);
            MeshRenderer.Add(cone, MeshShape.Cone, new Vector3(1.2f, 0.9f, 1.2f), new Color(0.8f, 0.35f, 0.25f));
            var pc = pl.AddComponent<CapsuleCollider>();
            pc.radius = 0.6f;
            pc.height = 4f;
        }
    }

    static GameObject BuildWalker(World world)
    {
        var w = world.CreateObject("Walker");
        w.Tag = "Player";
        // Starts on the +X side, at the walker's default radius from the centre. The centre is 1
        // above the ground because the capsule is 2 tall.
        w.Transform.Position = new Vector3(ArenaWalker.DefaultRadius, 1.0f, 0);
        var cc = w.AddComponent<CharacterController>();
        cc.radius = 0.45f;
        cc.height = 2f;
        MeshRenderer.Add(w, MeshShape.Capsule, new Vector3(0.9f, 2f, 0.9f), new Color(0.86f, 0.72f, 0.25f));
        // A visor shows which way the walker faces.
        var visor = world.CreateObject("Visor");
        visor.Transform.SetParent(w.Transform, false);
        // Forward is +Z. The visor's front face reaches 0.48, just beyond the capsule's radius of
        // 0.45, so it stays visible.
        visor.Transform.LocalPosition = new Vector3(0, 0.5f, 0.38f);
        MeshRenderer.Add(visor, MeshShape.Box, new Vector3(0.6f, 0.18f, 0.2f), new Color(0.15f, 0.18f, 0.25f));
        var fist = world.CreateObject("Fist");
        fist.Transform.SetParent(w.Transform, false);
        fist.Transform.LocalPosition = new Vector3(0.55f, 0.05f, 0.25f);
        MeshRenderer.Add(fist, MeshShape.Sphere, new Vector3(0.32f), new Color(0.8f, 0.3f, 0.2f));

        var anim = w.AddComponent<Animation>();
        anim.AddClip(AnimationClip.Run("run", 0.6f));
        anim.AddClip(AnimationClip.Attack("attack", 0.6f));
        anim.clip = anim.GetClip("run");
        var pj = w.AddComponent<Projector>();
        pj.radius = 0.9f;
        pj.color = new Color(1f, 0.35f, 0.2f, 0.45f);
        var src = w.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.volume = 0.5f;
        // Added last, when the controller, clips, projector and audio source are already on the
        // object.
        w.AddComponent<ArenaWalker>();
        return w;
    }

    /// <summary>A spider of spheres and leg segments: breathes, and flinches now and then.</summary>
    static void BuildSpider(World world, Vector3 at)
    {
        var body = new Color(0.22f, 0.2f, 0.26f);
        var s = world.CreateObject("Spider");
        // The given point is on the ground; the spider's origin, from which the head and legs are
        // placed, is 0.55 above it.
        s.Transform.Position = at + new Vector3(0, 0.55f, 0);
        s.Transform.EulerAngles = new Vector3(0, 150, 0);
        MeshRenderer.Add(s, MeshShape.Sphere, new Vector3(1.1f), body, new Vector3(0, 0.1f, -0.45f));
        var head = world.CreateObject("Head");
        head.Transform.SetParent(s.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 0.05f, 0.35f);
        MeshRenderer.Add(head, MeshShape.Sphere, new Vector3(0.6f), new Color(0.3f, 0.26f, 0.32f));
        // Side is 1 for +X and -1 for -X, and multiplying by it mirrors the eyes and legs.
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = world.CreateObject("Eye");
            eye.Transform.SetParent(head.Transform, false);
            eye.Transform.LocalPosition = new Vector3(0.12f * side, 0.12f, 0.24f);
            MeshRenderer.Add(eye, MeshShape.Sphere, new Vector3(0.13f), new Color(0.95f, 0.2f, 0.15f)).unlit = true;
            for (int i = 0; i < 4; i++)
            {
                var leg = world.CreateObject("Leg");
                leg.Transform.SetParent(s.Transform, false);
                float z = 0.3f - i * 0.28f;
                leg.Transform.LocalPosition = new Vector3(0.55f * side, -0.05f, z);
                // For i from 0 to 3 the yaw is 40, 15, -10 and -35 on the +X side, negated on the
                // other. The roll has the opposite sign to the side, so legs on both sides slope
                // down away from the body.
                leg.Transform.LocalEulerAngles = new Vector3(0, side * (40 - i * 25), side * -25);
                // The box is shifted outward by 0.4, so the object's origin sits near the inner
                // end and the leg turns about its hip instead of its middle.
                MeshRenderer.Add(leg, MeshShape.Box, new Vector3(0.9f, 0.08f, 0.08f), body, new Vector3(0.4f * side, 0, 0));
            }
        }
        var anim = s.AddComponent<Animation>();
        anim.AddClip(AnimationClip.Idle("idle", 2f));
        anim.AddClip(AnimationClip.Hurt("hurt", 0.5f));
        anim.clip = anim.GetClip("idle");
        s.AddComponent<ArenaFlincher>();
        s.AddComponent<SphereCollider>().radius = 0.7f;
    }

    static void BuildSparks(World world, Vector3 at)
    {
        // Keep this name: the menu's button finds the emitter by it.
        var sp = world.CreateObject("Sparks");
        sp.Transform.Position = at;
        var burst = sp.AddComponent<ParticleBurst>();
        burst.loop = true;
        burst.duration = 1.6f;
        burst.radius = 1.6f;
        burst.count = 28;
        burst.color = new Color(1f, 0.8f, 0.3f);
        var brazier = world.CreateObject("Brazier");
        // With the emitter at height 0.6 the bowl is centred at 0.25 and spans 0 to 0.5, so it
        // stands on the ground just under the sparks.
        brazier.Transform.Position = at - new Vector3(0, 0.35f, 0);
        MeshRenderer.Add(brazier, MeshShape.Cylinder, new Vector3(0.8f, 0.5f, 0.8f), new Color(0.3f, 0.28f, 0.3f));
        brazier.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.5f, 0.8f);
        var glow = world.CreateObject("Brazier Light");
        glow.Transform.Position = at + new Vector3(0, 0.6f, 0);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.6f, 0.25f);
        light.intensity = 1.6f;
        light.range = 7f;
    }

    static void BuildCameras(World world, GameObject walker)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        c.farClipPlane = 200f;
        var orbit = cam.AddComponent<ArenaCamera>();
        orbit.target = walker.Transform;

        var map = world.CreateObject("Minimap Camera");
        map.Transform.Position = new Vector3(0, 40, 0);
        map.Transform.EulerAngles = new Vector3(90, 0, 0);
        var m = map.AddComponent<Camera>();
        m.orthographic = true;
        // This is half the height of the view, so the map shows 40 units, the full extent of the
        // ground.
        m.orthographicSize = Half + 2;
        // The height is the width times 16 / 9, which makes the map square on a 16:9 screen: 0.19
        // * 1920 and 0.338 * 1080 are both about 365 pixels.
        m.rect = new Rect(0.79f, 0.03f, 0.19f, 0.19f * 16f / 9f);
        // Drawn after the main camera, so the map lies on top of its picture.
        m.depth = 1;
        m.clearFlags = CameraClear.SolidColor;
        m.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
    }
}
