using System.Collections;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine;

/// <summary>Runs the stepwise routines of a world. A routine resumes at most once per phase.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> running = new();
    private readonly List<Routine> batch = new();

    internal RoutineRunner(World world) => this.world = world;

    /// <summary>
    /// Drains a routine on the spot, entering nested routines and passing every wait at once,
    /// for loaders that must finish before the caller goes on. A failing step is logged and ends
    /// the drain; the result tells whether the routine ran to its end.
    /// </summary>
    public static bool RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            try
            {
                if (!top.MoveNext()) { stack.Pop(); continue; }
            }
            catch (Exception e)
            {
                EngineLog.Error($"routine {top.GetType().Name} failed while run to its end: {e}");
                return false;
            }
            if (top.Current is IEnumerator nested) stack.Push(nested);
        }
        return true;
    }

    /// <summary>
    /// <paramref name="routine"/> as a routine whose failing step ends it quietly: the routines it enters
    /// run inside it, its waits pass through, and an exception from any of them is handed to
    /// <paramref name="failed"/> (the routine then ends) instead of ending the routine that waits for it.
    /// </summary>
    public static IEnumerator Guarded(IEnumerator routine, Action<Exception> failed)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                failed(e);
                yield break;
            }
            if (!moved) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { stack.Push(nested); continue; }
            yield return top.Current;
        }
    }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        running.Add(routine);
        owner.routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal Routine Restart(Routine routine, IEnumerator body)
    {
        routine.Rearm(body);
        running.Add(routine);
        routine.Owner.routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        Finish(routine);
    }

    internal void StopAll(Component owner)
    {
        if (owner.routines.Count == 0) return;
        // Finish calls no game code, so the list can be walked from its end as it shrinks.
        for (var i = owner.routines.Count - 1; i >= 0; i--)
            if (i < owner.routines.Count) Finish(owner.routines[i]);
    }

    private void Finish(Routine routine)
    {
        routine.IsDone = true;
        routine.Drop();
        routine.waitingOn = null;
        running.Remove(routine);
        routine.Owner.routines.Remove(routine);
    }

    internal void ResumeFrame()
    {
        if (running.Count == 0) return;
        var frame = world.Time.frameCount;
        // Routines started during the pass wait for the next: the pass runs over a copy, reused every frame.
        batch.AddRange(running);
        try
        {
            foreach (var r in batch)
            {
                if (r.IsDone || r.atEndOfFrame || r.readyFrame > frame) continue;
                if (r.waitingOn is YieldInstruction wait && wait.KeepWaiting(world.Time, r)) continue;
                Advance(r);
            }
        }
        finally { batch.Clear(); }
    }

    internal void ResumeEndOfFrame()
    {
        if (running.Count == 0) return;
        batch.AddRange(running);
        try
        {
            foreach (var r in batch)
            {
                if (r.IsDone || !r.atEndOfFrame) continue;
                r.atEndOfFrame = false;
                Advance(r);
            }
        }
        finally { batch.Clear(); }
    }

    /// <summary>Moves the routine to its next wait (entering nested routines at once).</summary>
    private void Advance(Routine r)
    {
        r.waitingOn = null;
        while (!r.IsDone)
        {
            if (!SceneObject.IsAlive(r.Owner) || !r.Owner.gameObject.activeInHierarchy)
            {
                Finish(r);
                return;
            }
            var top = r.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Error($"routine of {r.Owner.GetType().Name} on '{r.Owner.name}' failed: {e}");
                Finish(r);
                return;
            }
            if (r.IsDone) return;
            if (!moved)
            {
                if (!r.Leave()) { Finish(r); return; }
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    r.Enter(nested);
                    continue;
                case WaitForEndOfFrame:
                    r.atEndOfFrame = true;
                    return;
                case YieldInstruction wait:
                    wait.Arm(world.Time, r);
                    r.waitingOn = wait;
                    r.readyFrame = world.Time.frameCount + 1;
                    return;
                default:
                    r.readyFrame = world.Time.frameCount + 1;
                    return;
            }
        }
    }
}
