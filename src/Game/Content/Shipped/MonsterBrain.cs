using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Content.Shipped;

/// <summary>
/// A shipped monster's mind: wanders near home, chases the hero (or a fighting ally) it can see, keeps its
/// preferred distance, winds up and strikes with its attack, now and then a heavier special one that is
/// shown on the ground first. Webbed or stunned it stands still; a hit knocks it back for a moment.
/// Draws a small health bar over itself once hurt.
/// </summary>
public sealed class MonsterBrain : Component
{
    public float sightRange = 16f;
    /// <summary>Starts an attack within this distance.</summary>
    public float attackRange = 1.9f;
    /// <summary>Backs off when the target is nearer than this (ranged monsters).</summary>
    public float keepAway;
    public float moveSpeed = 3f;
    public float turnSpeed = 300f;
    public float attackCooldown = 1.6f;
    public float windup = 0.4f;
    public float recover = 0.35f;
    public Transform? attackPrefab;
    /// <summary>Where the attack appears, in the monster's frame.</summary>
    public Vector3 attackOffset = new(0, 0.5f, 1.2f);
    /// <summary>Ranged attacks aim at the target's chest rather than straight ahead.</summary>
    public bool aimAtTarget;
    public AnimationClip? attackClip;
    public AudioClip? attackSound;

    /// <summary>Every this many attacks the special one comes instead (0: never).</summary>
    public int specialEvery;
    public Transform? specialPrefab;
    public Vector3 specialOffset;
    public float specialWindup = 1f;
    /// <summary>Shown where the special lands while it winds up.</summary>
    public GameObject? telegraph;

    public bool flying;
    public float hoverHeight = 1.6f;
    public float wanderRadius = 4f;
    public float barHeight = 1.6f;

    public Vector3 home;
    public bool attacking;
    public int attacksDone;
    public GameObject? target;

    StatusC? stat;
    CharacterController? cc;
    Animation? clips;
    AudioSource? voice;
    float nextAttack;
    float flinchUntil;
    Vector3 knock;
    Vector3 wanderPoint;
    float nextWander;
    float fallSpeed;
    float nextLook;

    static readonly Texture BarBack = Texture.Solid("monster bar back", new Color(0.05f, 0.05f, 0.06f, 0.85f));
    static readonly Texture BarFill = Texture.Solid("monster bar fill", new Color(0.9f, 0.18f, 0.12f));

    protected override void Awake()
    {
        GameObject.Tag = "Enemy";
        stat = GetComponent<StatusC>();
        cc = GetComponent<CharacterController>();
        clips = GetComponent<Animation>();
        voice = GetComponent<AudioSource>();
        home = Transform.Position;
        wanderPoint = home;
    }

    float Now => World.Time.GameTimeF;

    protected override void Update()
    {
        if (stat is null || stat.dead || stat.IsDying) return;
        float dt = World.Time.DeltaTime;
        if (dt <= 0f) return;

        if (Now >= nextLook || !EngineObject.IsAlive(target))
        {
            nextLook = Now + 0.25f;
            target = PickTarget();
        }

        Vector3 move = Vector3.Zero;
        bool held = stat.freeze || stat.web || stat.stun;
        if (Now < flinchUntil) move = knock;
        else if (!held && !attacking)
        {
            if (EngineObject.IsAlive(target))
            {
                var to = target!.Transform.Position - Transform.Position;
                to.Y = 0;
                float d = to.Length();
                Face(to, dt);
                if (d > attackRange * 0.85f) move = MathX.Normalize(to) * moveSpeed;
                else if (keepAway > 0f && d < keepAway) move = -MathX.Normalize(to) * moveSpeed * 0.7f;
                if (d <= attackRange && Now >= nextAttack) StartRoutine(Attack());
            }
            else Wander(dt, ref move);
        }
        Move(move, dt);
    }

    GameObject? PickTarget()
    {
        GameObject? best = null;
        float bestD = sightRange;
        var hero = World.FindWithTag("Player");
        if (hero is not null && hero.ActiveInHierarchy)
        {
            float d = Vector3.Distance(hero.Transform.Position, Transform.Position);
            if (d < bestD) { best = hero; bestD = d; }
        }
        // Keep an eye on the last target a little beyond sight, so a chase does not stop dead at the line.
        if (best is null && EngineObject.IsAlive(target) && target!.ActiveInHierarchy
            && Vector3.Distance(target.Transform.Position, Transform.Position) < sightRange * 1.4f)
            best = target;
        return best;
    }

