namespace Silkfang.Engine;

public enum WrapMode { Default, Once, Loop, PingPong, ClampForever }

/// <summary>What a clip does to a model, for the renderer's stand-in animation.</summary>
public enum PoseKind { None, Idle, Walk, Run, Attack, Cast, Guard, Hurt, Death, Jump, Fall, Land, Dodge, Stun, Fly, Swim, Ride, Spawn, Custom }

/// <summary>A named animation of known length with a pose the renderer can show. Shared by reference between copies.</summary>
public sealed class AnimationClip : ISharedReference
{
    public AnimationClip(string name, float length, PoseKind pose = PoseKind.None, WrapMode wrapMode = WrapMode.Default)
    {
        this.name = name ?? "";
        this.length = float.IsFinite(length) && length > 0 ? length : 0f;
        this.pose = pose;
        this.wrapMode = wrapMode;
    }

    public readonly string name;
    /// <summary>Seconds at speed 1.</summary>
    public readonly float length;
    public readonly PoseKind pose;
    public readonly WrapMode wrapMode;
    /// <summary>Pose strength for the renderer (swing angle scale, bob height...).</summary>
    public float amplitude = 1f;

    public bool Loops => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public static AnimationClip Idle(string name = "idle", float length = 2f) => new(name, length, PoseKind.Idle, WrapMode.Loop);
    public static AnimationClip Walk(string name = "walk", float length = 1f) => new(name, length, PoseKind.Walk, WrapMode.Loop);
    public static AnimationClip Run(string name = "run", float length = 0.6f) => new(name, length, PoseKind.Run, WrapMode.Loop);
    public static AnimationClip Attack(string name = "attack", float length = 0.6f) => new(name, length, PoseKind.Attack, WrapMode.Once);
    public static AnimationClip Hurt(string name = "hurt", float length = 0.4f) => new(name, length, PoseKind.Hurt, WrapMode.Once);
    public static AnimationClip Death(string name = "death", float length = 1.2f) => new(name, length, PoseKind.Death, WrapMode.ClampForever);
    public static AnimationClip Jump(string name = "jump", float length = 0.5f) => new(name, length, PoseKind.Jump, WrapMode.Once);

    public override string ToString() => $"Clip {name} {length:0.###}s {pose}";
}

/// <summary>
/// Playback state of one clip on an <see cref="Animation"/>: layer, speed, time and weight.
/// A state asked for by a name the player does not have is a detached stand-in: writes to it change nothing.
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip? clip, string name)
    {
        this.clip = clip;
        this.name = name;
    }

    public readonly AnimationClip? clip;
    public readonly string name;
    public int layer;
    public float speed = 1f;
    public float time;
    public float weight;
    public bool enabled;
    public WrapMode wrapMode = WrapMode.Default;
    internal float targetWeight, fadeRate;
    internal bool queued, fadingOut;
    internal long startSerial;
    readonly List<Transform> mixing = new();

    /// <summary>False for the stand-in of a missing clip.</summary>
    public bool IsValid => clip is not null;
    public float length => clip?.length ?? 0f;
    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = value * length;
    }

    public IReadOnlyList<Transform> MixingTransforms => mixing;

    /// <summary>Limits the clip to a part of the model (recorded; the stand-in renderer poses the whole model).</summary>
    public void AddMixingTransform(Transform t, bool recursive = true)
    {
        if (t is not null && IsValid && !mixing.Contains(t)) mixing.Add(t);
    }

    public void RemoveMixingTransform(Transform t) => mixing.Remove(t);

    internal WrapMode EffectiveWrap => wrapMode != WrapMode.Default ? wrapMode : clip?.wrapMode ?? WrapMode.Once;
}
