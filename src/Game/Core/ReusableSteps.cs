using System.Collections;
using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// A routine's steps written out by hand, so that one object serves start after start of something that happens
/// again and again (a monster's strikes and flinches, the hero's knock-backs) and builds nothing each time. Rewind it
/// only once it has ended or its routine was stopped: a stopped routine never steps it again.
/// </summary>
public abstract class ReusableSteps : IEnumerator
{
    /// <summary>The next step to run; -1 once ended.</summary>
    protected int step;

    public object? Current { get; private set; }

    internal bool Ended => step < 0;

    internal void Rewind()
    {
        step = 0;
        Current = null;
    }

    public abstract bool MoveNext();

    void IEnumerator.Reset() => Rewind();

    protected bool WaitThen(int next, float seconds)
    {
        step = next;
        Current = WaitSeconds.Of(seconds);
        return true;
    }

    protected bool End()
    {
        step = -1;
        Current = null;
        return false;
    }
}

/// <summary>
/// The sets of one kind of <see cref="ReusableSteps"/> an owner keeps: <see cref="Take"/> rewinds one that has
/// ended, else makes another, so a start that overlaps the last one (or starts the next from its own last step)
/// gets a set of its own. A set whose routine was stopped mid-way never ends and stays out of use; past
/// <paramref name="limit"/> kept sets (as many as may run at once, and a few lost to stopped routines), a start gets
/// a set that is not kept, so nothing grows.
/// </summary>
public sealed class StepsShelf<T>(Func<T> make, int limit = 8) where T : ReusableSteps
{
    readonly List<T> kept = new(2);

    public T Take()
    {
        foreach (var s in kept)
            if (s.Ended)
            {
                s.Rewind();
                return s;
            }
        var made = make();
        if (kept.Count < limit) kept.Add(made);
        return made;
    }
}

/// <summary>
/// Steps that do one thing, hold it a while and undo it: a buff, an ailment, a guard, a camera shake. <see cref="Hold"/>
/// may refuse (already under way, resisted), and then nothing is held or undone.
/// </summary>
public abstract class HeldSteps : ReusableSteps
{
    /// <summary>Starts the hold and says for how long; false refuses it.</summary>
    protected abstract bool Hold(out float seconds);

    protected abstract void Release();

    public sealed override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                return Hold(out float seconds) ? WaitThen(1, seconds) : End();
            case 1:
                Release();
                return End();
            default:
                return false;
        }
    }
}

/// <summary>
/// A flag raised for a fixed time: a flinch, a dash. A second start runs a set of its own, and the first one's end
/// lowers the flag for both.
/// </summary>
public sealed class FlagPulse(Action<bool> set, float seconds) : HeldSteps
{
    protected override bool Hold(out float held)
    {
        set(true);
        held = seconds;
        return true;
    }

    protected override void Release() => set(false);
}
