using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Tests.Combat;

/// <summary>Small headless worlds with fighters in them, stepped at 60 frames a second.</summary>
internal static class FighterFixture
{
    public const float Frame = 1f / 60f;

    public static StatusC Fighter(World world, string tag = "Enemy", string name = "Fighter", Action<StatusC>? setup = null)
    {
        var go = world.CreateObject(name);
        go.Tag = tag;
        var s = go.AddComponent<StatusC>();
        setup?.Invoke(s);
        return s;
    }

    /// <summary>Steps the whole number of frames nearest to <paramref name="seconds"/>.</summary>
    public static void Run(World world, double seconds) => Frames(world, (int)Math.Round(seconds * 60));

    public static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(Frame);
    }
}

/// <summary>Records named messages it receives, and whether its object was active at the time.</summary>
public sealed class MessageRecorder : Component
{
    public readonly List<string> received = new();

    public void Ping() => received.Add("Ping active=" + GameObject.ActiveSelf);
    public void Fade() => received.Add("Fade active=" + GameObject.ActiveSelf);
    public void OnBossDown() => received.Add("OnBossDown");
}
