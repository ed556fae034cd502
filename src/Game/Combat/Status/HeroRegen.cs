/*
 * Refills the mana of the StatusC beside it in whole points, carrying the fraction over in acc.
 */
using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>Mana trickles back while the hero fights, so skills come round again.</summary>
public sealed class HeroRegen : Component
{
    public float manaPerSecond = 4f;
    float acc;
    StatusC? status;

    protected override void Awake() => status = GetComponent<StatusC>();

    protected override void Update()
    {
        if (status is null || status.dead || status.mana >= status.totalMaxMana) { acc = 0; return; }
        acc += World.Time.DeltaTime * manaPerSecond;
        if (acc < 1f) return;
        // With 0.1 s frames acc reaches 1.2 on the third: 1 is added, 0.2 stays.
        int add = (int)acc;
        acc -= add;
        status.mana = Math.Min(status.totalMaxMana, status.mana + add);
    }
}
