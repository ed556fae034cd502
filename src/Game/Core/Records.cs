namespace Silkfang.Game.Core;

#pragma warning disable CS8981 // the element row keeps its designer-facing name
/// <summary>One row of a fighter's element table.</summary>
public sealed class elem
{
    /// <summary>Label for the designer only.</summary>
    public string elementName = "";
    /// <summary>Percent applied to damage of this element after defence (100 normal, 200 double, 0 immune down to 1).</summary>
    public int effective = 100;

    public elem() { }
    public elem(string elementName, int effective = 100)
    {
        this.elementName = elementName;
        this.effective = effective;
    }
}
#pragma warning restore CS8981

/// <summary>Ailment resistances in percent; 100 or more makes the fighter immune.</summary>
public sealed class Resist
{
    public int poisonResist;
    public int silenceResist;
    public int webResist;
    public int stunResist;

    /// <summary>Field-by-field sum (a fighter's own resistances plus its equipment's).</summary>
    public void SetSum(Resist a, Resist b)
    {
        poisonResist = a.poisonResist + b.poisonResist;
        silenceResist = a.silenceResist + b.silenceResist;
        webResist = a.webResist + b.webResist;
        stunResist = a.stunResist + b.stunResist;
    }
}

/// <summary>Bonuses that only equipment grants.</summary>
public sealed class HiddenStat
{
    /// <summary>The hero may jump a second time in the air.</summary>
    public bool doubleJump;
    /// <summary>Percent of the hero's melee damage returned as health.</summary>
    public int drainTouch;
    /// <summary>Percent chance that an incoming hit is guarded automatically.</summary>
    public int autoGuard;
    /// <summary>Percent off the mana cost of skills.</summary>
    public int mpReduce;
}

/// <summary>A stat block (the pet spawner's lower and upper stat bounds).</summary>
public sealed class StatusParam
{
    public int atk = 5;
    public int def = 5;
    public int matk = 5;
    public int mdef = 5;
    public int maxHealth = 100;
    public int maxMana = 100;
}
