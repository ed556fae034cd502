using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// Entry points from the fighters and hit volumes into the level shell, the HUD, the skill list, the
/// inventory and the quest log. Those systems bind the delegates when they are in the scene; an empty
/// delegate is skipped and the caller's sequence goes on. One set per world.
/// </summary>
public sealed partial class GameHooks
{
    static readonly SingleKey<GameHooks> key = new("GameHooks");

    /// <summary>The hooks of the current world (made on first use).</summary>
    public static GameHooks ins => For(World.Current);

    public static GameHooks For(World world)
    {
        var h = world.GetSingle(key);
        if (h is null)
        {
            h = new GameHooks();
            world.SetSingle(key, h);
        }
        return h;
    }

    /// <summary>The hero died: the level play controller fails the level (argument: true).</summary>
    public Action<bool>? FailLevel;

    /// <summary>A fighter tagged "Enemy" died: the level's kill counter goes up by one (argument: the dead fighter).</summary>
    public Action<GameObject>? RaiseKillCounter;

    /// <summary>A fighter levelled up: its skill list learns what its learn-by-level table unlocks at or below the level given.</summary>
    public Action<GameObject, int>? LearnSkillsByLevel;

    /// <summary>Carry-over record: the inventory writes cash, items, equipment bag and worn slots of the hero.</summary>
    public Action<GameObject, IKeyValueStore>? SaveCarryOverInventory;

    /// <summary>Carry-over record: the quest log writes its two arrays with their sizes.</summary>
    public Action<GameObject, IKeyValueStore>? SaveCarryOverQuests;

    /// <summary>Carry-over record: the skill list writes its skills and shortcuts.</summary>
    public Action<GameObject, IKeyValueStore>? SaveCarryOverSkills;

    /// <summary>
    /// A fighter driven by the state-machine animator plays a named attack or guard state through the hero's
    /// animation component (which also leaves the jump state). Unbound: the state is played on the model's
    /// animator directly.
    /// </summary>
    public Action<GameObject, string>? PlayAttackAnimation;

    /// <summary>
    /// A hero-side hit landed: the shooter's enemy health display shows the struck fighter
    /// (shooter, floor of the struck fighter's base maximum health, struck object, its name).
    /// </summary>
    public Action<GameObject, int, GameObject, string>? ShowEnemyHealth;

    /// <summary>A hero-side hit landed: the level play controller records the struck object as its current enemy and updates its bar.</summary>
    public Action<GameObject>? RecordEnemyHit;
}
