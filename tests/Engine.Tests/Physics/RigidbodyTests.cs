/*
 * Checks how rigid bodies move when the world is stepped: falling and resting, the force modes,
 * kinematic motion, fast movers against thin walls, and unusable input. Each test makes a collider
 * in a fresh world, turns it into a body through Body, runs fixed steps and then reads the
 * transform, the velocity or the lines of a ContactLog. Logs are attached before the first step so
 * that no contact is missed.
 */
using System.Numerics;
using static Silkfang.Engine.Tests.PhysicsFixture;

namespace Silkfang.Engine.Tests;

public class RigidbodyTests
{
    static Rigidbody Body(Collider c, float mass = 1f, bool gravity = true)
    {
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("box", 0.5f)]
    [InlineData("tilted box", 0.5f)]
    public void Falls_and_comes_to_rest_on_the_floor(string shape, float restHeight)
    {
        var w = NewWorld();
        var floor = Floor(w);
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        Collider c = shape == "sphere"
            ? Sphere(w, "Body", new Vector3(0, 4, 0), 0.5f)
            : Box(w, "Body", new Vector3(0, 4, 0), Vector3.One, shape == "tilted box" ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f) : null);
        var rb = Body(c);
        var log = c.GameObject.AddComponent<ContactLog>();
        Steps(w, 30);
        // The two checks bracket the landing: still above 0.6 after 30 steps, at rest after 100.
        // The tilted box turns about the vertical axis only, so its bottom stays level and its
        // centre also rests at 0.5.
        Assert.True(c.Transform.Position.Y > 0.6f, "landed too early");
        Steps(w, 70);
        Assert.Equal(restHeight, c.Transform.Position.Y, 2);
        Assert.Equal(0f, rb.velocity.Y, 2);
        Assert.Equal(new[] { "collision Floor" }, log.lines);
        Assert.Equal(new[] { "collision Body" }, floorLog.lines);
    }

    /// <summary>
    /// The expected speeds imply a step of 0.02: Force gives 10 / 2 × 0.02 = 0.1, and Acceleration
    /// gives 10 × 0.02 = 0.2 whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f, 0.1f)]          // F / m × dt
    [InlineData(ForceMode.Acceleration, 2f, 10f, 0.2f)]   // a × dt
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]          // F / m
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]  // Δv
    public void Add_force_modes(ForceMode mode, float mass, float force, float expectedSpeed)
    {
        var w = NewWorld();
        var s = Sphere(w, "Ball", Vector3.Zero, 0.5f);
        var rb = Body(s, mass, gravity: false);
        rb.AddForce(new Vector3(force, 0, 0), mode);
        w.Step(Dt);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
        Assert.Equal(expectedSpeed * Dt, s.Transform.Position.X, 4);
        // Continuous modes act once, not every step after.
        w.Step(Dt);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_its_trigger_follows_too()
    {
        var w = NewWorld();
        var wall = Box(w, "Wall", new Vector3(5, 0, 0), Vector3.One);
        var wallLog = wall.GameObject.AddComponent<ContactLog>();
        var hook = Sphere(w, "Hook", Vector3.Zero, 0.3f, trigger: true);
        var rb = Body(hook);
        rb.isKinematic = true;
        for (int i = 0; i < 10; i++)
        {
            hook.Transform.Position += new Vector3(0.5f, 0, 0);
            w.Step(Dt);
        }
        Assert.Equal(new Vector3(5, 0, 0), hook.Transform.Position); // no gravity, no push-out
        // The hook's edge first passes the wall face at 4.5 on the ninth move, when its centre is
        // at 4.5; the tenth still overlaps and must not enter again.
        Assert.Equal(1, wallLog.Count("enter Hook"));
    }

    [Fact]
    public void Fast_body_does_not_pass_through_a_thin_wall()
    {
        var w = NewWorld();
        Box(w, "Wall", new Vector3(5, 0, 0), new Vector3(0.1f, 4, 4));
        var s = Sphere(w, "Shot", Vector3.Zero, 0.1f);
        var rb = Body(s, gravity: false);
        // At 60 units per second a step covers 1.2, so plain stepping would go from x = 4.8 to 6.0
        // and never overlap the wall, which spans 4.95 to 5.05.
        rb.velocity = new Vector3(60, 0, 0);
        Steps(w, 20);
        Assert.True(s.Transform.Position.X <= 4.95f - 0.1f + 1e-3f, $"x {s.Transform.Position.X}");
        Assert.True(Finite(rb.velocity));
    }

    [Fact]
    public void Non_finite_input_is_refused_without_corrupting_the_body()
    {
        var w = NewWorld();
        var s = Sphere(w, "Ball", Vector3.Zero, 0.5f);
        var rb = Body(s, gravity: false);
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        rb.mass = 0f;
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.Force);
        rb.velocity = new Vector3(float.PositiveInfinity, 0, 0);
        Steps(w, 2);
        Assert.True(Finite(s.Transform.Position));
        Assert.True(Finite(rb.velocity));
    }
}
