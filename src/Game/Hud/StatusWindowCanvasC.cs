/*
 * Copies the hero's StatusC into retained texts once per Update, writing a text only when its
 * value has changed. Update ties the panel's life to the hero and shows the up buttons while a
 * point is left. Those buttons lead to UpgradeStatus, whose effect appears at the next Update, and
 * CloseMenu hides the panel and lets time run again.
 */
using System.Globalization;
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Hud;

/// <summary>
/// The retained status panel: name, level, the four base statistics with their totals, experience, what the
/// next level needs, and unspent status points with an up button per statistic. Survives scene loads and
/// goes when its hero goes.
/// </summary>
public sealed class StatusWindowCanvasC : HeroPanelC
{
    public UiText? charName, lv, atk, def, matk, mdef, exp, nextLv, stPoint;
    public UiText? totalAtk, totalDef, totalMatk, totalMdef;
    public UiButton? atkUpButton, defUpButton, matkUpButton, mdefUpButton;

    readonly int[] shown = new int[13];
    /// <summary>
    /// A start value that is no hero's string instance, so the first Update writes the name even
    /// when it is null.
    /// </summary>
    string shownName = "\0";
    bool first = true;

    StatusC? Status => EngineObject.IsAlive(player) ? player!.GetComponent<StatusC>() : null;

    protected override void Update()
    {
        // The hero must be set before the first Update, or the panel destroys itself.
        if (!EngineObject.IsAlive(player))
        {
            World.Destroy(GameObject);
            return;
        }
        var st = Status;
        if (st is null) return;
        if (!ReferenceEquals(shownName, st.characterName))
        {
            shownName = st.characterName;
            Set(charName, st.characterName ?? "");
        }
        Show(0, lv, st.level, false);
        Show(1, atk, st.atk, false);
        Show(2, def, st.def, false);
        Show(3, matk, st.matk, false);
        Show(4, mdef, st.mdef, false);
        Show(5, exp, st.exp, false);
        Show(6, nextLv, st.maxExp - st.exp, false);
        Show(7, stPoint, st.statusPoint, false);
        Show(8, totalAtk, st.addAtk, true);
        // The defence totals are added up here: def 10, addDef 3 and buffDef 2 show "(15)".
        Show(9, totalDef, st.def + st.addDef + st.buffDef, true);
        Show(10, totalMatk, st.addMatk, true);
        Show(11, totalMdef, st.mdef + st.addMdef + st.buffMdef, true);
        first = false;
        bool up = st.statusPoint >= 1;
        ShowButton(atkUpButton, up);
        ShowButton(defUpButton, up);
        ShowButton(matkUpButton, up);
        ShowButton(mdefUpButton, up);
    }

    void Show(int slot, UiText? text, int value, bool inParentheses)
    {
        // Each slot number belongs to one text; two texts sharing a slot would overwrite each
        // other's remembered value. The first pass skips the comparison because zeros in shown
        // would hide real zeros.
        if (!first && shown[slot] == value) return;
        shown[slot] = value;
        var s = value.ToString(CultureInfo.InvariantCulture);
        Set(text, inParentheses ? "(" + s + ")" : s);
    }

    static void Set(UiText? text, string s)
    {
        if (EngineObject.IsAlive(text)) text!.text = s;
    }

    static void ShowButton(UiButton? b, bool on)
    {
        if (EngineObject.IsAlive(b) && b!.GameObject.ActiveSelf != on) b.GameObject.SetActive(on);
    }

    /// <summary>
    /// The id goes to StatusPoints.Spend unchanged, and no points are checked here.
    /// </summary>
    public void UpgradeStatus(int statusId)
    {
        var st = Status;
        if (st is null) return;
        StatusPoints.Spend(st, statusId);
    }

    /// <summary>
    /// Time is set to 1 and the pointer given back before the panel goes inactive.
    /// </summary>
    public void CloseMenu()
    {
        World.Time.TimeScale = 1;
        World.Input.SetPointerFree(false);
        GameObject.SetActive(false);
    }
}
