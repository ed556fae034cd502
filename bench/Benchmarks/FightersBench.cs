/*
 * Fills one world with fighters and story triggers, then times single frames of it. Setup steps
 * once before it puts a buff and a silence on each fighter, and ten times after. The measured
 * frames continue that same world, so the effects get a length of 1e6 to outlast the run.
 */
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Story;

namespace Silkfang.Benchmarks;

/// <summary>
/// Steady play with fighters under long buffs and silences (their routines waiting) and story triggers
/// that test their variable every frame without passing.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FightersBench
{
    [Params(500)]
    public int Fighters;

    [Params(200)]
    public int Triggers;

    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var fighters = new List<StatusC>();
        for (int i = 0; i < Fighters; i++)
        {
            var go = world.CreateObject("f" + i);
            go.Tag = "Enemy";
            fighters.Add(go.AddComponent<StatusC>());
        }
        for (int i = 0; i < Triggers; i++)
        {
            var c = world.CreateObject("t" + i).AddComponent<SpawnCondition>();
            // The remainder keeps the index within 0 to IntCount - 1 for any number of triggers;
            // past IntCount, triggers share variables.
            c.varId = i % StoryGlobals.IntCount;
            c.conditionValue = 1;
            c.keepUpdate = true;
        }
        world.Step(1f / 60f);
        foreach (var f in fighters)
        {
            f.ApplyBuff(StatusC.BuffBrave, 1e6f, 5);
            f.ApplyAbnormalStat(StatusC.AilmentSilence, 1e6f);
        }
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Step() => world.Step(1f / 60f);
}
