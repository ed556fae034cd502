using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>
/// What happens to fighters that several subsystems react to, one set per world
/// (<c>CombatEvents.Of(World)</c>, resolved once when a listener is created). Listeners of destroyed
/// components are skipped; a listener that reacts only to its own fighter compares the fighter's object
/// with its own.
/// </summary>
public sealed class CombatEvents
{
    /// <summary>The world's combat events (made on first ask).</summary>
    public static CombatEvents Of(World world) => world.Services.GetOrAdd<CombatEvents>();

    /// <summary>
    /// A fighter's death sequence ran: after its death message and the level's outcome or kill count, before
    /// its object goes at the end of the frame.
    /// </summary>
    public readonly Signal<StatusC> FighterDied = new(nameof(FighterDied));

    /// <summary>A damage carrier struck a fighter of the other side (either side), after the damage was resolved.</summary>
    public readonly Signal<Hit> HitLanded = new(nameof(HitLanded));

    /// <summary>A fighter gained one or more levels (the fighter, its new level): its skill list learns what the level unlocks.</summary>
    public readonly Signal<StatusC, int> LevelledUp = new(nameof(LevelledUp));

    /// <summary>
    /// The hero's carry-over record is being written (the hero, the store): inventory, quest log and skill
    /// list add their parts before the record is marked valid.
    /// </summary>
    public readonly Signal<StatusC, IKeyValueStore> SavingCarryOver = new(nameof(SavingCarryOver));
}

/// <summary>One hit a damage carrier landed.</summary>
public readonly struct Hit(GameObject? shooter, string shooterTag, GameObject struck, StatusC status, int dealt, bool critical)
{
    /// <summary>Who fired it; absent when the shooter is gone.</summary>
    public GameObject? Shooter { get; } = shooter;
    /// <summary>"Player" for the hero's side, "Enemy" for the monsters'.</summary>
    public string ShooterTag { get; } = shooterTag;
    public GameObject Struck { get; } = struck;
    public StatusC Status { get; } = status;
    /// <summary>Health taken (0 for a miss, a guard or an invulnerable fighter).</summary>
    public int Dealt { get; } = dealt;
    public bool Critical { get; } = critical;
    /// <summary>A hit of the hero's side (hero, allies, pets).</summary>
    public bool ByPlayerSide => ShooterTag == Tags.Player;
}
