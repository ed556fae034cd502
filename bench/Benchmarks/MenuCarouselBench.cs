using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Carousel;
using Silkfang.Game.Content;

namespace Silkfang.Benchmarks;

/// <summary>
/// A frame of the shipped menu with its level carousel at rest, and one while the carousel slides between two
/// pages and plays their entrances (turned every twelfth frame), the masked cards clipped and hit-tested.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MenuCarouselBench
{
    World world = null!;
    PageCarousel carousel = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Input.UseScripted().MovePointer(640, 500);
        world.Services.Get<IAdvertising>()!.SetUserConsent(false);
        ShippedGame.Register(world);
        world.Scenes.LoadNow(LevelCatalog.MenuScene);
        carousel = world.Objects.First(o => o.Name == "LevelCarousel").GetComponent<PageCarousel>()!;
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void AtRest() => world.Step(1f / 60f);

    [Benchmark]
    public void Sliding()
    {
        if (++frame % 12 == 0) carousel.GoTo(carousel.Page == 0 ? 1 : 0);
        world.Step(1f / 60f);
    }
}
