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
