namespace Silkfang.Engine;

/// <summary>Frame timing of one world. Game time stops at time scale 0; unscaled time never does.</summary>
public sealed class Time
{
    public const float DefaultFixedStep = 0.02f;

    float timeScale = 1f;

    /// <summary>Scaled frame time; inside FixedUpdate it is the fixed step.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    /// <summary>Game time in seconds (scaled).</summary>
    public double GameTime { get; internal set; }
    public float GameTimeF => (float)GameTime;
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public int FixedStepCount { get; internal set; }
    /// <summary>True while the fixed steps of this frame run.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }
}

/// <summary>Routine wait in seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public readonly float Seconds = seconds;

    // The waits a routine asks for are nearly always a designer's few fixed times: one shared wait per time.
    [ThreadStatic] static Dictionary<float, WaitSeconds>? shared;
    const int SharedLimit = 256;

    /// <summary>A wait of that many seconds, shared with every routine that waits as long (waits are read, never changed).</summary>
    public static WaitSeconds Of(float seconds)
    {
        var cache = shared ??= new Dictionary<float, WaitSeconds>();
        if (cache.TryGetValue(seconds, out var w)) return w;
        w = new WaitSeconds(seconds);
        if (cache.Count < SharedLimit && !float.IsNaN(seconds)) cache[seconds] = w;
        return w;
    }
}

/// <summary>Routine wait in unscaled seconds; runs on while time is stopped.</summary>
public sealed class WaitUnscaled(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Routine wait until just after the next fixed step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Routine wait until the end of the current frame (after the GUI pass).</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}
