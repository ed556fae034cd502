using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Visuals;

/// <summary>
/// The guard shows: while the fighter guards, a pale shield of silk hangs before it (the guard clip gives the
/// crouched stance), and a blow it turns aside makes the shield flare.
/// </summary>
public sealed class GuardShield : Component
{
    public Color color = new(0.7f, 0.9f, 1f, 0.45f);
    public Color flareColor = new(1f, 1f, 1f, 0.7f);
    /// <summary>Where the shield hangs, in the fighter's own frame, and its size.</summary>
    public Vector3 offset = new(0f, 0.65f, 0.95f);
    public Vector3 size = new(1.7f, 1.25f, 0.35f);
    public float flareSeconds = 0.18f;

    /// <summary>Whether the shield shows now.</summary>
    public bool Showing => shield is not null && shield.ActiveSelf;

    StatusC? status;
    GameObject? shield;
    MeshRenderer? skin;
    float flare;

    protected override void Awake()
    {
        status = GetComponent<StatusC>();
        CombatEvents.Of(World).HitLanded.Add(OnHit);
    }

    protected override void OnDestroy() => CombatEvents.Of(World).HitLanded.Remove(OnHit);

    void OnHit(Hit hit)
    {
        if (ReferenceEquals(hit.Struck, GameObject) && hit.Dealt == 0 && status is not null && status.block) flare = flareSeconds;
    }

    protected override void Update()
    {
        bool on = status is not null && status.block && !status.dead;
        if (on && shield is null) Make();
        if (shield is null) return;
        if (shield.ActiveSelf != on) shield.SetActive(on);
        if (!on) { flare = 0f; return; }
        flare = MathF.Max(0f, flare - World.Time.DeltaTime);
        float k = flareSeconds > 0f ? flare / flareSeconds : 0f;
        float shimmer = 0.85f + 0.15f * MathF.Sin((float)World.Time.GameTime * 9f);
        skin!.color = Color.Lerp(color.WithAlpha(color.a * shimmer), flareColor, k);
        shield.Transform.LocalScale = Vector3.One * (1f + 0.15f * k);
    }

    void Make()
    {
        shield = World.CreateObject("Guard shield");
        shield.Transform.SetParent(Transform, false);
        shield.Transform.LocalPosition = offset;
        // A flattened dome, scaled in a child of its own so the flare can grow the whole shield evenly.
        var shape = World.CreateObject("Guard shield skin");
        shape.Transform.SetParent(shield.Transform, false);
        shape.Transform.LocalScale = size;
        skin = MeshRenderer.Add(shape, MeshShape.Sphere, Vector3.One, color);
        skin.unlit = true;
        skin.castShadows = false;
    }
}
