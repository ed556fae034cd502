using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Movement;

/// <summary>
/// The hero's target lock: the "Lock" button (Tab, or the right stick's click) picks the monster nearest the
/// middle of the view and holds it. While locked the follow camera swings round behind the hero to face the
/// target and moves a little aside, so both stay in view; a bite turns at once to the locked monster. A
/// marker hangs over it and a ring lies under it. When the monster falls the lock passes to the next one
/// close by, so a fight against a pack stays locked; it lets go when none is near, when the monster runs out of
/// reach, or when the button is pressed again. With nothing in reach the button turns the camera toward the
/// nearest monster, so the last ones of a field can be found.
/// </summary>
public sealed class TargetLockC : Component
{
    public const string LockButton = "Lock";

    /// <summary>Monsters this close can be locked.</summary>
    public float lockRange = 15f;
    /// <summary>Half the angle of the view cone, in degrees, a lock prefers to pick from.</summary>
    public float preferCone = 70f;
    /// <summary>The lock lets go beyond this distance.</summary>
    public float breakRange = 22f;
    /// <summary>When the target falls, a monster this close takes the lock.</summary>
    public float passRange = 8f;
    /// <summary>How fast the camera swings to the target (larger is quicker).</summary>
    public float swing = 10f;
    /// <summary>Sideways offset the camera takes while locked (negative: it sits to the left).</summary>
    public float lockedSide = -0.32f;
    public Color markerColor = new(1f, 0.88f, 0.25f, 0.95f);
    public Color ringColor = new(1f, 0.92f, 0.35f, 0.45f);

    /// <summary>The monster held by the lock, or null.</summary>
    public GameObject? Target => EngineObject.IsAlive(target) ? target : null;
    public bool Locked => Target is not null;

    GameObject? target;
    StatusC? targetStatus;
    float markerHeight;
    AttackTriggerC? attacks;
    ARPGcameraC? cam;
    float sideBefore;
    bool sideTaken;
    Transform? marker, arrow;
    readonly List<GameObject> foes = new();

    protected override void Awake() => attacks = GetComponent<AttackTriggerC>();

    protected override void Update()
    {
        if (target is not null && !StillLockable())
        {
            bool fell = Fell();
            Release();
            if (fell) Lock(Pick(passRange));
        }
        var input = World.Input;
        if (!GlobalConditionC.WorldHeld(World) && input.GetButtonDown(LockButton) && !(attacks?.notActive ?? false))
        {
            if (Locked) Release();
            else if (Pick() is { } foe) Lock(foe);
            else FaceNearest();
        }
        if (!Locked) return;

        float bearing = Bearing();
        var c = Camera();
        bool biting = (attacks is not null && attacks.isCasting) || input.GetButtonDown("Fire1");
        if (c is not null)
        {
            // A bite must land on the target: the camera (whose yaw the hero takes while biting) faces it at once.
            c.x = biting ? c.x + MathX.DeltaAngle(c.x, bearing)
                         : c.x + MathX.DeltaAngle(c.x, bearing) * (1f - MathF.Exp(-swing * World.Time.DeltaTime));
        }
        if (biting && !GlobalConditionC.freezePlayer) Transform.Rotation = MathX.Euler(0, bearing, 0);
    }

    protected override void LateUpdate()
    {
        if (!Locked || marker is null) return;
        var at = target!.Transform.Position;
        marker.Position = at;
        float bob = 0.12f * MathF.Sin((float)World.Time.GameTime * 5f);
        arrow!.LocalPosition = new Vector3(0, markerHeight + 0.35f + bob, 0);
        arrow.LocalRotation = MathX.Euler(180f, (float)(World.Time.GameTime * 90.0 % 360.0), 0);
    }

    /// <summary>Locks <paramref name="foe"/> (null does nothing).</summary>
    public void Lock(GameObject? foe)
    {
        if (foe is null || !EngineObject.IsAlive(foe)) return;
        target = foe;
        targetStatus = foe.GetComponent<StatusC>();
        markerHeight = foe.GetComponent<Hud.MonsterHealthBar>()?.height ?? (foe.GetComponent<CharacterController>()?.height ?? 1.2f);
        ShowMarker(true);
        var c = Camera();
        if (c is not null && !sideTaken)
        {
            sideBefore = c.targetSide;
            sideTaken = true;
            c.targetSide = lockedSide;
        }
    }

