using System.Collections;

namespace Vessaro.Engine;

/// <summary>A running stepwise routine, owned by the component that started it.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal int readyFrame;
    internal bool atEndOfFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal override bool KeepWaiting(WorldTime time) => !IsDone;
}
