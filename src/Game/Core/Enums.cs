namespace Silkfang.Game.Core;

/// <summary>Element of an attack; the value indexes a fighter's element table.</summary>
public enum Elementala
{
    Normal = 0,
    Fire = 1,
    Ice = 2,
    Earth = 3,
    Lightning = 4,
}

/// <summary>Which defence an attack is measured against.</summary>
public enum AtkType
{
    /// <summary>Physical total against physical defence.</summary>
    Physic = 0,
    /// <summary>Magic total against magic defence.</summary>
    Magic = 1,
}

/// <summary>What the hero's body does during a swing or a skill.</summary>
public enum whileAtk
{
    /// <summary>Steps forward and loses movement control.</summary>
    MeleeFwd = 0,
    /// <summary>Stands and loses movement control.</summary>
    Immobile = 1,
    /// <summary>Keeps movement control.</summary>
    WalkFree = 2,
}
