using Silkfang.Engine;

namespace Silkfang.Arenas;

/// <summary>Idles, and flinches every few seconds as if struck, to show the hurt pose.</summary>
public sealed class ArenaFlincher : Component
{
    public float flinchEvery = 2.5f;

    Animation? anim;
    float next;

    protected override void Start()
    {
        anim = GetComponent<Animation>();
        anim?.Play("idle");
        next = flinchEvery;
    }

    protected override void Update()
    {
        next -= World.Time.DeltaTime;
        if (next > 0 || anim is null) return;
        next = flinchEvery;
        anim.Play("hurt");
        anim.PlayQueued("idle");
    }
}
