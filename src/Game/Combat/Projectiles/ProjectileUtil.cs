using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>Small steps the hit volumes share.</summary>
internal static class ProjectileUtil
{
    /// <summary>The carrier on the volume's own object; a template without one is logged.</summary>
    public static BulletStatusC? Carrier(Component self)
    {
        var carrier = self.GetComponent<BulletStatusC>();
        if (carrier is null)
            self.World.Log.Write($"{self.GetType().Name} on \"{self.GameObject.Name}\" has no BulletStatusC");
        return carrier;
    }

    /// <summary>A volume that meets a wall: its hit effect, the carrier's explosion when armed, then it is gone.</summary>
    public static void HitWall(Component self, GameObject? hitEffect)
    {
        var t = self.Transform;
        if (EngineObject.IsAlive(hitEffect)) self.World.Copies.Take(hitEffect!, t.Position, t.Rotation);
        var carrier = self.GetComponent<BulletStatusC>();
        if (carrier is not null && carrier.bombHitSetting is { enable: true }) carrier.ExplosionDamage();
        self.World.Destroy(self.GameObject);
    }

    /// <summary>Movers are driven by code alone; their body must not fall or be pushed.</summary>
    public static void MakeKinematic(Component self)
    {
        var body = self.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
    }

    /// <summary>True for a result text that is a number (damage that was resolved, not evaded or guarded).</summary>
    public static bool IsNumber(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        int i = text[0] == '-' ? 1 : 0;
        if (i >= text.Length) return false;
        for (; i < text.Length; i++)
            if (text[i] < '0' || text[i] > '9') return false;
        return true;
    }

    public static bool IsWall(Collider other) => other.GameObject.Tag == Tags.Wall;
}
