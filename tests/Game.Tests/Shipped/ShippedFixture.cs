using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content.Shipped;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Shipped;

/// <summary>The shipped game in a headless world, stepped at 60 frames a second with scripted input.</summary>
public sealed class ShippedGameRun
{
    public const float Frame = 1f / 60f;

    public readonly World world;
    public readonly ScriptedInput input;

    public ShippedGameRun(int seed = 1, string scene = ShippedGame.StartScene)
    {
        world = new World(seed: seed);
        input = world.Input.UseScripted();
        ShippedGame.Register(world);
        world.Scenes.LoadNow(scene);
        Step();
    }

    public string Scene => world.Scenes.ActiveName;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public bool StepUntil(Func<bool> done, float seconds)
    {
        int n = (int)(seconds / Frame);
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>An object by name, inactive ones included (panels wait hidden).</summary>
    public GameObject Object(string name)
    {
        foreach (var o in world.Objects)
            if (o.Name == name && !o.IsDestroyed && !o.IsTemplate) return o;
        throw new InvalidOperationException($"no object \"{name}\" in {Scene}");
    }

    public UiButton Button(string name) => Object(name).GetComponent<UiButton>() ?? throw new InvalidOperationException($"\"{name}\" is no button");

    /// <summary>Clicks a button the way a player does: through its click, which respects interactable.</summary>
    public void Click(string name)
    {
        Button(name).Click();
        Step();
    }

    public GameObject Hero => world.FindWithTag("Player") ?? throw new InvalidOperationException("no hero");

    public int Score => world.Store.GetInt(AnimalGameController.TotalScoreKey);

    /// <summary>
    /// Plays with the keys and the right stick: turns the camera (and so the hero) toward the nearest monster,
    /// walks up to it and bites until it dies, one monster after another, until <paramref name="done"/>.
    /// </summary>
    public bool FightUntil(Func<bool> done, float seconds)
    {
        int n = (int)(seconds / Frame);
        var foes = new List<GameObject>();
        for (int i = 0; i < n; i++)
        {
            if (done()) { ReleaseAll(); return true; }
            var hero = world.FindWithTag("Player");
            if (hero is null) { ReleaseAll(); return done(); }
            world.FindAllWithTag("Enemy", foes);
            GameObject? target = null;
            float best = float.MaxValue;
            foreach (var f in foes)
            {
                if (!f.ActiveInHierarchy || f.GetComponent<StatusC>() is not { dead: false }) continue;
                float d = Vector3.Distance(f.Transform.Position, hero.Transform.Position);
                if (d < best) { best = d; target = f; }
            }
            if (target is null) { ReleaseAll(); Step(); continue; }
            var to = target.Transform.Position - hero.Transform.Position;
            float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            var cam = world.FindWithTag("MainCamera")?.GetComponent<Silkfang.Game.Movement.ARPGcameraC>();
            float have = cam?.x ?? hero.Transform.EulerAngles.Y;
            float delta = MathX.DeltaAngle(have, want);
            input.SetAxis("gamepad right x", MathX.Clamp(delta / 20f, -1f, 1f));
            if (best > 1.7f) input.Hold("w"); else input.Release("w");
            if (best < 2.6f && MathF.Abs(delta) < 35f) input.Hold("left ctrl"); else input.Release("left ctrl");
            Step();
        }
        ReleaseAll();
        return done();
    }

    void ReleaseAll()
    {
        input.ReleaseAll();
        input.SetAxis("gamepad right x", 0f);
    }
}
