using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Items;

namespace Silkfang.Benchmarks;

/// <summary>
/// One headless frame of the market square with one of its windows open over the stopped game: none (play),
/// the panel shop on its buy list, the bag on panels, the classic shop's buy list and the classic bag window.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MarketBench
{
    World world = null!;

    [Params("Play", "ShopPanel", "BagPanel", "ShopClassic", "BagClassic")]
    public string Window = "Play";

    [GlobalSetup]
    public void Setup()
    {
        bool classic = Window is "ShopClassic" or "BagClassic";
        world = new World(seed: 5);
        var input = world.Input.UseScripted();
        ArenaScenes.Register(world);
        world.Scenes.LoadNow(classic ? "MarketArenaClassic" : "MarketArena");
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        var hero = world.FindWithTag("Player")!;
        void Tap(string key) { input.Tap(key); world.Step(1f / 60f); world.Step(1f / 60f); }
        switch (Window)
        {
            case "ShopPanel":
                hero.Transform.Position = new Vector3(6, 0.05f, 3.4f);
                for (int i = 0; i < 4; i++) world.Step(1f / 60f);
                Tap("e");
                break;
            case "BagPanel":
            case "BagClassic":
                Tap("i");
                break;
            case "ShopClassic":
                hero.Transform.Position = new Vector3(-6, 0.05f, 3.4f);
                for (int i = 0; i < 4; i++) world.Step(1f / 60f);
                Tap("e");
                Tap("down");
                Tap("return");
                break;
        }
        // The pointer rests over the window, so its hover and tooltip are part of the frame.
        input.MovePointer(640, 300);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        if (Window == "ShopClassic" && !world.Objects.First(o => o.Name == "Seed Merchant").GetComponent<ShopC>()!.shopItem)
            throw new InvalidOperationException("the classic shop's list did not open");
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
