using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Ai;

/// <summary>
/// Left behind by a fallen monster: after <see cref="delay"/> seconds a fresh copy of <see cref="enemy"/> turns up
/// near a random spawn point, then the respawner goes away.
/// </summary>
public class RespawnMonsterC : Component
{
    public GameObject? enemy;
    /// <summary>Tag of the spawn points.</summary>
    public string pointName = Tags.SpawnPoint;
    public float delay = 3f;
    /// <summary>Side of the square, from the spawn point toward +x and +z, the monster lands in.</summary>
    public float randomPoint = 10f;

    protected override void Start()
    {
        var points = World.FindAllWithTag(pointName);
        if (points.Length == 0)
        {
            World.Log.Write($"{GameObject.Name}: no spawn point tagged \"{pointName}\"; nothing respawns");
            World.Destroy(GameObject, delay + 1f);
            return;
        }
        var point = points[World.Random.Range(0, points.Length)];
        StartRoutine(Delay(point));
    }

    IEnumerator Delay(GameObject point)
    {
        yield return new WaitSeconds(delay);
        if (!EngineObject.IsAlive(enemy))
            World.Log.Write($"{GameObject.Name}: no enemy template to respawn");
        else if (!EngineObject.IsAlive(point))
            World.Log.Write($"{GameObject.Name}: its spawn point is gone; nothing respawns");
        else
        {
            var at = point.Transform.Position
                + new Vector3(World.Random.Range(0f, randomPoint), 0f, World.Random.Range(0f, randomPoint));
            var copy = World.Instantiate(enemy!, at, point.Transform.Rotation);
            copy.Name = enemy!.Name;
        }
        World.Destroy(GameObject, 1f);
    }
}
