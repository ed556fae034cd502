using System.Numerics;
using static Silkfang.Engine.Tests.PhysicsFixture;

namespace Silkfang.Engine.Tests;

public class CopyShelfTests
{
    public sealed class Reach { public float range = 1f; public int[] steps = { 1, 2 }; }

    /// <summary>A strike volume: designer numbers, a nested record, a reference into its own tree, and a life log.</summary>
    [ReusableCopy]
    public sealed class Strike : Component
    {
        public int power = 3;
        public Reach reach = new();
        public Transform? tip;
        public float lifetime;
        public readonly List<string> log = new();

        protected override void OnEnable() => log.Add("enable " + World.Time.FrameCount);
        protected override void Start()
        {
            log.Add("start " + World.Time.FrameCount);
            if (lifetime > 0) World.Destroy(GameObject, lifetime);
        }
        protected override void OnTriggerEnter(Collider other) => log.Add("enter " + other.GameObject.Name);
    }

    /// <summary>Not marked: a copy carrying it is never shelved.</summary>
    public sealed class Keeps : Component { }

    static (World w, GameObject template) Arena(float lifetime = 0)
    {
        var w = NewWorld();
        Floor(w);
        Box(w, "Target", new Vector3(0, 1, 0), Vector3.One);
        var t = w.CreateTemplate("Strike");
        var s = t.AddComponent<Strike>();
        s.lifetime = lifetime;
        var sphere = t.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.5f;
        var tip = w.CreateTemplate("Tip");
        tip.Transform.SetParent(t.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        tip.AddComponent<MeshRenderer>().color = Color.Red;
        s.tip = tip.Transform;
        Steps(w, 2);
        return (w, t);
    }

    [Fact]
    public void A_destroyed_copy_comes_back_for_the_next_take_as_a_new_copy_would()
    {
        var (w, template) = Arena();
        var first = w.Copies.Take(template, new Vector3(0, 1, 0), Quaternion.Identity);
        var s = first.GetComponent<Strike>()!;
        w.Step(Dt);
        Assert.Equal(["enable 2", "start 3", "enter Target"], s.log);

        // What its first life changes must not reach the second.
        s.power = 99;
        s.reach.range = 7f;
        s.reach.steps[0] = 42;
        s.Transform.Children[0].LocalPosition = Vector3.Zero;
        s.Transform.Children[0].GameObject.GetComponent<MeshRenderer>()!.color = Color.Green;
        var reach = s.reach;
        // A destroy still waiting from the first life must not end the second.
        w.Destroy(first, 0.2f);
        w.Destroy(first);
        w.Step(Dt);
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(1, w.Copies.Resting);
        Assert.Equal(0, w.Physics.TriggerPairCount);

        s.log.Clear();
        var second = w.Copies.Take(template, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.Equal(0, w.Copies.Resting);
        Assert.Equal((3, 1f, 1), (s.power, s.reach.range, s.reach.steps[0]));
        Assert.Same(reach, s.reach); // refilled in place, not rebuilt
        Assert.Same(second.Transform.Children[0], s.tip);
        Assert.Equal(new Vector3(0, 0, 1), s.tip!.LocalPosition);
        Assert.Equal(Color.Red, s.tip.GameObject.GetComponent<MeshRenderer>()!.color);
        Assert.Equal(new Vector3(0, 1, 0), second.Transform.Position);
        // Enabled at once, started at the next start point, and physics meets it as a new volume.
        Assert.Equal(["enable " + w.Time.FrameCount], s.log);
        w.Step(Dt);
        Assert.Equal(["enable " + (w.Time.FrameCount - 1), "start " + w.Time.FrameCount, "enter Target"], s.log);
        for (int i = 0; i < 20; i++) w.Step(Dt);
        Assert.True(second.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_on_a_timer_ends_in_the_frame_a_plain_copy_does_life_after_life()
    {
        var (w, template) = Arena(lifetime: 0.1f);
        for (int life = 0; life < 3; life++)
        {
            var plain = w.Instantiate(template, new Vector3(5, 1, 0), Quaternion.Identity);
            var shelved = w.Copies.Take(template, new Vector3(5, 1, 0), Quaternion.Identity);
            int frames = 0;
            while (!plain.IsDestroyed && frames++ < 60)
            {
                w.Step(Dt);
                Assert.Equal(!plain.IsDestroyed, shelved.ActiveInHierarchy);
            }
            Assert.InRange(frames, 6, 8);
            Assert.Equal(1, w.Copies.Resting);
            Steps(w, 3);
        }
    }

    [Fact]
    public void Copies_of_unmarked_templates_and_copies_destroyed_outright_are_never_handed_out_again()
    {
        var (w, template) = Arena();
        var other = w.CreateTemplate("Other");
        other.AddComponent<Strike>();
        other.AddComponent<Keeps>();
        var a = w.Copies.Take(other, Vector3.Zero, Quaternion.Identity);
        w.Destroy(a);
        w.Step(Dt);
        Assert.True(a.IsDestroyed);
        Assert.NotSame(a, w.Copies.Take(other, Vector3.Zero, Quaternion.Identity));

        // Put away, then destroyed for good (a scene load): the next take makes a new copy.
        var b = w.Copies.Take(template, Vector3.Zero, Quaternion.Identity);
        w.Destroy(b);
        w.Step(Dt);
        w.DestroyImmediate(b);
        var c = w.Copies.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(b, c);
        Assert.False(c.IsDestroyed);

        // A copy that lost a part while it was out no longer matches its template: it goes, a new one stands in.
        w.Destroy(c);
        w.Step(Dt);
        w.DestroyImmediate(c.Transform.Children[0].GameObject);
        var d = w.Copies.Take(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(c, d);
        Assert.True(c.IsDestroyed);
        Assert.NotNull(d.GetComponent<Strike>()!.tip);

        // A scene load takes the put-away copies with everything else; the shelf lets go of them.
        w.Destroy(d);
        w.Step(Dt);
        Assert.Equal(1, w.Copies.Resting);
        w.Scenes.Register("Next", _ => { });
        w.Scenes.LoadNow("Next");
        Assert.True(d.IsDestroyed);
        Assert.Equal(0, w.Copies.Resting);
    }
}
