using System.Collections;

namespace Vessaro.Engine;

/// <summary>A running stepwise routine, owned by the component that started it.</summary>
public sealed class Routine : YieldInstruction
{
    // The body running now; the routines it entered, outermost first, only once it nests.
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;
    internal object? waitingOn;
    internal int readyFrame;
    internal bool atEndOfFrame;
    // Due times of the wait yielded last: kept here, so one wait object can serve any number of routines.
    internal float scaledDue;
    internal double realDue;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator? Top => top;

    internal void Enter(IEnumerator nested)
    {
        if (top != null) (outer ??= new Stack<IEnumerator>()).Push(top);
        top = nested;
    }

    /// <summary>Leaves the body running now; false when it was the outermost.</summary>
    internal bool Leave()
    {
        top = outer is { Count: > 0 } ? outer.Pop() : null;
        return top != null;
    }

    /// <summary>Back to the state of a routine just made for <paramref name="body"/>.</summary>
    internal void Rearm(IEnumerator body)
    {
        Drop();
        top = body;
        waitingOn = null;
        readyFrame = 0;
        atEndOfFrame = false;
        scaledDue = 0f;
        realDue = 0d;
        IsDone = false;
    }

    internal void Drop()
    {
        top = null;
        outer?.Clear();
    }

    internal override bool KeepWaiting(WorldTime time, Routine waiter) => !IsDone;
}
