/*
 * Runs a state machine that decides which clip is current on each layer and how many seconds into
 * it playback has come. A controller holds the states, parameters and transitions as plain data,
 * and several animators can share it because each keeps its own parameter values and layer times.
 * Those per-animator tables are filled from the controller on first use. Setters only store
 * values; the per-frame update advances time and then looks for a transition, while Play replaces
 * a layer's state directly.
 */
namespace Silkfang.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
/// <summary>
/// If and IfNot test a bool, a trigger or a number against zero; the other four compare a number
/// with the condition's threshold.
/// </summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// The type picks which default field is read when an animator builds its tables. Triggers have no
/// default and start unset.
/// </summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
}

/// <summary>A move between states when all conditions hold; from "" (any state), or after the source's clip ends when <see cref="hasExitTime"/>.</summary>
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
}

public sealed class AnimatorStateDef
{
    public string name = "";
    public AnimationClip? clip;
    public int layer;
    /// <summary>
    /// Multiplied by the animator's own speed, so 2 here with 0.5 there plays at normal rate.
    /// </summary>
    public float speed = 1f;
}

/// <summary>The state machine an <see cref="Animator"/> runs: states with clips, parameters and transitions. Shared data.</summary>
public sealed class AnimatorController : ISharedReference
{
    public string name = "";
    public List<AnimatorStateDef> states = new();
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorTransition> transitions = new();
    /// <summary>Entry state per layer (index = layer); the first state of a layer when missing.</summary>
    public List<string> defaultStates = new();

    /// <summary>
    /// Returns the controller so that calls can be chained. Names are not checked for duplicates:
    /// lookups go in list order, so the earlier of two states with the same name and layer wins.
    /// </summary>
    public AnimatorController State(string stateName, AnimationClip? clip, int layer = 0, float speed = 1f)
    {
        states.Add(new AnimatorStateDef { name = stateName, clip = clip, layer = layer, speed = speed });
        return this;
    }

    public AnimatorController Parameter(string paramName, AnimatorParameterType type)
    {
        parameters.Add(new AnimatorParameter { name = paramName, type = type });
        return this;
    }

    /// <summary>From any state (from = "") or a named one to <paramref name="to"/> when every condition holds.</summary>
    public AnimatorController Transition(string from, string to, params AnimatorCondition[] when)
    {
        transitions.Add(new AnimatorTransition { from = from, to = to, conditions = new List<AnimatorCondition>(when) });
        return this;
    }

    /// <summary>
    /// Has no conditions, so the end of the source's clip is enough to take it. A source without a
    /// clip counts as ended, and is left on the next update.
    /// </summary>
    public AnimatorController ExitTo(string from, string to)
    {
        transitions.Add(new AnimatorTransition { from = from, to = to, hasExitTime = true });
        return this;
    }

    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    /// <summary>
    /// A negative layer matches a state on any layer, and the first in list order is returned;
    /// otherwise both name and layer must match.
    /// </summary>
    internal AnimatorStateDef? Find(string stateName, int layer)
    {
        foreach (var s in states) if (s.name == stateName && (layer < 0 || s.layer == layer)) return s;
        return null;
    }
}

/// <summary>What an animator layer is playing now.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float length, float normalizedTime, float speed)
    {
        this.name = name; this.length = length; this.normalizedTime = normalizedTime; this.speed = speed;
    }

    public readonly string name;
    /// <summary>Clip length of the state in seconds (0 without a clip).</summary>
    public readonly float length;
    public readonly float normalizedTime;
    public readonly float speed;
    public bool IsName(string n) => name == n;
}

