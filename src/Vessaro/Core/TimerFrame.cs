/*
 * Counts calls to Step while running and fires its callbacks each time the count reaches the
 * interval, then counts anew. Pausing or stopping keeps the count, which Continue resumes and
 * Start or Restart clears.
 */
namespace Vessaro.Core;

/// <summary>A timer counted in frames instead of seconds.</summary>
public sealed class TimerFrame
{
    public bool b_Tricking;
    public int _interval_frames = 1;
    public Action? _callback;
    public Action<object?>? _callbackWithparam;
    public object? _callParam;
    public Action<long>? _removeTimer;
    public int m_curFrame;

    public void SetData(int frames, Action? callback, Action<object?>? callbackWithparam, object? param)
    {
        // At least one frame, so 0 or a negative count fires on each running step.
        _interval_frames = Math.Max(1, frames);
        _callback = callback;
        _callbackWithparam = callbackWithparam;
        _callParam = param;
    }

    public void Start() { m_curFrame = 0; b_Tricking = true; }
    public void Continue() => b_Tricking = true;
    public void Restart() { m_curFrame = 0; b_Tricking = true; }
    public void Pause() => b_Tricking = false;
    public void Stop() => b_Tricking = false;

    internal void Step()
    {
        if (!b_Tricking) return;
        m_curFrame++;
        if (m_curFrame < _interval_frames) return;
        // Cleared before the callbacks, so one that throws does not leave the count due again on
        // the next step.
        m_curFrame = 0;
        _callback?.Invoke();
        _callbackWithparam?.Invoke(_callParam);
    }
}