    /// <summary>Lets go of the target; the camera takes its own place again.</summary>
    public void Release()
    {
        target = null;
        targetStatus = null;
        ShowMarker(false);
        var c = Camera();
        if (sideTaken && c is not null && c.targetSide == lockedSide) c.targetSide = sideBefore;
        sideTaken = false;
    }

    bool StillLockable() => !Fell() && Flat(target!.Transform.Position - Transform.Position).Length() <= breakRange;

    bool Fell() =>
        !EngineObject.IsAlive(target) || !target!.ActiveInHierarchy || target.IsDestroyed
        || (targetStatus is not null && (targetStatus.dead || targetStatus.health <= 0));

    /// <summary>The living monster to lock: within reach, the one nearest the middle of the view (then the nearest).</summary>
    public GameObject? Pick() => Pick(lockRange);

    GameObject? Pick(float range)
    {
        var here = Transform.Position;
        var c = Camera();
        float yaw = c?.x ?? Transform.EulerAngles.Y;
        World.FindAllWithTag(Tags.Enemy, foes);
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var f in foes)
        {
            if (!f.ActiveInHierarchy || f.GetComponent<StatusC>() is not { dead: false, health: > 0 }) continue;
            var to = Flat(f.Transform.Position - here);
            float d = to.Length();
            if (d > range) continue;
            float off = d < 0.01f ? 0f : MathF.Abs(MathX.DeltaAngle(yaw, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI));
            // Inside the view cone the angle counts most; outside it, anything in reach still beats nothing.
            float score = (off <= preferCone ? 0f : 10f) + off / preferCone + d / lockRange;
            if (score < bestScore) { bestScore = score; best = f; }
        }
        foes.Clear();
        return best;
    }

    /// <summary>Turns the camera toward the nearest living monster, however far (nothing when there is none).</summary>
    public void FaceNearest()
    {
        var c = Camera();
        if (c is null) return;
        var here = Transform.Position;
        World.FindAllWithTag(Tags.Enemy, foes);
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var f in foes)
        {
            if (!f.ActiveInHierarchy || f.GetComponent<StatusC>() is not { dead: false, health: > 0 }) continue;
            var to = Flat(f.Transform.Position - here);
            float d = to.LengthSquared();
            if (d < bestD && d > 1e-4f) { bestD = d; best = to; }
        }
        foes.Clear();
        if (best is { } dir) c.x += MathX.DeltaAngle(c.x, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI);
    }

    float Bearing()
    {
        var to = Flat(target!.Transform.Position - Transform.Position);
        return to.LengthSquared() < 1e-6f ? Transform.EulerAngles.Y : MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
    }

    ARPGcameraC? Camera()
    {
        if (EngineObject.IsAlive(cam) && ReferenceEquals(cam!.target, Transform)) return cam;
        cam = World.FindWithTag(Tags.MainCamera)?.GetComponent<ARPGcameraC>();
        return cam is not null && ReferenceEquals(cam.target, Transform) ? cam : null;
    }

    void ShowMarker(bool on)
    {
        if (on && marker is null)
        {
            var root = World.CreateObject("Lock marker");
            marker = root.Transform;
            root.AddComponent<Projector>().radius = 0.9f;
            root.GetComponent<Projector>()!.color = ringColor;
            root.GetComponent<Projector>()!.farClipPlane = 6f;
            var a = World.CreateObject("Lock arrow");
            a.Transform.SetParent(marker, false);
            var r = MeshRenderer.Add(a, MeshShape.Cone, new Vector3(0.34f, 0.5f, 0.34f), markerColor);
            r.unlit = true;
            r.castShadows = false;
            arrow = a.Transform;
        }
        if (marker is not null && EngineObject.IsAlive(marker)) marker.GameObject.SetActive(on);
        else if (on) { marker = null; ShowMarker(true); }
    }

    protected override void OnDestroy()
    {
        if (marker is not null && EngineObject.IsAlive(marker)) World.Destroy(marker.GameObject);
        if (sideTaken && EngineObject.IsAlive(cam) && cam!.targetSide == lockedSide) cam.targetSide = sideBefore;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
