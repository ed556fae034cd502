using Silkfang.Engine;

namespace Silkfang.Engine.Tests;

public class SmokeTests
{
    sealed class Counter : Component
    {
        public int awake, start, update;
        protected override void Awake() => awake++;
        protected override void Start() => start++;
        protected override void Update() => update++;
    }

    [Fact]
    public void EmptyWorldSteps()
    {
        var world = new World();
        var c = world.CreateObject("a").AddComponent<Counter>();
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal((1, 1, 2), (c.awake, c.start, c.update));
    }
}
