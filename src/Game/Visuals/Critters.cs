using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Visuals;

/// <summary>
/// A six-legged walk: two alternating tripods (front and back on one side with the middle leg of the other),
/// slow heavy strides, and a shell that rolls from side to side and dips with each step. Standing, the legs
/// settle and only the feelers twitch.
/// </summary>
public sealed class BeetleGaitC : Component
{
    public Transform?[] legs = [];
    public Vector3[] restEuler = [];
    public Transform? shell;
    public Transform?[] feelers = [];
    public float swing = 26f;
    public float lift = 18f;
    public float stepsPerMetre = 0.45f;
    public float fullStrideSpeed = 6f;
    public float sway = 4f;
    public float dip = 0.06f;

    public float phase;
    public float stride;
    Vector3 shellRest;
    GroundSpeed ground;

    protected override void Start()
    {
        if (shell is not null && shell) shellRest = shell.LocalPosition;
    }

    protected override void OnEnable() => ground.Reset();

    protected override void LateUpdate()
    {
        float dt = World.Time.DeltaTime;
        float speed = ground.Measure(Transform, dt);

        stride = MathX.MoveTowards(stride, MathX.Clamp01(speed / MathF.Max(0.01f, fullStrideSpeed)), dt * 4f);
        phase += dt * (speed * stepsPerMetre * MathF.Tau + 0.8f);
        if (phase > 1000f) phase -= MathF.Tau * 150f;

        for (int i = 0; i < legs.Length; i++)
        {
            var leg = legs[i];
            if (leg is null || !leg) continue;
            int side = i % 2 == 0 ? 1 : -1;
            int pair = i / 2;
            bool first = ((pair + (side > 0 ? 0 : 1)) % 2) == 0;
            float legPhase = phase + (first ? 0f : MathF.PI);
            float s = MathF.Sin(legPhase);
            float up = MathF.Max(0f, MathF.Cos(legPhase));
            var rest = i < restEuler.Length ? restEuler[i] : Vector3.Zero;
            leg.LocalRotation = MathX.Euler(rest.X, rest.Y + s * swing * stride, rest.Z + side * up * lift * stride);
        }

        if (shell is not null && shell)
        {
            float roll = MathF.Sin(phase) * sway * stride;
            float bob = -MathF.Abs(MathF.Sin(phase)) * dip * stride + (1f - stride) * 0.012f * MathF.Sin(phase * 0.7f);
            shell.LocalRotation = MathX.Euler(0, 0, roll);
            shell.LocalPosition = shellRest + new Vector3(0, bob, 0);
        }
        float t = (float)World.Time.GameTime;
        for (int i = 0; i < feelers.Length; i++)
        {
            var f = feelers[i];
            if (f is null || !f) continue;
            int side = i == 0 ? 1 : -1;
            f.LocalRotation = MathX.Euler(-35f + 6f * MathF.Sin(t * 3.1f + i), side * 25f + 8f * MathF.Sin(t * 2.3f + i * 1.7f), 0);
        }
    }
}

/// <summary>Beats wing pivots up and down about their long axis, front and hind pairs a quarter beat apart; faster when boosting.</summary>
public sealed class WingBeatC : Component
{
    public Transform?[] wings = [];
    public float rate = 7f;
    public float boostRate = 11f;
    public float stroke = 28f;

    MyEagelController? pilot;
    float phase;

    protected override void Awake() => pilot = GetComponent<MyEagelController>();

    protected override void LateUpdate()
    {
        float r = pilot is not null && pilot.isSpeedUp ? boostRate : rate;
        phase += World.Time.DeltaTime * r * MathF.Tau;
        if (phase > 1000f) phase -= MathF.Tau * 150f;
        for (int i = 0; i < wings.Length; i++)
        {
            var w = wings[i];
            if (w is null || !w) continue;
            int side = i % 2 == 0 ? 1 : -1;
            bool hind = i >= 2;
            float a = MathF.Sin(phase + (hind ? MathF.PI * 0.5f : 0f)) * stroke;
            w.LocalRotation = MathX.Euler(0, hind ? -8f * side : 6f * side, side * (a + 6f));
        }
    }
}

/// <summary>Swims round and round a point at its own depth, facing the way it goes.</summary>
public sealed class FishSwimC : Component
{
    public Vector3 centre;
    public float radius = 3f;
    public float speed = 1.2f;
    public float phase;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (radius <= 0.01f || dt <= 0) return;
        phase += speed / radius * dt;
        var at = centre + new Vector3(MathF.Cos(phase) * radius, MathF.Sin(phase * 2.3f) * 0.15f, MathF.Sin(phase) * radius);
        var heading = new Vector3(-MathF.Sin(phase), 0, MathF.Cos(phase)) * MathF.Sign(speed);
        Transform.Position = at;
        Transform.Rotation = MathX.LookRotation(heading);
    }
}

/// <summary>Bobs its object up and down about where it started and turns it slowly (a hovering wasp).</summary>
public sealed class HoverBobC : Component
{
    public float height = 0.4f;
    public float rate = 1.3f;
    public float spin = 25f;
    Vector3 home;
    float t;

    protected override void Start() => home = Transform.Position;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        t += dt;
        Transform.Position = home + new Vector3(0, MathF.Sin(t * rate * MathF.Tau) * height, 0);
        Transform.Rotate(MathX.Up, spin * dt, Space.World);
    }
}

/// <summary>
/// Copies of a template strewn over a rectangle round this object, the same on every run (weeds on a pond bed,
/// pebbles, a wood seen from the air): each at a random place, turn and size.
/// </summary>
public sealed class ScatterC : Component
{
    public GameObject? template;
    public int count = 10;
    /// <summary>Width (x) and depth (z) of the rectangle.</summary>
    public Vector2 area = new(10, 10);
    public int seed = 1;
    public float minScale = 1f;
    public float maxScale = 1f;

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(template))
        {
            World.Log.Write($"ScatterC on {Name}: no template to strew");
            return;
        }
        var rng = new Random(seed);
        int n = Math.Clamp(count, 0, 2000);
        for (int i = 0; i < n; i++)
        {
            var at = Transform.Position + new Vector3(((float)rng.NextDouble() - 0.5f) * area.X, 0, ((float)rng.NextDouble() - 0.5f) * area.Y);
            var copy = World.Instantiate(template!, at, MathX.Euler(0, (float)rng.NextDouble() * 360f, 0));
            float s = minScale + (float)rng.NextDouble() * (maxScale - minScale);
            copy.Transform.LocalScale *= s;
            copy.Transform.SetParent(Transform, true);
        }
    }
}
