using Vessaro.Engine;

namespace Vessaro.Core;

/// <summary>
/// The game's timer service. Every live timer advances by the scaled frame time once per frame,
/// in the world's late per-frame hook (after the per-frame steps), so a time scale of 0 freezes them.
/// Ids count up from 1000 and skip ids still live. Callers keep the id and remove the timer through it.
/// </summary>
public sealed class TimerManager : Component
{
    public static TimerManager? instance;
    public static long TIMER_ID = 1000;

    public bool isInit;

    private readonly Dictionary<long, Timer> _dicRunTimer = new();
    // Live records in creation order; ended records are dropped from it at the start of the next pass.
    private readonly List<Timer> runOrder = new();
    private readonly List<Timer> _cacheRunTimer = new();
    private readonly Dictionary<long, TimerFrame> _dicRunFrame = new();
    private Timer[] passBuffer = new Timer[64];
    private int endedSincePass;
    private World? hookedWorld;
    private Action? passHook;

    public static TimerManager? ins
    {
        get
        {
            if (!Live(instance)) Loger.Error("TimeManager not create");
            return Live(instance) ? instance : null;
        }
    }

    public int LiveCount => _dicRunTimer.Count;
    internal int CachedCount => _cacheRunTimer.Count;

    private static bool Live(TimerManager? t) => t != null && SceneObject.IsAlive(t) && t.gameObject.world == World.Current;

    protected override void Awake()
    {
        if (!Live(instance)) instance = this;
        hookedWorld = gameObject.world;
        passHook = Pass;
        hookedWorld?.LateFrame.Add(passHook, FrameOrder.Timers);
    }

    protected override void Start() => isInit = true;

    protected override void OnDestroy()
    {
        if (passHook != null) hookedWorld?.LateFrame.Remove(passHook);
        if (instance == this) instance = null;
    }

    // ----- static interface -----

    public static long runTimeOnce(float delay, Action callback) =>
        ins?.Create(delay, 0f, 1, callback, null, null, true) ?? 0;

    public static long runTimeOnce(float delay, Action<object?> callback, object? param) =>
        ins?.Create(delay, 0f, 1, null, callback, param, true) ?? 0;

    public static long runTimeUpdate(float interval, Action callback, int loop) =>
        ins?.Create(Timer.Never, interval, LoopCount(loop), callback, null, null, true) ?? 0;

    public static long runTimeUpdateWithParam(float interval, Action<object?> callback, object? param, int loop) =>
        ins?.Create(Timer.Never, interval, LoopCount(loop), null, callback, param, true) ?? 0;

    /// <summary>A one-shot timer without callback, created stopped.</summary>
    public static long CreateTimer(float remainTime) =>
        ins?.Create(remainTime, 0f, 1, null, null, null, false) ?? 0;

    public static Timer? GetTimer(long id)
    {
        var m = ins;
        if (m != null && m._dicRunTimer.TryGetValue(id, out var t)) return t;
        Loger.Warn("Timer not exist which taskId = " + id);
        return null;
    }

    public static void RemoveTimer(long id) => (Live(instance) ? instance : null)?.Remove(id);

    public static void PauseTimer(long id)
    {
        var m = Live(instance) ? instance! : null;
        if (m == null) return;
        if (m._dicRunTimer.TryGetValue(id, out var t)) t.b_Tricking = false;
        if (m._dicRunFrame.TryGetValue(id, out var f)) f.Pause();
    }

    public static void ContinueTimer(long id)
    {
        var m = Live(instance) ? instance! : null;
        if (m == null) return;
        if (m._dicRunTimer.TryGetValue(id, out var t)) t.b_Tricking = true;
        if (m._dicRunFrame.TryGetValue(id, out var f)) f.Continue();
    }

    public static void PauseAllTimers()
    {
        var m = Live(instance) ? instance! : null;
        if (m == null) return;
        foreach (var t in m._dicRunTimer.Values.ToArray()) t.b_Tricking = false;
    }

    public static void ContinueAllTimers()
    {
        var m = Live(instance) ? instance! : null;
        if (m == null) return;
        foreach (var t in m._dicRunTimer.Values.ToArray()) t.b_Tricking = true;
    }

    /// <summary>Stops every timer except <paramref name="id"/>, which is set running.</summary>
    public static void ContinueTimerAndStopOrder(long id)
    {
        PauseAllTimers();
        ContinueTimer(id);
    }

