using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Movement;

/// <summary>Records the motor's messages in arrival order.</summary>
public sealed class MotorMessages : Component
{
    public readonly List<string> received = new();
    public void OnJump() => received.Add("OnJump");
    public void OnFall() => received.Add("OnFall");
    public void OnLand() => received.Add("OnLand");
    public void PlayLandingAnim() => received.Add("PlayLandingAnim");
    public void OnExternalVelocity() => received.Add("OnExternalVelocity");
    public int Count(string name) => received.Count(m => m == name);
}

/// <summary>Moves its object by a constant velocity (and yaw rate) every fixed step: a moving platform.</summary>
public sealed class PlatformMover : Component
{
    public Vector3 velocity;
    public float yawPerSecond;

    protected override void FixedUpdate()
    {
        float dt = World.Time.DeltaTime;
        Transform.Position += velocity * dt;
        if (yawPerSecond != 0) Transform.Rotate(MathX.Up, yawPerSecond * dt, Space.World);
    }
}

/// <summary>A headless world with a floor and a capsule hero carrying a motor, stepped in fixed frames.</summary>
public sealed class MovementFixture : IDisposable
{
    public const float Dt = 0.02f;

    public readonly World world;
    public readonly ScriptedInput input;
    public GameObject hero = null!;
    public CharacterController cc = null!;
    public CharacterMotorC motor = null!;
    public MotorMessages messages = null!;

    public MovementFixture()
    {
        world = new World();
        input = world.Input.UseScripted();
    }

    public void Dispose() { }

    /// <summary>A static box whose top face is at <paramref name="top"/>, centred on (x, z).</summary>
    public GameObject Floor(float top = 0f, float x = 0, float z = 0, float size = 200f, string name = "Floor", string? tag = null)
    {
        var go = world.CreateObject(name);
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = new Vector3(x, top - 0.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>A box of the given size centred at <paramref name="center"/>, tilted by <paramref name="pitchDegrees"/> about x.</summary>
    public GameObject Box(Vector3 center, Vector3 size, float pitchDegrees = 0, string name = "Box", string? tag = null)
    {
        var go = world.CreateObject(name);
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = center;
        go.Transform.Rotation = MathX.Euler(pitchDegrees, 0, 0);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>The hero: capsule height 2, radius 0.5, centre (0, 1, 0), step offset 0.3, slope limit 45.</summary>
    public CharacterMotorC Hero(Vector3 feet, Action<GameObject>? extra = null)
    {
        using (world.Batch())
        {
            hero = world.CreateObject("Hero");
            hero.Tag = "Player";
            hero.Transform.Position = feet;
            cc = hero.AddComponent<CharacterController>();
            cc.height = 2f;
            cc.radius = 0.5f;
            cc.center = new Vector3(0, 1, 0);
            cc.stepOffset = 0.3f;
            cc.slopeLimit = 45f;
            motor = hero.AddComponent<CharacterMotorC>();
            messages = hero.AddComponent<MotorMessages>();
            extra?.Invoke(hero);
        }
        return motor;
    }

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    public void StepSeconds(float seconds, float dt = Dt)
    {
        int n = (int)MathF.Round(seconds / dt);
        Step(n, dt);
    }

    /// <summary>Steps until the condition holds; returns the frames taken, or -1 after <paramref name="max"/>.</summary>
    public int StepUntil(Func<bool> done, int max = 2000, float dt = Dt)
    {
        for (int i = 1; i <= max; i++)
        {
            world.Step(dt);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>Lets the hero settle on the ground.</summary>
    public void Settle(int frames = 10) => Step(frames);
}
