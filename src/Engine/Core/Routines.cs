using System.Collections;

namespace Silkfang.Engine;

/// <summary>A running timed routine. Yield null (next frame), WaitSeconds, WaitUnscaled, WaitFixedStep,
/// WaitEndOfFrame, another IEnumerator (runs nested) or a Routine (waits for it to end).</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Scaled, Unscaled, Fixed, EndOfFrame, Other }

    // The routine's own body; the bodies it runs nested, innermost last, only when it has some.
    IEnumerator? body;
    Stack<IEnumerator>? nested;
    internal Component owner;
    // Started without a handle: once it has ended and left the runner, its record serves the next such start.
    internal bool unheld;
    internal WaitKind kind;
    internal double until;
    internal int waitFrame;
    internal Routine? waitingFor;
    internal bool done;
    // Lives this record has served: a ticket of an earlier life no longer reaches it.
    internal int life;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    internal void Reuse(Component newOwner, IEnumerator newBody)
    {
        life++;
        owner = newOwner;
        body = newBody;
        nested?.Clear();
        kind = WaitKind.Frame;
        until = 0;
        waitFrame = 0;
        waitingFor = null;
        done = false;
    }

    // An ended record keeps nothing of its last life alive.
    internal void Retire()
    {
        body = null;
        nested?.Clear();
        waitingFor = null;
        owner = null!;
    }

    IEnumerator? Top => nested is { Count: > 0 } ? nested.Peek() : body;

    void Pop()
    {
        if (nested is { Count: > 0 }) nested.Pop();
        else body = null;
    }

    public bool IsDone => done;
    public Component Owner => owner;

    public void Stop() => done = true;

    /// <summary>Advances until the next wait; returns false when finished.</summary>
    internal void Advance(World world)
    {
        while (!done)
        {
            var top = Top;
            if (top is null) { done = true; return; }
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                done = true;
                world.ReportException(owner, "routine", ex);
                return;
            }
            if (done) return;
            if (!moved) { Pop(); continue; }
            if (SetWait(world, top.Current)) return;
        }
    }

    bool SetWait(World world, object? y)
    {
        var t = world.Time;
        waitFrame = t.FrameCount;
        waitingFor = null;
        switch (y)
        {
            case null:
                kind = WaitKind.Frame; return true;
            case WaitSeconds w:
                kind = WaitKind.Scaled; until = t.GameTime + w.Seconds; return true;
            case WaitUnscaled u:
                kind = WaitKind.Unscaled; until = t.UnscaledTime + u.Seconds; return true;
            case WaitFixedStep:
                kind = WaitKind.Fixed; waitFrame = t.FixedStepCount; return true;
            case WaitEndOfFrame:
                kind = WaitKind.EndOfFrame; return true;
            case Routine r:
                kind = WaitKind.Other; waitingFor = r; return true;
            case IEnumerator inner:
                (nested ??= new Stack<IEnumerator>()).Push(inner); return false;
            default:
                kind = WaitKind.Frame; return true;
        }
    }

    const double Eps = 1e-5;

    internal bool DueInFramePhase(Time t)
    {
        if (t.FrameCount <= waitFrame) return false;
        return kind switch
        {
            WaitKind.Frame => true,
            WaitKind.Scaled => t.GameTime + Eps >= until,
            WaitKind.Unscaled => t.UnscaledTime + Eps >= until,
            WaitKind.Other => waitingFor is null || waitingFor.done,
            _ => false,
        };
    }
}

/// <summary>
/// What the starter of a routine without a handle keeps to ask whether it has ended or to stop it. Its record may
/// serve later routines once this one has ended; the ticket then reads as ended and stops nothing.
/// </summary>
public readonly struct RoutineTicket
{
    readonly Routine? record;
    readonly int life;

    internal RoutineTicket(Routine record)
    {
        this.record = record;
        life = record.life;
    }

    /// <summary>True for a routine that has finished or was stopped, and for the empty ticket.</summary>
    public bool IsDone => record is null || record.life != life || record.done;

    public void Stop()
    {
        if (record is not null && record.life == life) record.done = true;
    }
}

/// <summary>All routines of one world, resumed in start order.</summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<Routine> routines = new();
    readonly Stack<Routine> spare = new();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => routines.Count;

    /// <summary>Ended records of routines started without a handle, ready for the next such start.</summary>
    internal int Spare => spare.Count;

    internal Routine Start(Component owner, IEnumerator body, bool held = true)
    {
        Routine r;
        if (!held && spare.Count > 0)
        {
            r = spare.Pop();
            r.Reuse(owner, body);
        }
        else r = new Routine(owner, body) { unheld = !held };
        routines.Add(r);
        r.Advance(world);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (ReferenceEquals(r.owner, owner)) r.done = true;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var r in routines) if (ReferenceEquals(r.owner.gameObject, go)) r.done = true;
    }

    internal void ResumeFramePhase()
    {
        var t = world.Time;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.done && r.DueInFramePhase(t)) r.Advance(world);
        }
    }

    internal void ResumeFixed()
    {
        int step = world.Time.FixedStepCount;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.done && r.kind == Routine.WaitKind.Fixed && step > r.waitFrame) r.Advance(world);
        }
    }

    internal void ResumeEndOfFrame()
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.done && r.kind == Routine.WaitKind.EndOfFrame) r.Advance(world);
        }
    }

    internal void Compact()
    {
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.done || r.owner.destroyed)
            {
                r.done = true;
                if (r.unheld) { r.Retire(); spare.Push(r); }
                continue;
            }
            routines[w++] = r;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }
}