/// <summary>
/// State-machine animator. Parameters are set at once; transitions are taken on its next update. Play(state)
/// switches at once, so the current state (and its clip length) is the one just requested. Unknown states and
/// parameters are logged once and ignored.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public float speed = 1f;
    public bool applyRootMotion;

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys carry the prefix "p:" or "s:", so a parameter and a state of the same name are each
    /// logged once.
    /// </summary>
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Index is the layer; time is in seconds of the clip, not normalized. A null state means
    /// nothing plays there.
    /// </summary>
    readonly List<(AnimatorStateDef? state, float time)> layers = new();
    bool built;

    /// <summary>
    /// Runs once per animator, copying defaults into its own tables so that later sets never touch
    /// the shared controller. The flag is set before the controller is checked, so defaults and
    /// entry states come from the controller assigned at the first call.
    /// </summary>
    void Build()
    {
        if (built) return;
        built = true;
        if (controller is null) return;
        foreach (var p in controller.parameters)
        {
            switch (p.type)
            {
                case AnimatorParameterType.Float: floats[p.name] = p.defaultFloat; break;
                case AnimatorParameterType.Int: ints[p.name] = p.defaultInt; break;
                case AnimatorParameterType.Bool: bools[p.name] = p.defaultBool; break;
            }
        }
        int maxLayer = 0;
        foreach (var s in controller.states) maxLayer = Math.Max(maxLayer, s.layer);
        // Each index up to the highest layer gets an entry, even one with no states, so that list
        // index and layer number stay equal. States on layers 0 and 2 give three entries, the
        // middle one null.
        for (int l = 0; l <= maxLayer; l++)
        {
            AnimatorStateDef? entry = l < controller.defaultStates.Count ? controller.Find(controller.defaultStates[l], l) : null;
            if (entry is null) foreach (var s in controller.states) if (s.layer == l) { entry = s; break; }
            layers.Add((entry, 0f));
        }
    }

    public int layerCount { get { Build(); return Math.Max(1, layers.Count); } }

    /// <summary>
    /// Gate for the setters: the name must be declared with this exact type. Setting a declared Int
    /// through SetFloat is therefore refused, with the same message as for a missing name.
    /// </summary>
    bool Known(string name, AnimatorParameterType type)
    {
        Build();
        if (controller is null || name is null) return false;
        foreach (var p in controller.parameters) if (p.name == name && p.type == type) return true;
        if (warned.Add("p:" + name)) World.Log.Write($"Animator on \"{Name}\": parameter \"{name}\" does not exist");
        return false;
    }

    /// <summary>
    /// The trigger stays set across updates until a transition uses it or ResetTrigger clears it.
    /// </summary>
    public void SetTrigger(string name) { if (Known(name, AnimatorParameterType.Trigger)) triggers.Add(name); }
    public void ResetTrigger(string name) { if (Known(name, AnimatorParameterType.Trigger)) triggers.Remove(name); }
    public void SetFloat(string name, float value) { if (Known(name, AnimatorParameterType.Float)) floats[name] = float.IsFinite(value) ? value : 0f; }
    public void SetInteger(string name, int value) { if (Known(name, AnimatorParameterType.Int)) ints[name] = value; }
    public void SetBool(string name, bool value) { if (Known(name, AnimatorParameterType.Bool)) bools[name] = value; }
    /// <summary>
    /// Unlike the setters, the getters log nothing for an unknown name and return zero or false.
    /// </summary>
    public float GetFloat(string name) { Build(); return name is not null && floats.TryGetValue(name, out var v) ? v : 0f; }
    public int GetInteger(string name) { Build(); return name is not null && ints.TryGetValue(name, out var v) ? v : 0; }
    public bool GetBool(string name) { Build(); return name is not null && bools.TryGetValue(name, out var v) && v; }
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    public bool HasState(string stateName, int layer = -1) { Build(); return controller?.Find(stateName, layer) is not null; }

    /// <summary>Switches a layer (or the state's own layer for -1) to a state at once; an unknown state changes nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        Build();
        var s = controller?.Find(stateName, layer);
        if (s is null)
        {
            if (warned.Add("s:" + stateName)) World.Log.Write($"Animator on \"{Name}\": state \"{stateName}\" could not be found");
            return;
        }
        while (layers.Count <= s.layer) layers.Add((null, 0f));
        float len = s.clip?.length ?? 0f;
        // The normalized start is clamped and turned into seconds: 0.5 in a 1.2 s clip starts at
        // 0.6. Playing the current state again restarts it.
        layers[s.layer] = (s, float.IsFinite(normalizedTime) ? MathX.Clamp01(normalizedTime) * len : 0f);
    }

    public void CrossFade(string stateName, float fade, int layer = -1) => Play(stateName, layer);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        Build();
        // An empty layer yields an empty name, zero length and speed 1, so callers need no null
        // check.
        if (layer < 0 || layer >= layers.Count || layers[layer].state is null) return new AnimatorStateInfo("", 0, 0, 1);
        var (s, t) = layers[layer];
        float len = s!.clip?.length ?? 0f;
        return new AnimatorStateInfo(s.name, len, len > 0 ? t / len : 0f, s.speed * speed);
    }

    /// <summary>Clips playing on a layer: 1 while it is in a state with a clip, else 0.</summary>
    public int GetCurrentAnimatorClipInfoCount(int layer)
    {
        Build();
        return layer >= 0 && layer < layers.Count && layers[layer].state?.clip is not null ? 1 : 0;
    }

    public string CurrentStateName(int layer = 0) => GetCurrentAnimatorStateInfo(layer).name;
    public AnimationClip? CurrentClip(int layer = 0) { Build(); return layer >= 0 && layer < layers.Count ? layers[layer].state?.clip : null; }

    protected override void Update() => Advance(World.Time.DeltaTime);

    /// <summary>Moves clip time on, then takes the first transition whose conditions hold (triggers are used up).</summary>
    public void Advance(float dt)
    {
        Build();
        if (controller is null) return;
        // Layers are handled in ascending order and share the triggers, so one used up by layer 0
        // is no longer set when layer 1 is checked.
        for (int l = 0; l < layers.Count; l++)
        {
            var (s, t) = layers[l];
            if (s is null) continue;
            float len = s.clip?.length ?? 0f;
            // A negative or non-finite step counts as zero, which still lets transitions be
            // checked.
            t += (float.IsFinite(dt) && dt > 0 ? dt : 0f) * s.speed * speed;
            // Must be worked out before the time is wrapped, or a looping clip would hardly ever
            // be seen to end: at 0.95 of a 1 s clip, a 0.1 step gives 1.05, which counts as ended,
            // and then wraps to 0.05. The small tolerance absorbs float rounding, and a state
            // without a length has always ended.
            bool ended = len <= 0 || t + 1e-5f >= len;
            if (s.clip is not null && s.clip.Loops && len > 0) t %= len;
            else if (len > 0) t = MathF.Min(t, len);
            layers[l] = (s, t);
            foreach (var tr in controller.transitions)
            {
                if (tr.from.Length != 0 && tr.from != s.name) continue;
                // Without this, an any-state transition would restart its own target on every
                // update while its conditions hold. A transition that names its source may still
                // lead back to it.
                if (tr.from.Length == 0 && tr.to == s.name) continue;
                // The target is looked up on this layer only, so a transition to a state on
                // another layer is passed over.
                var target = controller.Find(tr.to, l);
                if (target is null) continue;
                if (tr.hasExitTime && !ended) continue;
                if (!Holds(tr)) continue;
                // Triggers are cleared only once the transition is certain to be taken; one
                // rejected above leaves them set for later transitions and updates.
                foreach (var c in tr.conditions) if (triggers.Contains(c.parameter)) triggers.Remove(c.parameter);
                layers[l] = (target, 0f);
                // At most one transition per layer and update, so list order is priority and a
                // chain of states takes several updates.
                break;
            }
        }
    }

    /// <summary>
    /// All conditions must pass, and an empty list passes. Names are looked up among set triggers
    /// first, then bools, floats and ints.
    /// </summary>
    bool Holds(AnimatorTransition tr)
    {
        foreach (var c in tr.conditions)
        {
            string p = c.parameter;
            bool ok;
            if (triggers.Contains(p)) ok = c.mode != AnimatorConditionMode.IfNot;
            else if (bools.TryGetValue(p, out var b)) ok = c.mode == AnimatorConditionMode.IfNot ? !b : b;
            else if (floats.TryGetValue(p, out var f)) ok = Compare(f, c);
            else if (ints.TryGetValue(p, out var i)) ok = Compare(i, c);
            else ok = c.mode == AnimatorConditionMode.IfNot;
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Ints arrive here converted to float, and equality is exact, with no tolerance. The last arm
    /// serves IfNot.
    /// </summary>
    static bool Compare(float v, AnimatorCondition c) => c.mode switch
    {
        AnimatorConditionMode.Greater => v > c.threshold,
        AnimatorConditionMode.Less => v < c.threshold,
        AnimatorConditionMode.Equals => v == c.threshold,
        AnimatorConditionMode.NotEqual => v != c.threshold,
        AnimatorConditionMode.If => v != 0,
        _ => v == 0,
    };
}