    /// <summary>Drops every live timer; their records are not reused.</summary>
    public static void Clear()
    {
        var m = Live(instance) ? instance! : null;
        if (m == null) return;
        foreach (var t in m._dicRunTimer.Values) t.removed = true;
        m._dicRunTimer.Clear();
        m.runOrder.Clear();
        m._dicRunFrame.Clear();
        m.endedSincePass = 0;
    }

    public static void StoreTaskIdByClassName(long id) { }

    /// <summary>Test-only: forget the instance and restart the id counter.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        TIMER_ID = 1000;
    }

    // ----- records -----

    private static int LoopCount(int loop) => loop == -1 ? int.MaxValue : loop;

    private long NextId()
    {
        long id;
        do { id = TIMER_ID++; } while (_dicRunTimer.ContainsKey(id) || _dicRunFrame.ContainsKey(id));
        return id;
    }

    private long Create(float trigger, float interval, int loop, Action? callback, Action<object?>? withParam, object? param, bool running)
    {
        var id = NextId();
        Timer record;
        if (_cacheRunTimer.Count > 0)
        {
            // Any pooled record serves; the last one comes out without shifting the rest.
            record = _cacheRunTimer[^1];
            _cacheRunTimer.RemoveAt(_cacheRunTimer.Count - 1);
        }
        else record = new Timer();
        record.Fill(id, trigger, interval, loop, callback, withParam, param, RemoveTimer, running);
        _dicRunTimer[id] = record;
        runOrder.Add(record);
        return id;
    }

    private void Remove(long id)
    {
        if (_dicRunTimer.Remove(id, out var t))
        {
            // The record stays out of the pool until the next pass has dropped it from the run order,
            // so a pass that still holds it can never see it handed to a new timer.
            t.removed = true;
            endedSincePass++;
        }
        _dicRunFrame.Remove(id);
    }

    /// <summary>Moves ended records out of the run order and into the pool.</summary>
    private void Compact()
    {
        if (endedSincePass == 0) return;
        var w = 0;
        for (var r = 0; r < runOrder.Count; r++)
        {
            var t = runOrder[r];
            if (t.removed)
            {
                t.Release();
                _cacheRunTimer.Add(t);
            }
            else runOrder[w++] = t;
        }
        runOrder.RemoveRange(w, runOrder.Count - w);
        endedSincePass = 0;
    }

    // ----- the pass -----

    private void Pass()
    {
        var world = hookedWorld;
        if (world == null || !alive) return;
        Step(world.Time.deltaTime);
    }

    /// <summary>Advances every live timer by <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        Compact();
        var n = runOrder.Count;
        if (n > 0)
        {
            if (passBuffer.Length < n) passBuffer = new Timer[Math.Max(n, passBuffer.Length * 2)];
            runOrder.CopyTo(passBuffer);
            for (var i = 0; i < n; i++)
            {
                var t = passBuffer[i];
                passBuffer[i] = null!;
                if (!t.removed) Advance(t, dt);
            }
        }
        if (_dicRunFrame.Count > 0)
            foreach (var f in _dicRunFrame.Values.ToArray()) f.Step();
        Compact();
    }

    private static void Advance(Timer t, float dt)
    {
        if (!t.b_Tricking) return;
        var elapsed = t.f_CurTime + dt;
        t.f_CurTime = elapsed >= float.MaxValue ? 0f : elapsed;

        // The id and callbacks are taken before calling back: a callback may end this timer and
        // start others, and only this timer may be ended here.
        var id = t._taskId;
        var callback = t._callback;
        var withParam = t._callbackWithparam;
        var param = t._callParam;
        var remove = t._removeTimer;

        if (t.f_CurTime >= t.f_TriggerTime)
        {
            t.b_Tricking = false;
            Call(callback, withParam, param, id);
            remove?.Invoke(id);
            return;
        }

        if (!(t.f_timeInterval > 0f)) return;
        var due = (int)(t.f_CurTime / t.f_timeInterval);
        if (t._curloop >= due) return;
        Call(callback, withParam, param, id);
        if (t.removed) return;
        t._curloop = t._curloop + 1 == int.MaxValue ? 0 : t._curloop + 1;
        if (t._curloop >= t._loop)
        {
            t.b_Tricking = false;
            remove?.Invoke(id);
        }
    }

    private static void Call(Action? callback, Action<object?>? withParam, object? param, long id)
    {
        try
        {
            callback?.Invoke();
            withParam?.Invoke(param);
        }
        catch (Exception e)
        {
            // One faulty owner must not stop every other timer of the frame.
            Loger.Error("timer " + id + " callback failed: " + e);
        }
    }
}
