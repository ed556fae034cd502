using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Visuals;

/// <summary>
/// A fighter does not simply vanish into its remains: when it falls, its model is left behind as a body
/// that topples over and fades in <see cref="seconds"/>, while the remains (see <see cref="RemainsFadeIn"/>)
/// come up in its place. Only the look is kept: the fighter itself goes as it always did.
/// </summary>
public sealed class DeathMotion : Component
{
    /// <summary>The part that falls (the model); the child "Model" when not set.</summary>
    public Transform? model;
    /// <summary>Length of the fall, in seconds; the body fades over its last third.</summary>
    public float seconds = 0.6f;

    StatusC? status;

    protected override void Awake()
    {
        status = GetComponent<StatusC>();
        if (!EngineObject.IsAlive(model)) model = Transform.Find("Model");
        CombatEvents.Of(World).FighterDied.Add(OnFighterDied);
    }

    protected override void OnDestroy() => CombatEvents.Of(World).FighterDied.Remove(OnFighterDied);

    void OnFighterDied(StatusC fighter)
    {
        if (!ReferenceEquals(fighter, status) || !EngineObject.IsAlive(model)) return;
        // The body falls as it was made: no warning glow, no see-through fade, no wind-up tilt.
        GetComponent<AttackTelegraph>()?.Cancel();
        GetComponent<FighterLook>()?.Release();
        var body = World.CreateObject(GameObject.Name + " falling");
        body.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        model!.SetParent(body.Transform, true);
        model = null;
        var clips = body.AddComponent<Animation>();
        var fall = AnimationClip.Death("fall", MathF.Max(0.05f, seconds));
        clips.AddClip(fall);
        clips.Play(fall.name);
        body.AddComponent<FallingBody>().life = seconds;
    }
}

/// <summary>The toppling body a <see cref="DeathMotion"/> leaves: it fades over its last third, then goes.</summary>
public sealed class FallingBody : Component
{
    public float life = 0.6f;
    float age;
    FighterLook? look;

    protected override void Start()
    {
        look = FighterLook.Of(GameObject);
        look.fadeSpeed = 3f / MathF.Max(0.05f, life);
        World.Destroy(GameObject, life);
    }

    protected override void Update()
    {
        age += World.Time.DeltaTime;
        if (look is not null && age >= life * 2f / 3f) look.fade = 0f;
    }
}

/// <summary>Remains that come up as the falling body fades: hidden at first, then fading in.</summary>
public sealed class RemainsFadeIn : Component
{
    /// <summary>Seconds before the remains begin to show (the fall's first two thirds).</summary>
    public float delay = 0.4f;
    float age;
    FighterLook? look;

    protected override void Awake()
    {
        look = FighterLook.Of(GameObject);
        look.SnapOpacity(0f);
    }

    protected override void Update()
    {
        age += World.Time.DeltaTime;
        if (look is not null && age >= delay) look.fade = 1f;
    }
}
