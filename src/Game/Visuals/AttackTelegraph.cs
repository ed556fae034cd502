using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;

namespace Silkfang.Game.Visuals;

/// <summary>
/// Every monster blow is shown before it lands: from the start of the wind-up to the strike the monster
/// rears back, glows hotter and hotter, and a red mark grows on the ground where the blow will fall. A hit
/// that cancels the attack puts it all out. The brain's timing is untouched: this only shows it.
/// </summary>
public sealed class AttackTelegraph : Component, IAttackTelegraph
{
    /// <summary>The part that rears back (the monster's model); its own object when not set.</summary>
    public Transform? model;
    public Color warnColor = new(1f, 0.28f, 0.08f);
    /// <summary>How far the model is drawn towards <see cref="warnColor"/> just before the strike.</summary>
    public float flashStrength = 0.65f;
    /// <summary>Degrees the model tips back, and how far it rises, by the end of the wind-up.</summary>
    public float rearUp = 16f, lift = 0.12f;
    /// <summary>Marks the ground where a melee blow lands (off for spat and thrown attacks).</summary>
    public bool groundMark = true;
    /// <summary>Radius of the mark; 0 takes the reach of the attack's hit volume.</summary>
    public float markRadius;
    public Color markColor = new(1f, 0.15f, 0.08f, 0.5f);

    /// <summary>True from a wind-up's start to its strike (or its cancel).</summary>
    public bool WindingUp { get; private set; }
    /// <summary>How far through the current wind-up, 0 to 1.</summary>
    public float Progress => duration > 0f ? MathX.Clamp01(elapsed / duration) : 0f;

    MonsterAiBase? brain;
    FighterLook? look;
    Projector? mark;
    Vector3 restPos;
    Quaternion restRot;
    bool rested, skill;
    float elapsed, duration, afterglow;
    int startFrame;

    protected override void Awake()
    {
        brain = GetComponent<MonsterAiBase>();
        if (!EngineObject.IsAlive(model)) model = Transform.Find("Model") ?? Transform;
    }

    public void WindUp(float seconds, bool skill)
    {
        if (!rested && EngineObject.IsAlive(model) && !ReferenceEquals(model, Transform))
        {
            restPos = model!.LocalPosition;
            restRot = model.LocalRotation;
            rested = true;
        }
        look ??= FighterLook.Of(GameObject);
        this.skill = skill;
        elapsed = 0f;
        // The brain's wait counts from the next frame: so does the wind-up, so both end on the same frame.
        startFrame = World.Time.FrameCount;
        duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0.2f;
        afterglow = 0f;
        WindingUp = true;
        if (groundMark && !skill) ShowMark(true);
    }

    protected override void Update()
    {
        if (!WindingUp)
        {
            if (afterglow > 0f)
            {
                afterglow -= World.Time.DeltaTime;
                if (look is not null) look.flash = afterglow > 0f ? new Color(1f, 0.95f, 0.8f, 0.8f * afterglow / 0.1f) : Color.Clear;
            }
            return;
        }
        if (brain is not null && (brain.cancelAttack || brain.flinch))
        {
            Stop(struck: false);
            return;
        }
        if (World.Time.FrameCount != startFrame) elapsed += World.Time.DeltaTime;
        if (elapsed >= duration)
        {
            Stop(struck: true);
            return;
        }
        float k = Progress, ease = k * k * (3f - 2f * k);
        float pulse = 0.8f + 0.2f * MathF.Sin(elapsed * 28f);
        if (look is not null) look.flash = warnColor.WithAlpha(flashStrength * (0.3f + 0.7f * k) * pulse);
        if (rested)
        {
            model!.LocalRotation = restRot * MathX.Euler(-rearUp * ease, 0, 0);
            model.LocalPosition = restPos + new Vector3(0, lift * ease, -0.5f * lift * ease);
        }
        if (mark is not null && mark.Enabled)
        {
            var at = brain is not null && EngineObject.IsAlive(brain.attackPoint) ? brain.attackPoint!.Position : Transform.Position;
            mark.Transform.Position = at;
            mark.radius = Reach() * (0.45f + 0.55f * ease);
            mark.color = markColor.WithAlpha(markColor.a * (0.35f + 0.65f * k));
        }
    }

    /// <summary>Puts out a wind-up at once (the monster fell).</summary>
    public void Cancel()
    {
        if (WindingUp) Stop(struck: false);
        afterglow = 0f;
        if (look is not null) look.flash = Color.Clear;
    }

    void Stop(bool struck)
    {
        WindingUp = false;
        ShowMark(false);
        if (rested) { model!.LocalRotation = restRot; model.LocalPosition = restPos; }
        // The blow itself: a short white flash as it lands.
        afterglow = struck ? 0.1f : 0f;
        if (look is not null) look.flash = struck ? new Color(1f, 0.95f, 0.8f, 0.8f) : Color.Clear;
    }

    float Reach()
    {
        if (markRadius > 0f) return markRadius;
        var hit = brain is not null && EngineObject.IsAlive(brain.bulletPrefab) ? brain.bulletPrefab!.GetComponent<SphereCollider>() : null;
        return hit is not null ? MathF.Max(0.4f, hit.radius) : 1f;
    }

    void ShowMark(bool on)
    {
        if (on && mark is null)
        {
            var go = World.CreateObject(GameObject.Name + " blow mark");
            go.Transform.SetParent(Transform, true);
            mark = go.AddComponent<Projector>();
            mark.farClipPlane = 6f;
        }
        if (mark is not null && EngineObject.IsAlive(mark)) mark.Enabled = on;
    }
}
