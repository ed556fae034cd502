/*
 * Steers a CharacterController after a point that runs round a circle about the origin, and plays
 * an attack on a timer. Awake takes the starting angle from where the object stands, so the walk
 * begins at the nearest bearing. Without a controller nothing moves or swings; the animation and
 * sound are optional.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Arenas;

/// <summary>Walks its character mover round a circle about the arena's centre, swinging now and then.</summary>
public sealed class ArenaWalker : Component
{
    public const float DefaultRadius = 7f;

    public float radius = DefaultRadius;
    public float speed = 4f;
    public float attackEvery = 3f;
    public float gravity = 20f;

    CharacterController? mover;
    Animation? anim;
    AudioSource? voice;
    AudioClip? swoosh;
    float angle, fall, nextAttack;

    protected override void Awake()
    {
        mover = GetComponent<CharacterController>();
        anim = GetComponent<Animation>();
        voice = GetComponent<AudioSource>();
        swoosh = AudioClip.Sweep("arena swing", 900f, 250f, 0.18f, 0.35f, Waveform.Triangle);
        var p = Transform.Position;
        angle = MathF.Atan2(p.Z, p.X);
    }

    protected override void Start()
    {
        nextAttack = attackEvery;
        anim?.Play("run");
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (dt <= 0 || mover is null) return;
        // Speed over radius gives radians per second: 4 / 7 is about 0.57, a lap in 11 seconds.
        // The floor of 0.5 prevents division by zero.
        angle += speed / MathF.Max(0.5f, radius) * dt;
        var target = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
        var pos = Transform.Position;
        var flat = new Vector3(target.X - pos.X, 0, target.Z - pos.Z);
        // A gap longer than three frames of travel is walked at normal speed; a shorter one is
        // closed in a single move.
        var step = flat.Length() > speed * dt * 3 ? MathX.Normalize(flat) * speed * dt : flat;
        // On the ground a constant downward speed of 1 keeps the mover pressed to the floor; in
        // the air the speed grows with gravity.
        fall = mover.isGrounded ? 1f : fall + gravity * dt;
        mover.Move(step + new Vector3(0, -fall * dt, 0));
        // A near-zero step has no usable direction, so the old facing is kept.
        if (step.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(MathX.Normalize(step));

        nextAttack -= dt;
        if (nextAttack <= 0 && anim is not null)
        {
            nextAttack = attackEvery;
            anim.Play("attack");
            anim.PlayQueued("run");
            if (voice is not null && swoosh is not null) voice.PlayOneShot(swoosh);
        }
    }
}
