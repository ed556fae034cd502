/*
 * Proves that content files alone can add a working monster. The test copies the shipped content
 * into a scratch folder, adds the Hornet templates and an edit that places one in the meadow
 * scene, then loads that level from the copy. It steps the world until the hero's health changes
 * or time runs out, then kills the hornet and looks for its husk. The stages share one world, so
 * each relies on the state the one before left.
 */
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;

namespace Silkfang.Game.Tests.Content;

/// <summary>A designer adds a monster with files alone: no code changes, and it fights in the level.</summary>
public sealed class NewMonsterTests
{
    // A hornet: a new template written by hand, built on nothing but components the game already has.
    const string Hornet = """
        templates:
          - name: Hornet
            tag: Enemy
            components:
              CharacterController: { radius: 0.5, height: 1.2, center: [0, 0.6, 0], stepOffset: 0.3 }
              StatusC: { characterName: Hornet, maxHealth: 25, health: 25, atk: 9, def: 1, deathBody: WaspHusk }
              Animation:
                clips:
                  - { name: idle, length: 1, pose: Idle }
                  - { name: walk, length: 0.6, pose: Walk }
                  - { name: sting, length: 0.4, pose: Attack }
                clip: idle
              MonGravity: { controller: Hornet }
              AIsetC:
                TagDetection: Player
                attackAnimation: sting
                idleAnimation: idle
                movingAnimation: walk
                bulletPrefab: HornetSting
                attackPoint: AttackPoint
                aimAtTarget: false
                speed: 5
                approachDistance: 1.8
            model:
              - { name: Body, shape: Sphere, size: [0.5, 0.45, 0.9], color: [0.9, 0.5, 0.05], at: [0, 0.8, 0] }
              - { name: Stinger, shape: Cone, size: [0.1, 0.4, 0.1], color: [0.1, 0.1, 0.1], at: [0, 0.7, -0.6], turn: [-100, 0, 0] }
              - { name: AttackPoint, at: [0, 0.7, 1] }
          - name: HornetSting
            use: WaspSting
            components:
              BulletStatusC: { damage: 7, damageMax: 9 }
        """;

    [Fact]
    public void A_monster_added_by_files_alone_hunts_and_strikes_the_hero_in_its_level()
    {
        var source = ContentPaths.Find(ContentPaths.Shipped)!;
        using var content = new ContentFolder();
        // The copy has to come first: the scene edit below is appended to the copied file, which
        // leaves the shipped one unchanged.
        CopyTree(source, content.Path);
        content.Write("templates/hornet.yaml", Hornet);
        // The meadow's first level places one, beside its beetles.
        File.AppendAllText(Path.Combine(content.Path, "scenes", "Level_Meadow.yaml"),
            "  - edit: Variant_0\n    children:\n      - { use: Hornet, at: [0, 0, -16], turn: [0, 180, 0] }\n");

        var world = new World(seed: 3);
        world.Input.UseScripted();
        world.Services.Set(content.Library);
        ShippedGame.Register(world);
        // The level is chosen before the scene loads, since the hornet sits under one variant of a
        // scene that levels share.
        world.Services.Get<ILevelProgress>()!.SetCurrent("Level 1");
        world.Scenes.LoadNow("Level_Meadow");
        Assert.Empty(ContentFolder.Problems(world));
        world.Step(1f / 60f); // the level starts: its variant, and the hornet in it, wake up

        var hornet = world.Find("Hornet");
        Assert.NotNull(hornet);
        var hero = world.FindWithTag("Player")!.GetComponent<StatusC>()!;
        int before = hero.health;
        var ai = hornet!.GetComponent<AIsetC>()!;
        bool engaged = false;
        // Runs at most 480 steps, 8 seconds of game time, and stops at the first change in health.
        for (int i = 0; i < 60 * 8 && hero.health == before; i++)
        {
            world.Step(1f / 60f);
            // Sticky on purpose: one step outside Idle is enough, even if the hornet is idle again
            // when the loop ends.
            engaged |= ai.followState != AIState.Idle;
        }
        Assert.True(engaged, "the hornet never went for the hero");
        Assert.True(hero.health < before, $"the hornet never stung the hero (health {hero.health}, hornet at {hornet.Transform.Position})");
        // Checked before the kill, so it covers loading and the fight but not the death below.
        Assert.Equal(0, world.ExceptionCount);
        // It counts as one of the level's monsters: put down, it leaves its husk like any other.
        hornet.GetComponent<StatusC>()!.OnDamage(1000, 0);
        // Ten steps, about 0.17 s, give the death time to remove the hornet and leave the husk.
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        Assert.True(hornet.IsDestroyed);
        // Matching by prefix accepts a husk whose name carries a suffix.
        Assert.Contains(world.Objects, o => o.Name.StartsWith("WaspHusk", StringComparison.Ordinal) && !o.IsDestroyed);
    }

    static void CopyTree(string from, string to)
    {
        // Folders are made before files because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
