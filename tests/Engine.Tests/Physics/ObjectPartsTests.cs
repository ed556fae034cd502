using System.Numerics;
using static Silkfang.Engine.Tests.PhysicsFixture;

namespace Silkfang.Engine.Tests;

/// <summary>
/// An object keeps what its parts listen for and how many of them are colliders, so a crowd's movers need not
/// walk every part each frame. Parts come and go during play: the kept figures must follow, or a listener added
/// late goes unheard and a collider moved with its object is left behind in the world.
/// </summary>
public class ObjectPartsTests
{
    sealed class BumpLog : Component
    {
        public readonly List<string> log = new();
        protected override void OnCollisionEnter(Collision c) => log.Add("collision " + c.gameObject.Name);
        protected override void OnControllerColliderHit(ControllerColliderHit hit) => log.Add("hit " + hit.gameObject.Name);
    }

    sealed class Plain : Component { }

    [Fact]
    public void ListenersAddedAfterTheObjectWasMadeHearAMoversBump()
    {
        var w = NewWorld();
        Floor(w);
        var wall = Box(w, "Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 4));
        var cc = Mover(w, new Vector3(0, 0.05f, 0), "Mover");
        Steps(w, 2);
        // Both ends of the bump get their listeners only now, after the first moves.
        var wallLog = wall.GameObject.AddComponent<BumpLog>();
        var moverLog = cc.GameObject.AddComponent<BumpLog>();
        Steps(w, 1);
        for (int i = 0; i < 20; i++) { cc.Move(new Vector3(0.1f, -0.01f, 0)); w.Step(Dt); }
        Assert.Contains("collision Mover", wallLog.log);
        Assert.Contains("hit Wall", moverLog.log);
    }

    [Fact]
    public void EveryColliderOfAnObjectFollowsItWhereverItsPartsSitAndAsTheyComeAndGo()
    {
        var w = NewWorld();
        var go = w.CreateObject("Crate");
        go.AddComponent<Plain>();
        var box = go.AddComponent<BoxCollider>();
        go.AddComponent<Plain>();
        var ball = go.AddComponent<SphereCollider>();
        ball.radius = 0.4f;
        var copy = w.Instantiate(go, new Vector3(0, 0, 30), Quaternion.Identity);
        w.Step(Dt);

        // Moved and asked at once, before any step refreshes the world: each collider is already where its object is.
        int Found(Vector3 at) => w.Physics.OverlapSphere(at, 0.1f).Length;
        go.Transform.Position = new Vector3(10, 0, 0);
        copy.Transform.Position = new Vector3(-10, 0, 30);
        Assert.Equal(2, Found(new Vector3(10, 0, 0)));
        Assert.Equal(2, Found(new Vector3(-10, 0, 30)));
        Assert.Equal(0, Found(Vector3.Zero));

        w.Destroy(box);
        w.Step(Dt);
        go.Transform.Position = new Vector3(20, 0, 0);
        Assert.Equal(1, Found(new Vector3(20, 0, 0)));
        Assert.Equal(0, Found(new Vector3(10, 0, 0)));

        var late = go.AddComponent<BoxCollider>();
        w.Step(Dt);
        go.Transform.Position = new Vector3(30, 0, 0);
        var there = w.Physics.OverlapSphere(new Vector3(30, 0, 0), 0.1f);
        Assert.Contains(late, there);
        Assert.Contains(ball, there);
    }
}
