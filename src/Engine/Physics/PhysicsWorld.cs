namespace Silkfang.Engine;

/// <summary>Collision world of one game world: colliders, triggers, queries and the character mover.</summary>
public sealed partial class PhysicsWorld
{
    readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    public World World => world;

    /// <summary>One fixed step: bodies move, then trigger and contact callbacks are delivered.</summary>
    internal void Step(float dt) => StepCore(dt);

    partial void StepCoreImpl(float dt);
    void StepCore(float dt) => StepCoreImpl(dt);
}
