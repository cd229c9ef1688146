namespace Vessaro.Core;

/// <summary>One record of the timer service. Records are pooled and handed out again after their timer ended.</summary>
public sealed class Timer
{
    /// <summary>Trigger time of repeating timers, so that they never take the one-shot path.</summary>
    public const float Never = float.MaxValue;

    public bool b_Tricking;
    public float f_CurTime;
    public float f_TriggerTime;
    public float f_timeInterval;
    public int _loop;
    public int _curloop;
    public object? _callParam;
    public long _taskId;
    public Action? _callback;
    public Action<object?>? _callbackWithparam;
    public Action<long>? _removeTimer;

    // Set when the timer ended; a pass that still holds the record skips it.
    internal bool removed;

    public float curTime => f_CurTime;

    public float lastTime => f_CurTime >= f_TriggerTime ? f_CurTime - f_TriggerTime : 0f;

    internal void Fill(long id, float trigger, float interval, int loop, Action? callback,
        Action<object?>? callbackWithParam, object? param, Action<long> remove, bool running)
    {
        b_Tricking = running;
        f_CurTime = 0f;
        f_TriggerTime = trigger;
        f_timeInterval = interval;
        _loop = loop;
        _curloop = 0;
        _callParam = param;
        _taskId = id;
        _callback = callback;
        _callbackWithparam = callbackWithParam;
        _removeTimer = remove;
        removed = false;
    }

    internal void Release()
    {
        _callback = null;
        _callbackWithparam = null;
        _callParam = null;
        _removeTimer = null;
        b_Tricking = false;
    }
}
