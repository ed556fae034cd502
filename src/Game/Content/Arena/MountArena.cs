using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Content.Shipped;

namespace Silkfang.Game.Content.Arena;

/// <summary>
/// A walled meadow with a beetle steed standing beside the spider: look at it and press F to climb into the
/// saddle, steer it where the camera looks, and press F or Space to climb down. Posts mark a track round the
/// meadow, and a ramp leads up onto a low plateau.
/// </summary>
public static class MountArena
{
    public const string Name = "MountArena";
    public const float Half = 30f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        world.Time.TimeScale = 1f;
        RideArenaKit.Sky(world, new Color(0.5f, 0.68f, 0.88f), new Color(0.72f, 0.8f, 0.86f), 30f, 110f,
            new Vector3(48f, -35f, 0f), new Color(1f, 0.96f, 0.86f), 0.95f, out _);
        RideArenaKit.Field(world, "Meadow", Vector3.Zero, new Vector2(Half * 2, Half * 2), 0f,
            new Color(0.36f, 0.54f, 0.28f), new Color(0.42f, 0.6f, 0.32f), 10f);
        RideArenaKit.Walls(world, Half, 2.2f, new Color(0.55f, 0.52f, 0.48f));

        // A track of posts round the meadow, and a plateau with a ramp up onto it.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var post = Look.Solid(world, "Track post", new Vector3(MathF.Sin(a) * 19f, 0.6f, MathF.Cos(a) * 19f), new Vector3(0.3f, 1.2f, 0.3f),
                i % 2 == 0 ? new Color(0.95f, 0.9f, 0.8f) : new Color(0.85f, 0.3f, 0.2f));
            post.Tag = "Wall";
        }
        Look.Solid(world, "Plateau", new Vector3(-14f, 0.75f, 18f), new Vector3(10f, 1.5f, 8f), new Color(0.5f, 0.45f, 0.36f));
        var ramp = Look.Solid(world, "Ramp", new Vector3(-14f, 0.7f, 11.2f), new Vector3(4f, 0.4f, 6f), new Color(0.56f, 0.5f, 0.4f));
        ramp.Transform.EulerAngles = new Vector3(-14f, 0, 0);
        RideArenaKit.Rock(world, new Vector3(12f, 0, 10f), 2.2f, 20f);
        RideArenaKit.Rock(world, new Vector3(8f, 0, -16f), 1.6f, -35f);
        RideArenaKit.Rock(world, new Vector3(-20f, 0, -8f), 2.6f, 60f);
        foreach (var (x, z) in new[] { (6f, 6f), (-6f, -12f), (16f, -4f), (-10f, 2f) }) Flowers(world, x, z);

        BeetleSteed.Build(world, new Vector3(0.2f, 0.02f, 3.4f), 90f);
        RideArenaKit.Spider(world, new Vector3(0, 0.05f, 0), 0f);

        var help = world.CreateObject("Help").AddComponent<ArenaHelpC>();
        help.title = "Beetle steed";
        help.lines =
        [
            "Walk up to the beetle and face it: F climbs into the saddle",
            "Riding: WASD or the left stick steers where the camera looks; mouse turns the camera",
            "F or Space climbs down beside it",
        ];
    }

    static void Flowers(World world, float x, float z)
    {
        Color[] petals = [new(1f, 0.85f, 0.2f), new(0.95f, 0.4f, 0.6f), new(0.9f, 0.9f, 1f)];
        for (int i = 0; i < 5; i++)
        {
            var f = world.CreateObject("Flower");
            f.Transform.Position = new Vector3(x + (i % 3) * 0.9f - 0.9f, 0, z + (i / 3) * 1.1f - 0.5f);
            Look.Part(f, "Stem", MeshShape.Cylinder, new Vector3(0.04f, 0.5f, 0.04f), new Color(0.2f, 0.5f, 0.2f), new Vector3(0, 0.25f, 0));
            Look.Part(f, "Bloom", MeshShape.Sphere, new Vector3(0.22f, 0.1f, 0.22f), petals[i % petals.Length], new Vector3(0, 0.52f, 0));
        }
    }
}
