using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Skills;

namespace Silkfang.Benchmarks;

/// <summary>
/// A real fight in the meadow at dusk, played by scripted input in a loop of <see cref="Round"/> frames: the hero
/// walks out of the pack and back, bites in combos, shoots webs (a projectile that webs what it hits), bursts venom
/// on an aimed spot, stings with poison, leaps, wraps itself in silk (a defence buff) and a healing cocoon (a heal and
/// a magic barrier), and a spiderling it hatched fights at its side; the pack strikes back. Hits land and hurt, but
/// the script heals whoever has lost half their health (as a potion would), and the monsters and the spiderling have
/// a thousand times theirs, so nobody falls: the fight stays the same round after round, and what a frame allocates
/// is the fight's own, not a death's or the level's end. The hero keeps its own health, so the HUD shows the numbers
/// a player sees.
/// </summary>
sealed class ShippedFight
{
    /// <summary>Frames of one round of the script (twenty seconds: every shortcut is ready again when it comes round).</summary>
    public const int Round = 60 * 20;

    // Shortcut keys of the skills the hero is given beside its own web shot (1) and venom burst (2).
    const int SilkShield = 3, PoisonSting = 4, LeapingStrike = 5, HealingCocoon = 6, Spiderlings = 7;

    public readonly World world;
    public readonly GameObject hero;
    readonly ScriptedInput input;
    readonly StatusC heroStatus;
    // Everyone who fights; the script heals whoever falls to half, as a potion would.
    readonly List<StatusC> fighters = new();
    int frame;

    public ShippedFight()
    {
        (world, hero) = ShippedScenes.DuskPackOnTheHero();
        input = world.Input.UseScripted();
        heroStatus = hero.GetComponent<StatusC>()!;
        heroStatus.immortal = false;
        foreach (var monster in world.FindAllWithTag("Enemy"))
            if (monster.GetComponent<StatusC>() is { } s) fighters.Add(s);
        foreach (var s in fighters) Toughen(s);
        fighters.Add(heroStatus);

        // The travellers' catalogue has the spider's whole skill tree; the level's spider knows only its first two.
        var attack = hero.GetComponent<AttackTriggerC>()!;
        var catalogue = ContentLibrary.For(world).Template(world, "TravellerSkills")!.GetComponent<SkillDataC>()!;
        foreach (int id in new[] { SilkShield, PoisonSting, LeapingStrike, HealingCocoon, Spiderlings })
            catalogue.skill[id].CopyInto(attack.skill[id - 1]);

        // The spiderling hatches once and stays: a new one each round would measure its birth, not its fighting.
        // (A knock-back from the pack may swallow a key, as it would a player's: press until it hatches.)
        for (int i = 0; i < 20 && attack.pet is null; i++)
        {
            input.Tap(Key(Spiderlings));
            for (int k = 0; k < 60; k++) Tend();
        }
        if (attack.pet?.GetComponent<StatusC>() is { } pet) fighters.Add(Toughen(pet));
        else throw new InvalidOperationException("the spiderling did not hatch");
    }

    // The two-second stretches of the round that end in a cast, and what each casts.
    static readonly int[] CastAt = [0, 120, 240, 360, 480, 720, 840, 960, 1080];
    static readonly string[] Casts = ["1", Key(PoisonSting), Key(LeapingStrike), "1", Key(SilkShield), "2", "1", Key(HealingCocoon), "1"];

    static StatusC Toughen(StatusC s)
    {
        s.maxHealth *= 1000;
        s.CalculateStatus();
        s.health = s.totalMaxHealth;
        return s;
    }

    static string Key(int shortcut) => shortcut.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Monsters fighting the hero or its spiderling now.</summary>
    public int Engaged => ShippedScenes.Engaged(world);

    /// <summary>One frame of the script and the world.</summary>
    public void Step()
    {
        int f = frame++ % Round;
        // Bites fill the round; a cast needs the jaws still, so each shortcut is pressed in a gap between bites.
        int at = Array.IndexOf(CastAt, f / 120 * 120);
        switch (f % 120)
        {
            case 0 when f == 0: input.Tap("tab"); break;            // lock on to the nearest monster
            case 1: input.Hold("left ctrl"); break;                  // bite, bite, bite...
            case 80 when at >= 0: input.Release("left ctrl"); break;
            case 100 when at >= 0: input.Tap(Casts[at]); break;
            case 110 when at >= 0 && Casts[at] == "2": input.Hold("left ctrl"); break; // burst the raised venom marker
        }
        if (f == 600) input.Release("left ctrl").Hold("w");      // walk out of the pack
        if (f == 660) input.Release("w").Hold("s");              // and back into it
        if (f == 720) input.Release("s");
        Tend();
    }

    // Heals and refills, then steps the world.
    void Tend()
    {
        // Mana runs out in seconds at this pace; a player would drink, the script refills.
        heroStatus.mana = heroStatus.maxMana;
        foreach (var s in fighters)
            if (s.health < s.totalMaxHealth / 2) s.health = s.totalMaxHealth;
        world.Step(ShippedScenes.Frame);
    }

    /// <summary>Plays one round and says what it saw: a check that the script fights as it means to.</summary>
    public string WatchRound()
    {
        int webbed = 0, poisoned = 0, hurt = 0, barrier = 0, mbarrier = 0, petFighting = 0, casts = 0;
        var monsters = world.FindAllWithTag("Enemy").Select(m => m.GetComponent<StatusC>()!).ToList();
        var attack = hero.GetComponent<AttackTriggerC>()!;
        var pet = attack.pet!.GetComponent<Silkfang.Game.Ai.AIfriendC>()!;
        bool wasCasting = false;
        int[] cooled = new int[7];
        bool[] cooling = new bool[7];
        for (int i = 0; i < Round; i++)
        {
            Step();
            webbed = Math.Max(webbed, monsters.Count(m => m.web));
            poisoned = Math.Max(poisoned, monsters.Count(m => m.poison));
            hurt = Math.Max(hurt, monsters.Count(m => m.health < m.totalMaxHealth));
            if (heroStatus.barrier) barrier++;
            if (heroStatus.mbarrier) mbarrier++;
            if (pet.followState != Silkfang.Game.Ai.AIStatef.FollowMaster) petFighting++;
            if (attack.isCasting && !wasCasting) casts++;
            for (int k = 0; k < cooled.Length; k++)
                if (attack.skillCoolDown[k] > 0 && !cooling[k]) cooled[k]++;
            for (int k = 0; k < cooled.Length; k++) cooling[k] = attack.skillCoolDown[k] > 0;
            wasCasting = attack.isCasting;
        }
        return $"{monsters.Count} monsters: up to {hurt} hurt, {webbed} webbed, {poisoned} poisoned at once; "
            + $"hero: {casts} swings or casts, barrier {barrier} and magic barrier {mbarrier} of {Round} frames; "
            + $"spiderling away from its master {petFighting} frames; casts by shortcut {string.Join(" ", cooled)}";
    }

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }
}
