using System.Globalization;
using System.Reflection;
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Core;

/// <summary>
/// A short fingerprint of where a run ended: the frame and game time, every object's name and position, every
/// fighter's health and mana, and the saved game. A recording and its replay print the same one; the smallest
/// drift (one frame time, one random draw) prints another.
/// </summary>
public static class GameDigest
{
    /// <summary>Keys the desktop window keeps for itself (fullscreen), set by window keys outside the game's input.</summary>
    public const string HostKeyPrefix = "Desktop.";

    /// <summary>The build of the game: a replay plays only on the build that recorded it.</summary>
    public static string Version { get; } =
        typeof(GameDigest).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string Of(World world)
    {
        ulong h = 14695981039346656037UL;
        void Add(string s)
        {
            foreach (char c in s) { h ^= c; h *= 1099511628211UL; }
            h ^= 0xff; h *= 1099511628211UL;
        }
        void Num(long v) => Add(v.ToString(CultureInfo.InvariantCulture));
        void Bits(float f) => Num(BitConverter.SingleToInt32Bits(f));

        Num(world.Time.FrameCount);
        Num(BitConverter.DoubleToInt64Bits(world.Time.GameTime));
        Add(world.Scenes.ActiveName);
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed) continue;
            Add(go.Name);
            var p = go.Transform.Position;
            Bits(p.X); Bits(p.Y); Bits(p.Z);
            var st = go.GetComponent<StatusC>();
            if (st is not null) { Num(st.health); Num(st.mana); }
        }
        if (world.Store is KeyValueStore store)
            foreach (var line in store.ToText().Split('\n'))
                if (!line.Contains("\t" + HostKeyPrefix, StringComparison.Ordinal) && !line.StartsWith("end ", StringComparison.Ordinal)) Add(line);
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
