using Silkfang.Engine;

namespace Silkfang.Game.Tests;

/// <summary>
/// What every scripted run of a headless world shares (the arenas, the transfer scenes, the shipped game, the
/// adventure): stepping until something holds, and finding objects the way a test asks for them.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>Runs <paramref name="step"/> (one frame of <paramref name="frame"/> seconds) until <paramref name="done"/>, for at most <paramref name="seconds"/>.</summary>
    public static bool StepUntil(Func<bool> done, float seconds, float frame, Action step)
    {
        int n = (int)(seconds / frame);
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            step();
        }
        return done();
    }

    /// <summary>An object by name, inactive ones included (panels wait hidden); a missing one fails the test with the scene's name.</summary>
    public static GameObject Object(World world, string name)
    {
        foreach (var o in world.Objects)
            if (o.Name == name && !o.IsDestroyed && !o.IsTemplate) return o;
        throw new InvalidOperationException($"no object \"{name}\" in {world.Scenes.ActiveName}");
    }

    /// <summary>Live components of a type, hidden objects included.</summary>
    public static List<T> All<T>(World world) where T : Component =>
        world.Objects.Where(o => !o.IsDestroyed && !o.IsTemplate).SelectMany(o => o.GetComponents<T>()).ToList();
}
