using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Tests.Ai;

/// <summary>Notes the game time at which each copy of an attack template came to be.</summary>
public sealed class SpawnMark : Component
{
    public SpawnLog? log;
    protected override void Awake() => log?.entries.Add((World.Time.GameTime, GetComponent<BulletStatusC>(), Transform.Position));
}

/// <summary>Shared by every copy of the template (copies keep shared references).</summary>
public sealed class SpawnLog : ISharedReference
{
    public readonly List<(double time, BulletStatusC? carrier, Vector3 at)> entries = new();
}

/// <summary>A flat test field with a hero target and monsters built from one template.</summary>
public sealed class MonsterFixture
{
    public const float Frame = 1f / 60f;
    public readonly World world = new();
    readonly SpawnLog spawnLog = new();
    public List<(double time, BulletStatusC? carrier, Vector3 at)> spawns => spawnLog.entries;
    public readonly GameObject hero;
    public readonly GameObject attack;

    public MonsterFixture(Vector3 heroAt)
    {
        hero = world.CreateObject("Hero");
        hero.Tag = "Player";
        hero.Transform.Position = heroAt;
        // Tall, so the search sphere reaches it across the height differences the tests use.
        hero.AddComponent<CapsuleCollider>().height = 8f;
        attack = world.CreateTemplate("Bite");
        attack.AddComponent<BulletStatusC>();
        attack.AddComponent<SpawnMark>().log = spawnLog;
    }

    public T Monster<T>(Vector3 at, Action<T, StatusC>? setup = null, string name = "Beetle") where T : MonsterAiBase, new()
    {
        T ai = null!;
        using (world.Batch())
        {
            var go = world.CreateObject(name);
            go.Transform.Position = at;
            var status = go.AddComponent<StatusC>();
            status.atk = 4;
            status.matk = 1;
            ai = go.AddComponent<T>();
            ai.bulletPrefab = attack;
            if (ai is AIsetC basic) basic.TagDetection = "Player";
            setup?.Invoke(ai, status);
        }
        return ai;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public void RunUntil(Func<bool> done, float maxSeconds = 10f)
    {
        for (int i = 0; i < maxSeconds / Frame && !done(); i++) world.Step(Frame);
    }
}
