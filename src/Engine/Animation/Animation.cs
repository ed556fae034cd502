namespace Silkfang.Engine;

public enum PlayMode { StopSameLayer, StopAll }
public enum QueueMode { CompleteOthers, PlayNow }

/// <summary>
/// Clip animation player. Clips are played by name; a name it does not have is a no-op (Play returns false,
/// this[name] returns a detached state). Higher layers win for the pose; clips advance in game time.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>Played on creation when <see cref="playAutomatically"/> is set.</summary>
    public AnimationClip? clip;
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;
    public WrapMode wrapMode = WrapMode.Default;

    readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    readonly List<AnimationState> order = new();
    AnimationState? detached;
    long serial;
    bool built;
    // Some state may be queued (cleared once a pass finds none waiting).
    bool anyQueued;

    protected override void Awake() => clips = DesignerData.List(this, clips, nameof(clips));

    void Build()
    {
        if (built) return;
        built = true;
        clips ??= [];
        if (clip is not null && !clips.Contains(clip)) clips.Insert(0, clip);
        foreach (var c in clips) if (c is not null) AddState(c, c.name);
    }

    AnimationState AddState(AnimationClip c, string name)
    {
        if (states.TryGetValue(name, out var s)) return s;
        s = new AnimationState(c, name) { wrapMode = wrapMode };
        states[name] = s;
        order.Add(s);
        return s;
    }

    protected override void Start()
    {
        Build();
        if (playAutomatically && clip is not null) Play(clip.name);
    }

    /// <summary>Adds a clip under its own name or another; an existing name keeps its state.</summary>
    public void AddClip(AnimationClip newClip, string? name = null)
    {
        if (newClip is null) return;
        Build();
        if (!clips.Contains(newClip)) clips.Add(newClip);
        AddState(newClip, name ?? newClip.name);
    }

    public void RemoveClip(string name)
    {
        Build();
        if (states.Remove(name, out var s)) order.Remove(s);
    }

    public int GetClipCount() { Build(); return states.Count; }

    public AnimationClip? GetClip(string name) { Build(); return name is not null && states.TryGetValue(name, out var s) ? s.clip : null; }

    public bool Has(string name) => GetClip(name) is not null;

    /// <summary>The state of a clip by name; a detached stand-in (IsValid false) when there is none.</summary>
    public AnimationState this[string name]
    {
        get
        {
            Build();
            if (name is not null && states.TryGetValue(name, out var s)) return s;
            detached ??= new AnimationState(null, "");
            detached.layer = 0; detached.speed = 1f; detached.time = 0; detached.weight = 0; detached.enabled = false;
            return detached;
        }
    }

    public IReadOnlyList<AnimationState> States { get { Build(); return order; } }

    public bool isPlaying { get { Build(); foreach (var s in order) if (s.enabled && !s.fadingOut) return true; return false; } }

    public bool IsPlaying(string name)
    {
        Build();
        return name is not null && states.TryGetValue(name, out var s) && s.enabled && !s.fadingOut;
    }

    /// <summary>Plays a clip now, stopping the others on its layer (or all). A clip already playing goes on from where it is.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        Build();
        if (name is null || !states.TryGetValue(name, out var s)) return false;
        StopOthers(s, mode);
        if (!s.enabled || s.fadingOut) Start(s);
        s.weight = s.targetWeight = 1f;
        s.fadeRate = 0;
        s.fadingOut = false;
        return true;
    }

    public bool Play() => clip is not null && Play(clip.name);

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others on its layer fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        Build();
        if (name is null || !states.TryGetValue(name, out var s)) return;
        if (!(fadeLength > 0)) { Play(name, mode); return; }
        foreach (var o in order)
        {
            if (ReferenceEquals(o, s) || !o.enabled || (mode == PlayMode.StopSameLayer && o.layer != s.layer)) continue;
            o.targetWeight = 0; o.fadeRate = 1f / fadeLength; o.fadingOut = true;
        }
        if (!s.enabled || s.fadingOut) { Start(s); s.weight = 0; }
        s.fadingOut = false;
        s.targetWeight = 1f;
        s.fadeRate = 1f / fadeLength;
    }

    /// <summary>
    /// Queues a clip after the others on its layer finish (CompleteOthers), or plays it at once from the start,
    /// replacing what plays on its layer (PlayNow). Returns the state, or null for a missing clip.
    /// </summary>
    public AnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        Build();
        if (name is null || !states.TryGetValue(name, out var s)) return null;
        if (queue == QueueMode.PlayNow || !AnyOtherPlaying(s, mode))
        {
            StopOthers(s, mode);
            Start(s);
            s.weight = s.targetWeight = 1f;
            s.fadeRate = 0;
            return s;
        }
        s.queued = true;
        anyQueued = true;
        return s;
    }

    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = PlayQueued(name, queue, mode);
        if (s is not null && s.enabled && fadeLength > 0) { s.weight = 0; s.targetWeight = 1; s.fadeRate = 1f / fadeLength; }
        return s;
    }

    bool AnyOtherPlaying(AnimationState s, PlayMode mode)
    {
        foreach (var o in order)
            if (!ReferenceEquals(o, s) && o.enabled && (mode == PlayMode.StopAll || o.layer == s.layer)) return true;
        return false;
    }

    void StopOthers(AnimationState s, PlayMode mode)
    {
        foreach (var o in order)
            if (!ReferenceEquals(o, s) && (mode == PlayMode.StopAll || o.layer == s.layer)) StopState(o);
    }

    void Start(AnimationState s)
    {
        s.enabled = true;
        s.queued = false;
        s.fadingOut = false;
        s.time = s.speed < 0 ? s.length : 0f;
        s.startSerial = ++serial;
    }

    static void StopState(AnimationState s)
    {
        s.enabled = false;
        s.queued = false;
        s.fadingOut = false;
        s.weight = 0;
        s.time = 0;
    }

    public void Stop() { Build(); foreach (var s in order) StopState(s); }

    public void Stop(string name)
    {
        Build();
        if (name is not null && states.TryGetValue(name, out var s)) StopState(s);
    }

    public void Rewind(string name) { Build(); if (name is not null && states.TryGetValue(name, out var s)) s.time = 0; }

    /// <summary>Fades a clip's weight towards a target without stopping the others (additive layering).</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        Build();
        if (name is null || !states.TryGetValue(name, out var s)) return;
        if (!s.enabled) { Start(s); s.weight = 0; }
        s.targetWeight = MathX.Clamp01(targetWeight);
        s.fadeRate = fadeLength > 0 ? 1f / fadeLength : float.PositiveInfinity;
    }

    protected override void Update() => Advance(World.Time.DeltaTime);

    /// <summary>Moves every playing clip on by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        Build();
        if (!(dt > 0)) return;
        foreach (var s in order)
        {
            if (!s.enabled) continue;
            if (s.fadeRate > 0)
            {
                s.weight = MathX.MoveTowards(s.weight, s.targetWeight, s.fadeRate * dt);
                if (s.weight == s.targetWeight) s.fadeRate = 0;
                if (s.fadingOut && s.weight <= 0) { StopState(s); continue; }
            }
            s.time += dt * s.speed;
            float len = s.length;
            switch (s.EffectiveWrap)
            {
                case WrapMode.Loop:
                case WrapMode.PingPong:
                    if (len > 0 && (s.time >= len || s.time < 0)) s.time = ((s.time % len) + len) % len;
                    break;
                case WrapMode.ClampForever:
                    s.time = MathX.Clamp(s.time, 0, len);
                    break;
                default:
                    if (s.time + 1e-5f >= len || s.time < 0) StopState(s);
                    break;
            }
        }
        // Queued clips start once their layer is free (most players have none waiting: a crowd's never do).
        if (!anyQueued) return;
        bool waiting = false;
        foreach (var s in order)
        {
            if (!s.queued) continue;
            if (AnyOtherPlaying(s, PlayMode.StopSameLayer)) { waiting = true; continue; }
            Start(s);
            s.weight = s.targetWeight = 1f;
        }
        anyQueued = waiting;
    }

    /// <summary>The state the renderer shows: highest layer, then heaviest, then most recently started.</summary>
    public AnimationState? Dominant
    {
        get
        {
            Build();
            AnimationState? best = null;
            foreach (var s in order)
            {
                if (!s.enabled || s.weight <= 0) continue;
                if (best is null || s.layer > best.layer || (s.layer == best.layer && (s.weight > best.weight || (s.weight == best.weight && s.startSerial > best.startSerial))))
                    best = s;
            }
            return best;
        }
    }
}
