using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// Broad phase: a uniform grid of cells in a hash map. Each collider sits in every cell its bounds touch;
/// colliders that span too many cells (a floor, a level-wide volume) go to a short list checked by every query.
/// A step or a query only visits the cells it overlaps, so cost follows the local density, not the world size.
/// Every cell, and the short list, carries the moment something in it last came, went or moved, so a mover
/// resting on the ground can tell that nothing around it changed since its last move.
/// </summary>
internal sealed class HashGrid
{
    public readonly float CellSize;
    readonly float inv;
    readonly Dictionary<long, Bucket> cells = new();
    readonly Stack<Bucket> pool = new();
    internal readonly List<int> large = new();
    Range[] ranges = new Range[64];
    const int MaxCellsPerCollider = 64;
    const int KeptCells = 8;
    int clock;

    /// <summary>Loose bounds of every collider ever placed (rays are clipped to it).</summary>
    public Vector3 BoundsMin = new(float.PositiveInfinity), BoundsMax = new(float.NegativeInfinity);

    /// <summary>The moment the short list of large colliders, or one of them, last changed.</summary>
    public int LargeChanged { get; private set; }

    /// <summary>The latest moment anything changed anywhere.</summary>
    public int Now => clock;

    internal sealed class Bucket
    {
        public readonly List<int> slots = new(4);
        public int changed;
    }

    struct Range
    {
        public int x0, y0, z0, x1, y1, z1;
        public bool present, isLarge;
        // The cells of a small collider, so moving within them needs no lookups.
        public Bucket[]? kept;
        public int keptCount;
    }

    public HashGrid(float cellSize)
    {
        CellSize = cellSize;
        inv = 1f / cellSize;
    }

    public int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * inv, -1_000_000f, 1_000_000f));

    public static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public List<int>? CellAt(int x, int y, int z) => cells.TryGetValue(Key(x, y, z), out var c) ? c.slots : null;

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
            // Moved within the same cells: only their clocks change.
            int now = ++clock;
            if (r.isLarge) LargeChanged = now;
            else if (old.kept is not null)
                for (int i = 0; i < old.keptCount; i++) old.kept[i].changed = now;
            else TouchCells(old, now);
            (r.kept, r.keptCount) = (old.kept, old.keptCount);
            old = r;
            return;
        }
        var kept = old.kept;
        Remove(slot);
        r.kept = kept;
        r.keptCount = 0;
        int stamp = ++clock;
        if (r.isLarge)
        {
            large.Add(slot);
            LargeChanged = stamp;
            ranges[slot] = r;
            return;
        }
        if (count <= KeptCells) r.kept ??= new Bucket[KeptCells];
        else r.kept = null;
        for (int x = r.x0; x <= r.x1; x++)
            for (int y = r.y0; y <= r.y1; y++)
                for (int z = r.z0; z <= r.z1; z++)
                {
                    var cell = CellFor(Key(x, y, z));
                    cell.slots.Add(slot);
                    cell.changed = stamp;
                    if (r.kept is not null) r.kept[r.keptCount++] = cell;
                }
        ranges[slot] = r;
    }

    Bucket CellFor(long key)
    {
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = pool.Count > 0 ? pool.Pop() : new Bucket();
            cells[key] = cell;
        }
        return cell;
    }

    void TouchCells(in Range r, int now)
    {
        for (int x = r.x0; x <= r.x1; x++)
            for (int y = r.y0; y <= r.y1; y++)
                for (int z = r.z0; z <= r.z1; z++)
                    if (cells.TryGetValue(Key(x, y, z), out var cell)) cell.changed = now;
    }

    public void Remove(int slot)
    {
        if (slot >= ranges.Length) return;
        ref var r = ref ranges[slot];
        if (!r.present) return;
        r.present = false;
        int now = ++clock;
        if (r.isLarge) { large.Remove(slot); LargeChanged = now; return; }
        for (int x = r.x0; x <= r.x1; x++)
            for (int y = r.y0; y <= r.y1; y++)
                for (int z = r.z0; z <= r.z1; z++)
                {
                    long k = Key(x, y, z);
                    if (!cells.TryGetValue(k, out var cell)) continue;
                    cell.slots.Remove(slot);
                    cell.changed = now;
                    if (cell.slots.Count == 0) { cells.Remove(k); pool.Push(cell); }
                }
        r.keptCount = 0;
    }

    /// <summary>
    /// The cells a box covers, made if missing, so that whatever later comes into the box marks one of them.
    /// Returns false (and nothing) when the box covers more than <paramref name="into"/> holds.
    /// </summary>
    public bool Watch(Vector3 min, Vector3 max, Bucket?[] into, out int count)
    {
        count = 0;
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z), x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > into.Length) return false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    into[count++] = CellFor(Key(x, y, z));
        return true;
    }

    /// <summary>True when none of the watched cells (still in the grid) changed after <paramref name="since"/>.</summary>
    public bool Unchanged(Bucket?[] watched, int count, int since)
    {
        for (int i = 0; i < count; i++)
        {
            var c = watched[i]!;
            // A cell that emptied went back to the pool: its clock moved on when it did.
            if (c.changed > since) return false;
        }
        return true;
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
                into.AddRange(kv.Value.slots);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (cells.TryGetValue(Key(x, y, z), out var cell)) into.AddRange(cell.slots);
    }

    static int Unpack(long bits)
    {
        int v = (int)(bits & 0x1FFFFF);
        return (v & 0x100000) != 0 ? v - 0x200000 : v;
    }
}
