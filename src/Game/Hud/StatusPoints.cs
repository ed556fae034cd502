using Silkfang.Game.Combat;

namespace Silkfang.Game.Hud;

/// <summary>Spending one status point, the same from both status windows.</summary>
public static class StatusPoints
{
    public const int Attack = 0, Defence = 1, MagicAttack = 2, MagicDefence = 3;

    /// <summary>
    /// One point into attack, defence (+5 base health), magic attack (+3 base mana) or magic defence, and
    /// the totals recomputed at once. Nothing for an unknown id or without a point to spend.
    /// </summary>
    public static bool Spend(StatusC st, int statusId)
    {
        if (st.statusPoint < 1) return false;
        switch (statusId)
        {
            case Attack: st.atk++; break;
            case Defence: st.def++; st.maxHealth += 5.0f; break;
            case MagicAttack: st.matk++; st.maxMana += 3; break;
            case MagicDefence: st.mdef++; break;
            default: return false;
        }
        st.statusPoint--;
        st.CalculateStatus();
        return true;
    }
}
