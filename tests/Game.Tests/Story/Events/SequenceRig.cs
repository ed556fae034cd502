using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Story;

/// <summary>
/// The story meadow (<see cref="StoryRig"/>: a hero with status, attack controller, bag and quest log) with
/// helpers to write sequences in code: an object with an activator and its steps, each step given as its type
/// and the fields it reads. Stepped at 64 frames a second, with physics steps of 1/64 s, so times add up exactly.
/// </summary>
public sealed class SequenceRig
{
    public const float Frame = StoryRig.Frame;
    public readonly StoryRig story;

    public SequenceRig(Action<StoryRig>? configure = null)
    {
        story = new StoryRig(configure: configure);
        world.Time.FixedDeltaTime = Frame;
    }

    public World world => story.world;
    public GameObject hero => story.hero;
    public StoryGlobals Globals => StoryGlobals.For(world);
    public int[] Vars => Globals.globalInt;
    public bool[] Flags => Globals.globalBoolean;

    /// <summary>A sequence on a new object: its activator (started only when called unless <paramref name="start"/> says) and its steps in order.</summary>
    public EventActivator Sequence(string name, EventActivator.StartConditions start, params Action<EventSetting>[] steps)
    {
        EventActivator a;
        using (world.Batch())
        {
            var go = world.CreateObject(name);
            a = go.AddComponent<EventActivator>();
            a.startCondition = start;
            foreach (var set in steps) set(go.AddComponent<EventSetting>());
        }
        return a;
    }

    public EventActivator Sequence(string name, params Action<EventSetting>[] steps) =>
        Sequence(name, EventActivator.StartConditions.None, steps);

    public static Action<EventSetting> S(EventSetting.ParametersType type, Action<EventSetting>? set = null) => s =>
    {
        s.type = type;
        set?.Invoke(s);
    };

    /// <summary>Story variable <paramref name="v"/> plus one: an instant step that shows it ran.</summary>
    public static Action<EventSetting> Count(int v) =>
        S(EventSetting.ParametersType.ControlVariable, s => { s.intVar = v; s.intVar2 = 1; s.math = EventSetting.IntValueSet.Plus; });

    public static Action<EventSetting> Wait(float seconds) => S(EventSetting.ParametersType.Wait, s => s.floatVar = seconds);

    public static Action<EventSetting> Jump(int step) => S(EventSetting.ParametersType.GoToEvent, s => s.intVar = step);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void Press(string key) => story.Press(key);

    public bool Logged(string line) => world.Log.Lines.Any(l => l.Contains(line, StringComparison.Ordinal));

    public int LogCount(string line) => world.Log.Lines.Count(l => l.Contains(line, StringComparison.Ordinal));

    public GameObject Thing(string name, Vector3 at = default)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>A screen canvas with a dialogue line (box, portrait, speaker, text), all hidden, and a fade overlay shown clear.</summary>
    public (UiText text, UiText speaker, UiImage box, UiImage portrait, UiImage overlay) DialogueUi()
    {
        using (world.Batch())
        {
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<UiRect>().Stretch();
            canvas.AddComponent<Canvas>();
            T Part<T>(string name, bool shown) where T : Component, new()
            {
                var go = world.CreateObject(name);
                go.Transform.SetParent(canvas.Transform, false);
                go.SetActive(shown);
                return go.AddComponent<T>();
            }
            var box = Part<UiImage>("Box", false);
            var portrait = Part<UiImage>("Portrait", false);
            var speaker = Part<UiText>("Speaker", false);
            var text = Part<UiText>("Line", false);
            var overlay = Part<UiImage>("Overlay", true);
            overlay.color = Color.Clear;
            return (text, speaker, box, portrait, overlay);
        }
    }
}

/// <summary>Records the named messages its object hears, in order.</summary>
public sealed class EventProbe : Component
{
    public readonly List<string> heard = new();

    public void Ping() => heard.Add("Ping");
    public void Pong() => heard.Add("Pong");
    public void Arrived() => heard.Add("Arrived");
    public void Shake(float seconds) => heard.Add("Shake " + seconds);
    public void SetNewTarget(Transform t) => heard.Add("SetNewTarget " + t.Name);
    public void DestroySelf() => heard.Add("DestroySelf");
    public void Spawned() => heard.Add("Spawned");
}
