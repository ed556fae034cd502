using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Story;
using static Silkfang.Game.Story.EventSetting;

namespace Silkfang.Benchmarks;

/// <summary>
/// Scripted sequences: a frame of a scene holding 100 idle activators (each with its steps and a volume),
/// a frame of one sequence running its steps (story variables, a branch, placing and turning an object, a
/// fade and a mover going on, then a wait that hands over next frame), and a frame that runs a chain of 1000
/// instant steps.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class EventsBench
{
    const float Frame = 1f / 60f;
    World idle = null!, running = null!, chain = null!;
    EventActivator longChain = null!;

    static EventActivator Sequence(World world, string name, params Action<EventSetting>[] steps)
    {
        var go = world.CreateObject(name);
        var a = go.AddComponent<EventActivator>();
        a.startCondition = EventActivator.StartConditions.None;
        foreach (var set in steps) set(go.AddComponent<EventSetting>());
        return a;
    }

    static Action<EventSetting> S(ParametersType type, Action<EventSetting>? set = null) => s =>
    {
        s.type = type;
        set?.Invoke(s);
    };

    [GlobalSetup]
    public void Setup()
    {
        idle = new World(seed: 1);
        idle.Input.UseScripted();
        using (idle.Batch())
        {
            for (int i = 0; i < 100; i++)
            {
                var a = Sequence(idle, "Sign " + i, S(ParametersType.Wait), S(ParametersType.ControlBoolean, s => s.intVar = 1), S(ParametersType.AddCash, s => s.intVar = 5));
                a.startCondition = EventActivator.StartConditions.KeyTrigger;
                a.Transform.Position = new Vector3(i % 10 * 6, 0, i / 10 * 6);
                var box = a.GameObject.AddComponent<BoxCollider>();
                box.size = new Vector3(3, 3, 3);
                box.isTrigger = true;
            }
        }
        for (int i = 0; i < 3; i++) idle.Step(Frame);

        running = new World(seed: 2);
        running.Input.UseScripted();
        EventActivator scene;
        using (running.Batch())
        {
            var canvas = running.CreateObject("Canvas");
            canvas.AddComponent<UiRect>().Stretch();
            canvas.AddComponent<Canvas>();
            var overlay = running.CreateObject("Overlay");
            overlay.Transform.SetParent(canvas.Transform, false);
            var image = overlay.AddComponent<UiImage>();
            var cart = running.CreateObject("Cart");
            var post = running.CreateObject("Post");
            post.Transform.Position = new Vector3(0, 0, 40);
            var mark = running.CreateObject("Mark");
            mark.Transform.Position = new Vector3(3, 0, 3);
            scene = Sequence(running, "Scene",
                S(ParametersType.MoveObjectTowards, s => { s.target = cart.Transform; s.target2 = post.Transform; s.floatVar = 0.001f; s.floatVar2 = 0.1f; }),
                S(ParametersType.FadeImage, s => { s.imageVar = image; s.colorVar = Color.Clear; s.colorVar2 = Color.Black; s.floatVar3 = 1e6f; }),
                // The loop: count, branch on the count, place and turn the mark, wait for the next frame.
                S(ParametersType.ControlVariable, s => { s.intVar = 1; s.intVar2 = 1; s.math = IntValueSet.Plus; }),
                S(ParametersType.ConditionCheck, s => { s.intVar = 1; s.intVar2 = 0; s.condi = ConditionChecker.Greater; s.intVar3 = 4; s.intVar4 = 5; }),
                S(ParametersType.SetObjectLocation, s => { s.target = mark.Transform; s.vector3Var = new Vector3(3, 0, 3); }),
                S(ParametersType.LookAtTarget, s => { s.target = mark.Transform; s.target2 = post.Transform; s.boolVar2 = true; }),
                S(ParametersType.ControlBoolean, s => { s.intVar = 2; s.boolVar = true; }),
                S(ParametersType.Wait, s => s.floatVar = 0),
                S(ParametersType.GoToEvent, s => s.intVar = 2));
        }
        running.Step(Frame);
        scene.ActivateEvent();
        for (int i = 0; i < 3; i++) running.Step(Frame);

        chain = new World(seed: 3);
        using (chain.Batch())
        {
            var steps = new Action<EventSetting>[1000];
            for (int i = 0; i < steps.Length; i++)
                steps[i] = S(ParametersType.ControlVariable, s => { s.intVar = 3; s.intVar2 = 1; s.math = IntValueSet.Plus; });
            longChain = Sequence(chain, "Chain", steps);
        }
        chain.Step(Frame);
    }

    /// <summary>A frame of a scene whose 100 activators wait for the hero.</summary>
    [Benchmark]
    public void Frame_of_100_idle_activators() => idle.Step(Frame);

    /// <summary>A frame of one sequence running its loop of steps, with its fade and mover going on.</summary>
    [Benchmark]
    public void Frame_of_one_sequence_running_its_steps() => running.Step(Frame);

    /// <summary>A frame in which a sequence of 1000 instant steps is started and runs to its end.</summary>
    [Benchmark]
    public void Frame_with_a_chain_of_1000_instant_steps()
    {
        chain.Enter();
        longChain.ActivateEvent();
        chain.Step(Frame);
    }
}
