using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places a tween at the current end,
/// <see cref="Join"/> beside the last placed one, <see cref="Insert"/> at an absolute time;
/// <see cref="AppendInterval"/> adds empty time and <see cref="AppendCallback"/> a call at the end.
/// Tweens placed in a sequence belong to it: they leave the runner and play only through it.
/// Callbacks fire in the pass that reaches their time, in either direction of a yoyo cycle.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private float lastStart;
    private bool sorted;

    private sealed class Entry(float time, Tween? tween, Action? callback, long order)
    {
        public readonly float Time = time;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public readonly long Order = order;
    }

    internal Sequence() { }

    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween)) return this;
        lastStart = Duration;
        entries.Add(new Entry(Duration, tween, null, entries.Count));
        Duration += tween.SpanInSequence;
        return this;
    }

    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween)) return this;
        entries.Add(new Entry(lastStart, tween, null, entries.Count));
        Duration = MathF.Max(Duration, lastStart + tween.SpanInSequence);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        if (!Adopt(tween)) return this;
        time = MathF.Max(0f, time);
        lastStart = time;
        entries.Add(new Entry(time, tween, null, entries.Count));
        Duration = MathF.Max(Duration, time + tween.SpanInSequence);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit()) return this;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        if (!CanEdit()) return this;
        entries.Add(new Entry(MathF.Max(0f, time), null, callback, entries.Count));
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private bool CanEdit()
    {
        if (Started)
        {
            EngineLog.Warning("sequence already playing: entries can only be added before it starts");
            return false;
        }
        return IsActive;
    }

    private bool Adopt(Tween tween)
    {
        if (!CanEdit()) return false;
        if (tween == this || tween.parent != null || tween.Started || !tween.IsActive)
        {
            EngineLog.Warning("tween not added to the sequence: it is already playing, nested or killed");
            return false;
        }
        // A tween of the timeline plays and ends only through it: never handed out again.
        tween.recyclable = false;
        tween.runner?.Detach(tween);
        tween.runner = null;
        tween.parent = this;
        if (tween.Loops < 0) EngineLog.Warning("an endless tween inside a sequence plays one cycle per sequence cycle");
        return true;
    }

    private void EnsureSorted()
    {
        if (sorted) return;
        entries.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order.CompareTo(b.Order));
        sorted = true;
    }

    protected override void OnStart() => EnsureSorted();

    protected override void OnRestart()
    {
        // Back to the start: nested tweens show their start values again, latest first.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var tw = entries[i].Tween;
            if (tw == null || !tw.Started) continue;
            tw.Jump(0f);
            tw.SetNestedComplete(false);
        }
    }

    protected override void Move(float from, float to)
    {
        if (to >= from) Forward(from, to);
        else Backward(from, to);
    }

    private void Forward(float from, float to)
    {
        foreach (var e in entries)
        {
            if (e.Callback != null)
            {
                if (e.Time > from && e.Time <= to) Invoke(e.Callback, "sequence");
                continue;
            }
            var tw = e.Tween!;
            var lt = to - e.Time;
            if (lt < 0f || !tw.IsActive || tw.IsComplete) continue;
            if (!tw.TargetAlive()) continue;
            var span = tw.SpanInSequence;
            tw.AdvanceTo(MathF.Min(lt, span));
            Invoke(tw.onUpdate, "update");
            if (lt >= span && !tw.IsComplete)
            {
                tw.SetNestedComplete(true);
                Invoke(tw.onComplete, "completion");
            }
        }
    }

    private void Backward(float from, float to)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Callback != null)
            {
                if (e.Time >= to && e.Time < from) Invoke(e.Callback, "sequence");
                continue;
            }
            var tw = e.Tween!;
            if (!tw.Started || !tw.TargetAlive()) continue;
            var span = tw.SpanInSequence;
            var lt = Math.Clamp(to - e.Time, 0f, span);
            tw.Jump(lt);
            if (lt < span) tw.SetNestedComplete(false);
        }
    }

    protected override void JumpLocal(float to)
    {
        // Entries not reached go back to their start, latest first; the rest take their place in
        // time order, so chained tweens of one property end on the right value.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var tw = entries[i].Tween;
            if (tw == null || to - entries[i].Time >= 0f) continue;
            if (tw.Started && tw.TargetAlive()) tw.Jump(0f);
            tw.SetNestedComplete(false);
        }
        foreach (var e in entries)
        {
            var tw = e.Tween;
            var lt = to - e.Time;
            if (tw == null || lt < 0f || !tw.TargetAlive()) continue;
            if (!tw.Started) tw.AdvanceTo(0f);
            var span = tw.SpanInSequence;
            tw.Jump(MathF.Min(lt, span));
            tw.SetNestedComplete(lt >= span);
        }
    }
}
