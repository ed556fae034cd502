/*
 * Measures one 1/60 s frame of a hand-assembled level scene. Setup creates the hero, props, an
 * enemy and a level variant, lets the shared content library build the common level part into the
 * same world, then wires that part's controller and HUD elements to them. After 120 unmeasured
 * frames, Step keeps advancing this one world, so state carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Level;

namespace Silkfang.Benchmarks;

/// <summary>
/// Steady play of a level scene's shell: the controller tracking an enemy in range with the web button
/// cooling down, the kill counter, the hero's health bar and slider, turning props and the HUD canvases.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LevelShellBench
{
    [Params(20)]
    public int Props;

    World world = null!;
    AnimalGameController controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        // Runs before the batch, so the advertising service is already initialised when the
        // objects below are created.
        AdsRequests(world);
        using (world.Batch())
        {
            var hero = world.CreateObject("Spider");
            hero.Tag = "Player";
            hero.AddComponent<StatusC>();
            var power = hero.AddComponent<PAttackPower>();
            (power.atkC, power.DefC, power.HelthC) = (UpgradeKeys.AttackLevel, UpgradeKeys.DefenceLevel, UpgradeKeys.HealthLevel);
            var functions = hero.AddComponent<PlayerFunctions>();
            var variant = world.CreateObject("Variant_0");
            variant.SetActive(false);
            var counter = world.CreateObject("Counter");
            counter.Transform.SetParent(variant.Transform);
            counter.AddComponent<LevelManager>().TotalTargets = 1000;
            for (int i = 0; i < Props; i++) world.CreateObject("Mushroom" + i).AddComponent<GroundRotate>();
            var enemy = world.CreateObject("Beetle");
            enemy.Tag = "Enemy";
            enemy.Transform.Position = new Vector3(3, 0, 0);
            enemy.AddComponent<StatusC>();
            ContentLibrary.Shared.BuildPart(world, "parts/level-common.yaml", LevelCatalog.MeadowScene);
            // The code above creates no object of this name, so the part must have been built
            // first; First throws if it is missing. The same holds for the two HUD lookups below.
            controller = world.Objects.First(o => o.Name == "GameController").GetComponent<AnimalGameController>()!;
            controller._player = hero;
            controller.PlayerPositions = [world.CreateObject("Start_0").Transform];
            controller.Levels = [variant];
            controller.MyEnemy = enemy;
            hero.GetComponent<PAttackPower>()!.PlayerHealthBar = world.Objects.First(o => o.Name == "HeroHealthFill").GetComponent<UiImage>();
            functions.sl = world.Objects.First(o => o.Name == "HeroHealthSlider").GetComponent<UiSlider>();
        }
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
    }

    static void AdsRequests(World w) => w.Services.Get<IAdvertising>()!.Initialize();

    [Benchmark]
    public void Step()
    {
        // Raised again whenever it has dropped, so the web attack does not lapse after its first
        // use and later frames keep including it.
        if (!controller.isWebAttack) controller.isWebAttack = true;
        world.Step(1f / 60f);
    }
}
