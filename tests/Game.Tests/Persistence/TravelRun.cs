using System.Numerics;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;
using Silkfang.Game.Persistence;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Persistence;

/// <summary>The title and the transfer scenes in a headless world, stepped at 60 frames a second with scripted input.</summary>
public sealed class TravelRun
{
    public const float Frame = 1f / 60f;
    public readonly World world;
    public readonly ScriptedInput input;

    public TravelRun(string? scene = "TransferA", IKeyValueStore? store = null, int seed = 5)
    {
        world = new World(store, seed);
        world.Services.Set<IApplication>(new HeadlessApplication(world));
        input = world.Input.UseScripted();
        ArenaScenes.Register(world);
        if (scene is not null)
        {
            world.Scenes.LoadNow(scene);
            Step(2);
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public bool StepUntil(Func<bool> done, float seconds) => HeadlessRun.StepUntil(done, seconds, Frame, () => Step());

    public string Scene => world.Scenes.ActiveName;
    public GameObject? HeroOrNull => world.FindWithTag("Player");
    public GameObject Hero => HeroOrNull ?? throw new InvalidOperationException("no hero in " + Scene);
    public StatusC Status => Hero.GetComponent<StatusC>()!;
    public InventoryC Bag => Hero.GetComponent<InventoryC>()!;
    public SkillWindowC Skills => Hero.GetComponent<SkillWindowC>()!;
    public QuestStatC Quests => Hero.GetComponent<QuestStatC>()!;
    public SaveLoadC Saves => Hero.GetComponent<SaveLoadC>()!;

    /// <summary>An object by name, inactive ones included.</summary>
    public GameObject Object(string name) => HeadlessRun.Object(world, name);

    /// <summary>Live components of a type, hidden objects included.</summary>
    public List<T> All<T>() where T : Component => HeadlessRun.All<T>(world);

    /// <summary>Walks the hero onto a spot as a player would, by setting it down a step away and letting it move in.</summary>
    public void Walk(Vector3 to, int frames = 30)
    {
        var hero = Hero;
        hero.Transform.Position = to;
        Step(frames);
    }

    public void Click(Rect r)
    {
        input.Click(r.center.X, r.center.Y);
        Step(2);
    }
}
