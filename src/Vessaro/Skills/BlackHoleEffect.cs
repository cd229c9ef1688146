/*
 * Runs an area skill on timers plus a check in each frame. SetTaget places the hole and starts
 * three timers: one for its lifetime, one that calls CheckHole every 0.3 seconds to catch actors
 * and let go of them, and one that calls PeriodicHurt once a second. Update deals the arrival hits
 * to actors in ckHoleActList, the list these passes share. The lifetime timer leads to Exit, which
 * frees the caught actors, and then to Hide, which hands the object to the pool; the next use
 * starts with SetTaget again.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Tweens;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// A black hole placed ahead of its caster: it catches the other side's actors within its radius (their
/// own step pulls them to its centre), hurts each once on reaching the centre and every second while
/// they stay close, and lets everyone go when it ends.
/// </summary>
[TemplateComponent]
public sealed class BlackHoleEffect : Component
{
    /// <summary>Distance from the centre at which a caught actor takes its arrival hit.</summary>
    public const float CentreRadius = 0.65f;

    /// <summary>Distance from the centre within which the periodic hurt reaches.</summary>
    public const float PeriodicRadius = 1f;

    private Rigidbody2D? rig;
    private BoxCollider2D? boxcollider;
    private CircleCollider2D? circleBox;
    private PlayerAction? myActor;
    private int atk;
    private float ctrHurt;
    private T_skilldata? skillCfg;
    private T_BulletEffect? bulletCfg;
    public readonly List<PlayerAction> ckHoleActList = new();
    /// <summary>
    /// Actors that have taken their arrival hit. Entries stay until the next start or Clear, so
    /// leaving the centre and coming back earns no second hit.
    /// </summary>
    public readonly List<PlayerAction> ckactHurtList = new();
    private long outTime, checkHoleTime, checkHurtActTime, hideTime;
    private bool isRun;

    private Action? onLifetime, onCatch, onPeriodic, onHide;

    /// <summary>
    /// Already false while the look lingers after Exit.
    /// </summary>
    public bool IsRunning => isRun;

    protected override void Awake()
    {
        rig = GetComponentInChildren<Rigidbody2D>(true);
        boxcollider = GetComponentInChildren<BoxCollider2D>(true);
        circleBox = GetComponent<CircleCollider2D>();
        // The timer has fired by then, so its id is zeroed before Exit removes the remaining ones.
        onLifetime = () => { outTime = 0; Exit(); };
        onCatch = CheckHole;
        onPeriodic = PeriodicHurt;
        onHide = Hide;
    }

    protected override void OnDisable()
    {
        RemoveTimers();
        TimerManager.RemoveTimer(hideTime);
        hideTime = 0;
        // Nobody stays caught by a hole that is gone.
        ReleaseAll();
        isRun = false;
        PoolReturn.IfOrphaned(this);
    }

    private void RemoveTimers()
    {
        TimerManager.RemoveTimer(outTime);
        TimerManager.RemoveTimer(checkHoleTime);
        TimerManager.RemoveTimer(checkHurtActTime);
        outTime = checkHoleTime = checkHurtActTime = 0;
    }

    /// <summary>Starts at the aim point <paramref name="pos"/>, stopping short of a wall in the way.</summary>
    public void SetTaget(T_skilldata skilcfg, PlayerAction myAct, Vector3 pos)
    {
        skillCfg = skilcfg;
        bulletCfg = Config.BulletEffect.GetData(skilcfg.BulletId);
        myActor = myAct;
        // Attack is read once here, so later changes to the caster's stats do not alter a running
        // hole.
        atk = (myAct.playerData?.ATK ?? 0);
        ctrHurt = (myAct.playerData?.CTRHurt ?? 1f);
        ckHoleActList.Clear();
        ckactHurtList.Clear();
        if (boxcollider != null) boxcollider.isTrigger = true;
        if (circleBox != null) circleBox.isTrigger = true;
        if (rig != null) rig.velocity = Vector2.Zero;
        MyUtil.SetLayerMask(gameObject, SkillLayers.SideOf(myAct));

        var from = transform.position;
        var hit = MyUtil.Get2DRayTarget(pos, from, 5f, 0, null);
        if (hit)
        {
            var d = new Vector2(pos.X - from.X, pos.Y - from.Y);
            // Stops 0.3 short of the hit: with a hit at distance 2 the hole lands 1.7 along the
            // aim line. The length test keeps an aim point on top of the hole from being
            // normalized into NaN.
            d = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) * (hit.distance - 0.3f) : Vector2.Zero;
            transform.position = new Vector3(from.X + d.X, from.Y + d.Y, from.Z);
        }
        else transform.position = new Vector3(pos.X, pos.Y, 0f);

        RemoveTimers();
        var life = bulletCfg?.DurationTime ?? 0f;
        outTime = TimerManager.runTimeOnce(life, onLifetime!);
        checkHoleTime = TimerManager.runTimeUpdate(0.3f, onCatch!, -1);
        // The cast drops the fraction: a life of 3.7 seconds gives 3 ticks, and one below a second
        // gives none, so no periodic timer is started.
        var ticks = (int)life;
        if (ticks > 0) checkHurtActTime = TimerManager.runTimeUpdate(1f, onPeriodic!, ticks);
        isRun = true;
    }

    private float Radius => bulletCfg?.HurtRange ?? 0f;

    private void CheckHole()
    {
        var caster = myActor;
        if (caster == null) return;
        var centre = transform.position;
        if (caster.team == PlayerAction.TEAM.PLAYER)
        {
            var list = FightTargets.Current?.GetMonsterList();
            if (list != null)
                foreach (var m in list)
                    if (m != null && !m.IsDeath()) TryCatch(m, centre);
        }
        else
        {
            var hero = FightTargets.Current?.GetPlayer;
            if (hero != null && !hero.IsDeath()) TryCatch(hero, centre);
        }
        // Walks backwards so that RemoveAt does not shift entries still to be visited. Destroyed
        // actors are just dropped; those now outside the radius must also be told they are free.
        for (var i = ckHoleActList.Count - 1; i >= 0; i--)
        {
            var a = ckHoleActList[i];
            if (!SceneObject.IsAlive(a)) { ckHoleActList.RemoveAt(i); continue; }
            if (Distance2D(a.transform.position, centre) <= Radius) continue;
            a.SetCathcUp(transform, false);
            ckHoleActList.RemoveAt(i);
        }
    }

    private void TryCatch(PlayerAction a, Vector3 centre)
    {
        // Keeps an actor from being listed twice and from getting the catch call again on each
        // pass.
        if (ckHoleActList.Contains(a)) return;
        var at = a.transform.position;
        if (Distance2D(at, centre) > Radius) return;
        var hit = MyUtil.Get2DRayTarget(at, centre, 3f, 0, null);
        // Only a wall between the actor and the centre shields it; a hit on another layer does not
        // prevent the catch.
        if (hit && hit.collider!.gameObject.layer == SkillLayers.Wall) return;
        a.SetCathcUp(transform, true);
        ckHoleActList.Add(a);
    }

    protected override void Update()
    {
        if (!isRun || ckHoleActList.Count == 0) return;
        var centre = transform.position;
        for (var i = 0; i < ckHoleActList.Count; i++)
        {
            var a = ckHoleActList[i];
            if (!SceneObject.IsAlive(a) || a.IsDeath()) continue;
            if (Distance2D(a.transform.position, centre) >= CentreRadius) continue;
            // Also covers the actor itself, so a living one is not hit again in the next frame.
            if (RoleHurtAlready(a.getRoleId)) continue;
            ckactHurtList.Add(a);
            Hurt(a);
        }
    }

    // Arrival hits go by role: a second monster of a role waits while the first one hurt is alive.
    private bool RoleHurtAlready(int roleId)
    {
        foreach (var h in ckactHurtList)
            if (SceneObject.IsAlive(h) && !h.IsDeath() && h.getRoleId == roleId) return true;
        return false;
    }

    /// <summary>Every second: the living caught actors within one unit of the centre are hurt.</summary>
    private void PeriodicHurt()
    {
        var centre = transform.position;
        for (var i = ckHoleActList.Count - 1; i >= 0; i--)
        {
            // A hit may shrink the list while the loop runs, for instance by ending the hole, so
            // the index is checked again before use.
            if (i >= ckHoleActList.Count) continue;
            var a = ckHoleActList[i];
            if (!SceneObject.IsAlive(a) || a.IsDeath()) continue;
            if (Distance2D(a.transform.position, centre) <= PeriodicRadius) Hurt(a);
        }
    }

    private void Hurt(PlayerAction a)
    {
        // After Clear there is no caster to credit, so no damage is dealt.
        if (myActor == null) return;
        a.CheckHurt(atk, 1f, myActor, transform.position, skillCfg, true, false);
    }

    /// <summary>Whether a caught actor has role <paramref name="roleid"/>.</summary>
    public bool CheckHasAct(int roleid)
    {
        foreach (var a in ckHoleActList)
            if (SceneObject.IsAlive(a) && a.getRoleId == roleid) return true;
        return false;
    }

    /// <summary>Ends the hole: everyone is let go at once, the look lingers <c>OutTime</c>.</summary>
    public void Exit()
    {
        // Stops catching and periodic hurt before the release, so nobody is caught again while the
        // look lingers.
        RemoveTimers();
        transform.KillTweens();
        ReleaseAll();
        isRun = false;
        var linger = bulletCfg?.OutTime ?? 0f;
        if (linger > 0f)
        {
            // Replaces a hide still pending from an earlier Exit, so only one stays scheduled.
            TimerManager.RemoveTimer(hideTime);
            hideTime = TimerManager.runTimeOnce(linger, onHide!);
        }
        else Hide();
    }

    private void ReleaseAll()
    {
        // SetCathcUp must not change ckHoleActList from within this call, since altering a list
        // during foreach throws. Dead actors that still exist are released too.
        foreach (var a in ckHoleActList)
            if (SceneObject.IsAlive(a)) a.SetCathcUp(transform, false);
        ckHoleActList.Clear();
    }

    private void Hide()
    {
        hideTime = 0;
        if (!SceneObject.IsAlive(this)) return;
        gameObject.SetActive(false);
        PoolReturn.ToPool(gameObject);
        Clear();
    }

    /// <summary>
    /// Empties the list without telling the actors, so ReleaseAll has to come first, or they would
    /// stay caught.
    /// </summary>
    public void Clear()
    {
        myActor = null;
        skillCfg = null;
        bulletCfg = null;
        ckHoleActList.Clear();
        ckactHurtList.Clear();
    }

    /// <summary>Pause handler that nothing registers (the pause event is never sent).</summary>
    public void CheckIsStop(string e, object? data)
    {
        if (data is not bool stop) return;
        // The flag holds back only Update; the catch and periodic passes do not look at it, so
        // their timers are paused separately.
        isRun = !stop;
        if (stop)
        {
            TimerManager.PauseTimer(outTime);
            TimerManager.PauseTimer(checkHoleTime);
            TimerManager.PauseTimer(checkHurtActTime);
        }
        else
        {
            TimerManager.ContinueTimer(outTime);
            TimerManager.ContinueTimer(checkHoleTime);
            TimerManager.ContinueTimer(checkHurtActTime);
        }
    }

    /// <summary>
    /// Leaves out Z, so differences in depth do not affect the radius checks.
    /// </summary>
    private static float Distance2D(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
