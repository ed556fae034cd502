using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// Broad phase: a uniform grid of cells in a hash map. Each collider sits in every cell its bounds touch;
/// colliders that span too many cells (a floor, a level-wide volume) go to a short list checked by every query.
/// A step or a query only visits the cells it overlaps, so cost follows the local density, not the world size.
/// </summary>
internal sealed class HashGrid
{
    public readonly float CellSize;
    readonly float inv;
    readonly Dictionary<long, List<int>> cells = new();
    readonly Stack<List<int>> pool = new();
    internal readonly List<int> large = new();
    Range[] ranges = new Range[64];
    const int MaxCellsPerCollider = 64;

    /// <summary>Loose bounds of every collider ever placed (rays are clipped to it).</summary>
    public Vector3 BoundsMin = new(float.PositiveInfinity), BoundsMax = new(float.NegativeInfinity);

    struct Range
    {
        public int x0, y0, z0, x1, y1, z1;
        public bool present, isLarge;
    }

    public HashGrid(float cellSize)
    {
        CellSize = cellSize;
        inv = 1f / cellSize;
    }

    public int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * inv, -1_000_000f, 1_000_000f));

    public static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public List<int>? CellAt(int x, int y, int z) => cells.TryGetValue(Key(x, y, z), out var l) ? l : null;

    public void Set(int slot, Vector3 min, Vector3 max)
    {
        if (slot >= ranges.Length) Array.Resize(ref ranges, Math.Max(ranges.Length * 2, slot + 1));
        if (!MathX.IsFinite(min) || !MathX.IsFinite(max)) { min = max = Vector3.Zero; }
        var r = new Range
        {
            x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z),
            x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z), present = true,
        };
        long count = (long)(r.x1 - r.x0 + 1) * (r.y1 - r.y0 + 1) * (r.z1 - r.z0 + 1);
        r.isLarge = count > MaxCellsPerCollider;
        ref var old = ref ranges[slot];
        BoundsMin = Vector3.Min(BoundsMin, min);
        BoundsMax = Vector3.Max(BoundsMax, max);
        if (old.present && old.isLarge == r.isLarge && (r.isLarge ||
            (old.x0 == r.x0 && old.y0 == r.y0 && old.z0 == r.z0 && old.x1 == r.x1 && old.y1 == r.y1 && old.z1 == r.z1)))
        {
            old = r;
            return;
        }
        Remove(slot);
        ranges[slot] = r;
        if (r.isLarge) { large.Add(slot); return; }
        for (int x = r.x0; x <= r.x1; x++)
            for (int y = r.y0; y <= r.y1; y++)
                for (int z = r.z0; z <= r.z1; z++)
                {
                    long k = Key(x, y, z);
                    if (!cells.TryGetValue(k, out var list))
                    {
                        list = pool.Count > 0 ? pool.Pop() : new List<int>(4);
                        cells[k] = list;
                    }
                    list.Add(slot);
                }
    }

    public void Remove(int slot)
    {
        if (slot >= ranges.Length) return;
        ref var r = ref ranges[slot];
        if (!r.present) return;
        r.present = false;
        if (r.isLarge) { large.Remove(slot); return; }
        for (int x = r.x0; x <= r.x1; x++)
            for (int y = r.y0; y <= r.y1; y++)
                for (int z = r.z0; z <= r.z1; z++)
                {
                    long k = Key(x, y, z);
                    if (!cells.TryGetValue(k, out var list)) continue;
                    list.Remove(slot);
                    if (list.Count == 0) { cells.Remove(k); pool.Push(list); }
                }
    }

    /// <summary>Calls back every slot whose cells touch the box, each once (the caller's stamp dedupes).</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        for (int i = 0; i < large.Count; i++) into.Add(large[i]);
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z), x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > cells.Count * 2L + 8)
        {
            // A query larger than the populated grid: walk the cells instead of the box.
            foreach (var kv in cells)
            {
                long k = kv.Key;
                int cx = Unpack(k >> 42), cy = Unpack(k >> 21), cz = Unpack(k);
                if (cx < x0 || cx > x1 || cy < y0 || cy > y1 || cz < z0 || cz > z1) continue;
                into.AddRange(kv.Value);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (cells.TryGetValue(Key(x, y, z), out var list)) into.AddRange(list);
    }

    static int Unpack(long bits)
    {
        int v = (int)(bits & 0x1FFFFF);
        return (v & 0x100000) != 0 ? v - 0x200000 : v;
    }
}
