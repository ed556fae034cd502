using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Level;

/// <summary>On the hero in a level: the upgrades bought in the menu become its base attack, defence and extra health.</summary>
public sealed class PAttackPower : Component
{
    public const float StatScale = 10f;
    public const float HealthScale = 170f;

    public UiImage? PlayerHealthBar;
    public string atkC = "";
    public string DefC = "";
    public string HelthC = "";
    public float atkV;
    public float defV;
    public float helV;

    StatusC? status;

    protected override void Awake()
    {
        status = GetComponent<StatusC>();
        if (status is null)
        {
            World.Log.Write($"PAttackPower on \"{Name}\" has no StatusC; upgrades not applied");
            return;
        }
        // Products in single precision before flooring: 0.7f × 10 must give 7, and 0.7f × 170 give 119.
        atkV = Scale(StoredValues.Level(World, atkC), StatScale);
        status.atk = (int)MathF.Floor(atkV);
        defV = Scale(StoredValues.Level(World, DefC), StatScale);
        status.def = (int)MathF.Floor(defV);
        helV = Scale(StoredValues.Level(World, HelthC), HealthScale);
        int h = (int)MathF.Floor(helV);
        status.health += h;
        status.maxHealth += h;
    }

    internal static float Scale(float fraction, float factor)
    {
        float product = fraction * factor;
        return float.IsFinite(product) ? Math.Clamp(product, -1e6f, 1e6f) : 0f;
    }

    protected override void Update()
    {
        if (status is null || !PlayerHealthBar || status.IsDestroyed) return;
        PlayerHealthBar!.fillAmount = status.maxHealth > 0f ? status.health / status.maxHealth : 0f;
    }
}
