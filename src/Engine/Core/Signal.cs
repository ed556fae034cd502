namespace Silkfang.Engine;

/// <summary>
/// The listener list behind every signal. Adding and removing copy a small array, so raising walks a
/// snapshot and allocates nothing: a listener added during a raise first hears the next one, a listener
/// removed during a raise is not called by it any more.
/// </summary>
public abstract class SignalBase<TListener> : ISharedReference where TListener : Delegate
{
    TListener?[] listeners = [];
    int count;

    protected SignalBase(string name) => Name = name;

    /// <summary>Shown in the log line of a listener that throws.</summary>
    public string Name { get; }

    /// <summary>Listeners still alive.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            var snapshot = listeners;
            for (int i = 0; i < count && i < snapshot.Length; i++)
                if (snapshot[i] is { } l && !Gone(l)) n++;
            return n;
        }
    }

    /// <summary>Adds a listener (called in the order added). A listener added twice is called twice.</summary>
    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var old = listeners;
        var next = new TListener?[count + 1];
        int n = 0;
        // Listeners of destroyed objects go here, so a list nobody cleans up cannot grow without end.
        for (int i = 0; i < count; i++)
            if (old[i] is { } l && !Gone(l)) next[n++] = l;
        next[n++] = listener;
        if (n < next.Length) Array.Resize(ref next, n);
        listeners = next;
        count = n;
    }

    /// <summary>Removes the first listener equal to <paramref name="listener"/>; false when it was not there.</summary>
    public bool Remove(TListener listener)
    {
        if (listener is null) return false;
        var old = listeners;
        for (int i = 0; i < count; i++)
        {
            if (old[i] is not { } l || !l.Equals(listener)) continue;
            var next = new TListener?[count - 1];
            Array.Copy(old, 0, next, 0, i);
            Array.Copy(old, i + 1, next, i, count - i - 1);
            listeners = next;
            count--;
            // A raise walking the old array must not call it any more.
            old[i] = null;
            return true;
        }
        return false;
    }

    /// <summary>Drops every listener.</summary>
    public void Clear()
    {
        Array.Clear(listeners);
        listeners = [];
        count = 0;
    }

    /// <summary>The array a raise walks; entries may be null (removed during the raise).</summary>
    protected TListener?[] Snapshot => listeners;

    /// <summary>A listener whose target is a destroyed object or component is skipped and dropped.</summary>
    protected static bool Gone(TListener listener) => listener.Target is EngineObject { destroyed: true };

    /// <summary>A throwing listener is reported like an engine callback; the rest still hear the event.</summary>
    protected void Report(TListener listener, Exception ex)
    {
        var world = World.CurrentOrNull;
        if (world is null) throw new EngineCallbackException($"listener of {Name}", ex);
        world.ReportException(listener.Target as Component, $"listener of {Name}", ex);
    }
}

/// <summary>An event with no argument and many listeners.</summary>
public sealed class Signal(string name = "signal") : SignalBase<Action>(name)
{
    public void Raise()
    {
        var snapshot = Snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            var l = snapshot[i];
            if (l is null || Gone(l)) continue;
            try { l(); }
            catch (Exception ex) when (ex is not EngineCallbackException) { Report(l, ex); }
        }
    }
}

/// <summary>An event with one argument and many listeners (a fighter died: the fighter).</summary>
public sealed class Signal<T>(string name = "signal") : SignalBase<Action<T>>(name)
{
    public void Raise(T arg)
    {
        var snapshot = Snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            var l = snapshot[i];
            if (l is null || Gone(l)) continue;
            try { l(arg); }
            catch (Exception ex) when (ex is not EngineCallbackException) { Report(l, ex); }
        }
    }
}

/// <summary>An event with two arguments and many listeners (a fighter levelled up: the fighter, its level).</summary>
public sealed class Signal<T1, T2>(string name = "signal") : SignalBase<Action<T1, T2>>(name)
{
    public void Raise(T1 arg1, T2 arg2)
    {
        var snapshot = Snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            var l = snapshot[i];
            if (l is null || Gone(l)) continue;
            try { l(arg1, arg2); }
            catch (Exception ex) when (ex is not EngineCallbackException) { Report(l, ex); }
        }
    }
}
