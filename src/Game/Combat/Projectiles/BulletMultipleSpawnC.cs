/*
 * Turns one skill volume into a series of shots. Start copies side, caster and power from the
 * BulletStatusC on its own object, Update counts time in wait, and each time the delay is reached
 * SpawnBullet makes one copy and hands those values on through Setting. The emitter destroys
 * itself once sp, its count of releases, reaches continuous.
 */
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>Releases <see cref="continuous"/> projectiles, one every <see cref="continuousDelay"/> seconds, from random spawn points.</summary>
public class BulletMultipleSpawnC : Component
{
    public GameObject? spawnPrefab;
    public Transform?[] randomSpawnPoint = new Transform?[1];
    public int continuous = 3;
    public float continuousDelay = 0.5f;
    public bool setRotation;
    public string shooterTag = Tags.Player;
    public GameObject? shooter;
    public int playerAttack;
    public float wait;
    public int sp;

    bool emptyLogged;

    protected override void Start()
    {
        if (setRotation) Transform.EulerAngles = new System.Numerics.Vector3(0, Transform.EulerAngles.Y, 0);
        var carrier = ProjectileUtil.Carrier(this);
        // Without a carrier the fields keep the values they were set to, and shots still go out
        // with them.
        if (carrier is null) return;
        shooterTag = carrier.shooterTag;
        shooter = carrier.shooter;
        playerAttack = carrier.playerAttack;
    }

    protected override void Update()
    {
        // The frame that fills wait only adds time; the next one fires. With a delay of 0.5 and
        // frames of 0.125 s, four frames fill it and the fifth releases the shot.
        if (wait >= continuousDelay)
        {
            SpawnBullet();
            wait = 0;
        }
        else wait += World.Time.DeltaTime;
    }

    /// <summary>Releases one projectile at a random spawn point with the caster's power for both attack kinds.</summary>
    public void SpawnBullet()
    {
        int count = randomSpawnPoint is null ? 0 : randomSpawnPoint.Length;
        if (count == 0)
        {
            if (!emptyLogged) World.Log.Write($"BulletMultipleSpawnC on \"{GameObject.Name}\" has no spawn point");
            emptyLogged = true;
            return;
        }
        var point = randomSpawnPoint![World.Random.Range(0, count)];
        if (!EngineObject.IsAlive(point))
            World.Log.Write($"BulletMultipleSpawnC on \"{GameObject.Name}\" has an empty spawn point");
        else if (!EngineObject.IsAlive(spawnPrefab))
            World.Log.Write($"BulletMultipleSpawnC on \"{GameObject.Name}\" has no spawnPrefab");
        else
        {
            var shot = World.Instantiate(spawnPrefab!, point!.Position, point.Rotation);
            var carrier = shot.GetComponent<BulletStatusC>();
            if (carrier is not null) carrier.Setting(playerAttack, playerAttack, shooterTag, shooter);
            else World.Log.Write($"Spawned \"{shot.Name}\" has no BulletStatusC");
        }
        // A draw that met an empty point or a missing prefab counts too, so the emitter still ends
        // after continuous tries.
        sp += 1;
        if (sp >= continuous) World.Destroy(GameObject);
    }
}