    void Wander(float dt, ref Vector3 move)
    {
        if (Now >= nextWander)
        {
            nextWander = Now + World.Random.Range(2f, 4.5f);
            float a = World.Random.Range(0f, MathF.Tau);
            float r = World.Random.Range(0f, wanderRadius);
            wanderPoint = home + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        }
        var to = wanderPoint - Transform.Position;
        to.Y = 0;
        if (to.Length() > 0.4f)
        {
            Face(to, dt);
            move = MathX.Normalize(to) * moveSpeed * 0.35f;
        }
    }

    void Face(Vector3 dir, float dt)
    {
        if (dir.LengthSquared() < 1e-4f) return;
        var want = MathX.LookRotation(MathX.Normalize(dir), MathX.Up);
        float angle = MathX.Angle(Transform.Rotation, want);
        if (!float.IsFinite(angle) || angle < 0.01f) return;
        float t = MathF.Min(1f, turnSpeed * dt / angle);
        Transform.Rotation = MathX.Slerp(Transform.Rotation, want, t);
    }

    void Move(Vector3 horizontal, float dt)
    {
        Vector3 step = horizontal * dt;
        if (flying)
        {
            float bob = MathF.Sin(Now * 3f + home.X) * 0.15f;
            float wantY = home.Y + hoverHeight + bob;
            step.Y = MathX.Clamp(wantY - Transform.Position.Y, -2f * dt, 2f * dt);
        }
        else
        {
            bool grounded = cc is not null && (cc.collisionFlags & CollisionFlags.Below) != 0;
            fallSpeed = grounded ? 1f : MathF.Min(fallSpeed + 20f * dt, 20f);
            step.Y = -fallSpeed * dt;
        }
        if (cc is not null && cc.Enabled) cc.Move(step);
        else Transform.Position += step;
        // A monster knocked off the world is gone for good rather than falling forever.
        if (Transform.Position.Y < -30f) stat?.Death();
    }

    IEnumerator Attack()
    {
        attacking = true;
        bool special = specialEvery > 0 && specialPrefab is not null && (attacksDone + 1) % specialEvery == 0;
        attacksDone++;
        if (clips is not null && attackClip is not null) clips.Play(attackClip.name);
        GameObject? mark = null;
        if (special && telegraph is not null)
            mark = World.Instantiate(telegraph, Transform.TransformPoint(specialOffset) with { Y = Transform.Position.Y + 0.05f }, Quaternion.Identity);
        yield return new WaitSeconds(special ? specialWindup : windup);
        if (mark is not null) World.Destroy(mark);
        if (stat is not null && !stat.dead && !stat.IsDying && !stat.freeze && Now >= flinchUntil)
        {
            var prefab = special ? specialPrefab! : attackPrefab;
            if (prefab is not null) Strike(prefab, special ? specialOffset : attackOffset);
        }
        yield return new WaitSeconds(recover);
        attacking = false;
        nextAttack = Now + attackCooldown * World.Random.Range(0.8f, 1.25f);
    }

    void Strike(Transform prefab, Vector3 offset)
    {
        var at = Transform.TransformPoint(offset);
        var rot = Transform.Rotation;
        if (aimAtTarget && EngineObject.IsAlive(target))
        {
            var aim = target!.Transform.Position + new Vector3(0, 0.6f, 0) - at;
            if (aim.LengthSquared() > 1e-4f) rot = MathX.LookRotation(MathX.Normalize(aim), MathX.Up);
        }
        if (voice is not null && attackSound is not null) voice.PlayOneShot(attackSound);
        var hit = World.Instantiate(prefab.GameObject, at, rot);
        var carrier = hit.GetComponent<BulletStatusC>();
        if (carrier is not null && stat is not null) carrier.Setting(stat.addAtk, stat.addMatk, "Enemy", GameObject);
    }

    /// <summary>Struck by a flinching hit: pushed back a little and loses its swing.</summary>
    public void Flinch(Vector3 direction)
    {
        var d = direction;
        d.Y = 0;
        knock = MathX.Normalize(d) * 4f;
        flinchUntil = Now + 0.2f;
    }

    protected override void OnGui()
    {
        if (stat is null || stat.dead || stat.maxHealth <= 0f || stat.health >= (int)stat.maxHealth) return;
        if (!ScreenProjection.TryWorldToScreen(World, Transform.Position + new Vector3(0, barHeight, 0), out var s) || s.Z <= 0.5f || s.Z > 40f) return;
        float w = 64f, h = 9f;
        var gui = World.Gui;
        float f = MathX.Clamp(stat.health / stat.maxHealth, 0f, 1f);
        gui.DrawTexture(new Rect(s.X - w / 2, s.Y - h, w, h), BarBack);
        gui.DrawTexture(new Rect(s.X - w / 2 + 1, s.Y - h + 1, w - 2, h - 2), BarFill, f);
    }
}
