using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Diagnostics;

/// <summary>
/// Fills a loaded level with extra monsters for stress runs (benchmarks and the window's crowd option): copies
/// of the level's own monster kinds in turn, standing on a grid <see cref="Spacing"/> apart from the middle of
/// the field outward, so the crowd stays as dense at 5,000 as at 200 and only its size grows. Cells where
/// something solid already stands are skipped; a flat floor under the whole grid carries the part of the crowd
/// that reaches beyond the level's own ground.
/// </summary>
public static class CrowdField
{
    public const float Spacing = 2.5f;

    /// <summary>
    /// Adds <paramref name="count"/> monsters; returns how many were placed (0 when the scene has no monster to
    /// copy, as the menu). <paramref name="spareHero"/> makes the hero unable to die.
    /// </summary>
    public static int Add(World world, int count, Vector3 centre = default, bool spareHero = false)
    {
        if (count <= 0) return 0;
        var kinds = MonsterKinds(world);
        if (kinds.Count == 0) return 0;
        // A stress run watches the crowd at work, not the level ending within seconds.
        if (spareHero && world.FindWithTag(Tags.Player)?.GetComponent<StatusC>() is { } hero) hero.immortal = true;
        // Room for the crowd and the cells its props take, as a square of cells around the centre.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count * 1.5f)) + 4;
        float half = side * Spacing * 0.5f;
        var floor = world.CreateObject("Crowd field");
        floor.Transform.Position = new Vector3(centre.X, 0f, centre.Z);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(half * 2f + 10f, 0.2f, half * 2f + 10f);
        box.center = new Vector3(0f, -0.1f, 0f);

        var cells = new List<(float d, int x, int z)>(side * side);
        int r = side / 2;
        for (int x = -r; x <= r; x++)
            for (int z = -r; z <= r; z++)
                cells.Add((x * x + z * z, x, z));
        cells.Sort(static (a, b) => a.d != b.d ? a.d.CompareTo(b.d) : a.x != b.x ? a.x.CompareTo(b.x) : a.z.CompareTo(b.z));

        int placed = 0;
        foreach (var (_, x, z) in cells)
        {
            if (placed == count) break;
            var at = new Vector3(centre.X + x * Spacing, 0f, centre.Z + z * Spacing);
            // Rocks, trees, walls, the hero and the level's own monsters keep their place.
            if (world.Physics.CheckSphere(at + new Vector3(0f, 1.2f, 0f), 1f)) continue;
            var kind = kinds[placed % kinds.Count];
            float yaw = (placed * 137.5f) % 360f;
            var copy = world.Instantiate(kind, at + new Vector3(0f, kind.Transform.Position.Y, 0f), MathX.Euler(0f, yaw, 0f));
            copy.Name = kind.Name + " (crowd " + placed + ")";
            placed++;
        }
        if (placed < count) world.Log.Write($"Crowd: only {placed} of {count} monsters found room");
        return placed;
    }

    /// <summary>One monster of each kind in the scene (first by creation order), active or waiting in a level variant.</summary>
    static List<GameObject> MonsterKinds(World world)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kinds = new List<GameObject>();
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed || go.GetComponent<MonsterAiBase>() is null) continue;
            if (seen.Add(go.Name)) kinds.Add(go);
        }
        return kinds;
    }
}
