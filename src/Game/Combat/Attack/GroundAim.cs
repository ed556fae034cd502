using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>The ground marker of aimed skills as the attack controller keeps it (its public aiming fields).</summary>
public interface IAimMarker
{
    /// <summary>The marker is up (<c>skillAim</c>).</summary>
    ref bool Aiming { get; }
    /// <summary>Where the last ray hit: the cast lands there (<c>skillSpawnPos</c>).</summary>
    ref Vector3 AimPoint { get; }
    /// <summary>From the hero to <see cref="AimPoint"/> (<c>dist</c>).</summary>
    ref float AimDistance { get; }
    /// <summary>The shortcut the marker is up for (<c>skSelect</c>).</summary>
    ref int Selected { get; }
    /// <summary>Farthest point a cast may land on (<c>skillRange</c>).</summary>
    float Range { get; }
    /// <summary>Aim along the screen centre (true) or along the pointer (<c>raycastAiming</c>).</summary>
    bool AlongScreenCentre { get; }
    /// <summary>The marker object (<c>skillAimProj</c>): shown while aiming, green in range, red beyond.</summary>
    Transform? Marker { get; }
}

/// <summary>
/// Aiming a skill on the ground: while the marker is up, a ray from the main camera finds the point; a click
/// casts there when it is in range and takes the marker down when it is not; the guard button or the
/// interaction key takes it down; a second press of the same shortcut does too.
/// </summary>
public sealed class GroundAim(IAttackBody body, IAimMarker marker)
{
    /// <summary>Height of the marker above the aimed point.</summary>
    public const float MarkerHeight = 10.5f;
    const float RayLength = 2000f;

    // The slot whose marker is up; a second press of it takes the marker down.
    int slot = -1;
    // Whether the last ray hit something; a cast only lands where this frame's ray hit.
    bool hit;
    readonly List<GameObject> cameras = new();

    /// <summary>The marker is up for <paramref name="shortcut"/>.</summary>
    public bool RaisedFor(int shortcut) => marker.Aiming && slot == shortcut;

    /// <summary>Puts the marker up for a shortcut; nothing is aimed at until the next ray.</summary>
    public void Raise(int shortcut)
    {
        Show(true);
        slot = shortcut;
        marker.Selected = shortcut;
        hit = false;
    }

    /// <summary>Takes the marker down.</summary>
    public void Lower() => Show(false);

    /// <summary>
    /// One frame of aiming: casts the ray and moves the marker. True when <paramref name="fire"/> casts the
    /// selected shortcut at <see cref="IAimMarker.AimPoint"/> now.
    /// </summary>
    public bool Update(bool fire, bool cancel)
    {
        hit = CastRay(out var point);
        if (hit)
        {
            marker.AimPoint = point;
            float distance = Vector3.Distance(point, body.Transform.Position);
            marker.AimDistance = distance;
            var cursor = marker.Marker;
            if (cursor != null)
            {
                cursor.Position = point + new Vector3(0, MarkerHeight, 0);
                var projector = cursor.GameObject.GetComponent<Projector>();
                if (projector != null)
                    projector.color = (distance <= marker.Range ? Color.Green : Color.Red).WithAlpha(projector.color.a);
            }
        }

        bool cast = false;
        if (fire && (float)body.World.Time.GameTime > body.NextFire && !body.Casting && hit)
        {
            if (marker.AimDistance <= marker.Range) cast = true;
            else Lower();
        }
        if (cancel) Lower();
        return cast;
    }

    bool CastRay(out Vector3 point)
    {
        point = default;
        var cam = MainCamera();
        if (cam == null) return false;
        var world = body.World;
        var ray = marker.AlongScreenCentre ? cam.CenterRay() : cam.ScreenPointToRay(world.Input.PointerPosition);
        int mask = ~((1 << AttackTriggerC.HeroLayer) | (1 << AttackTriggerC.HeroIgnoredLayer));
        if (!world.Physics.Raycast(ray.origin, ray.direction, out var rayHit, RayLength, mask)) return false;
        point = rayHit.point;
        return true;
    }

    // The enabled camera on the first active object tagged "MainCamera"; no garbage while aiming.
    Camera? MainCamera()
    {
        body.World.FindAllWithTag(Tags.MainCamera, cameras);
        foreach (var go in cameras)
        {
            var cam = go.GetComponent<Camera>();
            if (cam != null && cam.IsActiveAndEnabled) return cam;
        }
        return null;
    }

    void Show(bool show)
    {
        marker.Aiming = show;
        var cursor = marker.Marker;
        if (cursor != null) cursor.GameObject.SetActive(show);
        if (!show) slot = -1;
    }
}
