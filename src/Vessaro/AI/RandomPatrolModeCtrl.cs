using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Physics;

namespace Vessaro.AI;

/// <summary>
/// A decorative walker that scenes attach: it wanders between the points of an area, pauses, plays its
/// special clips and runs off when the player taps near it. The ground is the scene's x-y plane; the
/// figure's facing is a heading in that plane (0 along +x), shown by mirroring the figure, whose art faces
/// right. Nothing in the game creates it; the home hub attaches it to the figures that wander there.
/// </summary>
[TemplateComponent]
public class RandomPatrolModeCtrl : AnimaAdapter
{
    public delegate void RunTargetOver(RandomPatrolModeCtrl ctrl);
    public delegate void OutTargetOver(RandomPatrolModeCtrl ctrl);
    public delegate void ClickTarget(RandomPatrolModeCtrl ctrl);

    public GameObject? patorlArea;
    public float rotationSpeed = 5f;
    public float moveSpeed = 0.5f;
    public float touchSpeed = 5f;
    public int IdleTime = 3;
    public float minusTime = 1.5f;
    public float runDis = 5f;
    public float ObstacleDis = 3f;
    public float PatrolAngle = 60f;
    public bool IsClickRun = true;
    public Transform? PatrolArea;
    public float range = 2f;
    public bool isOrder;
    public bool isKeepMover;
    public float disValue = 1f;
    public Transform? Target;
    public Transform? OutTarget;
    public bool isPatrol = true;
    [NonSerialized] public RunTargetOver? targetOverEvent;
    [NonSerialized] public OutTargetOver? targetOutEvent;
    [NonSerialized] public ClickTarget? targetClickEvent;
    public AudioClip[]? audioClip3D;

    [NonSerialized] public readonly List<Vector3> areaList = new();
    [NonSerialized] public Vector3 targetPos;
    [NonSerialized] public readonly Dictionary<ActorStateType, RandomPatrolModeActor> _actorState = new();
    [NonSerialized] public RandomPatrolModeActor? currState;
    [NonSerialized] public bool isReady;
    [NonSerialized] public readonly List<AudioSource> audios = new();
    [NonSerialized] public readonly List<GameObject> patrolModes = new();
    [NonSerialized] public bool cdtimeTrue;
    [NonSerialized] public int runAreaIndex;
    [NonSerialized] public bool isRunNext = true;

    /// <summary>The facing in the ground plane, degrees from +x.</summary>
    [NonSerialized] public float heading;

    private long cdTimer;

    public Vector3 Forward => new(MathF.Cos(heading * MathF.PI / 180f), MathF.Sin(heading * MathF.PI / 180f), 0f);

    protected override void OnCreate()
    {
        foreach (var state in new RandomPatrolModeActor[]
                 {
                     new RandomPatrolModeIdle(this), new RandomPatrolModeActorMove(this), new RandomPatrolModeActorRun(this),
                     new RandomPatrolModeActorPatrol(this), new RandomPatrolModeEscape(this), new RandomPatrolModeActorSpelal(this),
                 })
            _actorState[state.StateType] = state;
        Init();
    }

    public void Init()
    {
        InitAnima(gameObject);
        areaList.Clear();
        if (patorlArea != null)
            foreach (var child in patorlArea.transform.Children) areaList.Add(child.position);
        if (areaList.Count > 0) targetPos = areaList[MyUtil.Shared.Next(0, areaList.Count)];
        patrolModes.Clear();
        if (PatrolArea != null)
            foreach (var child in PatrolArea.Children)
                if (child.gameObject != gameObject) patrolModes.Add(child.gameObject);
        isReady = true;
        audios.Clear();
        audios.AddRange(GetComponentsInChildren<AudioSource>(true));
        if (audios.Count == 0)
        {
            audios.Add(AddComponent<AudioSource>());
            audios.Add(AddComponent<AudioSource>());
        }
        SetSoundDefult();
    }

    protected override void OnEnable() => ChangeAniam(isPatrol ? ActorStateType.PATOR : ActorStateType.IDLE, "");

    protected override void OnDisable()
    {
        currState?.Exit();
        currState = null;
        TimerManager.RemoveTimer(cdTimer);
        cdTimer = 0;
        cdtimeTrue = false;
    }

    protected override void Update() => Step(World.Current.Time.deltaTime);

    /// <summary>The per-frame step: the current state's.</summary>
    protected virtual void Step(float deltaTime) => currState?.Step(deltaTime);

    protected override void AfterFrame(float deltaTime) => base.AfterFrame(deltaTime);

    public void ChangeAniam(ActorStateType actor, string playName)
    {
        if (currState != null && currState.StateType == actor) return;
        if (!_actorState.TryGetValue(actor, out var next)) return;
        currState?.Exit();
        currState = next;
        next.Enter([playName]);
    }

    // ----- goals -----

    /// <summary>The next goal: the target, the next point in order, or another point at random.</summary>
    public Vector3 GetNextPos()
    {
        if (Target != null) return Target.position;
        var count = areaList.Count;
        if (count == 0) return targetPos;
        if (isOrder)
        {
            if (runAreaIndex < count - 1 && isRunNext) runAreaIndex++;
            else
            {
                isRunNext = false;
                runAreaIndex--;
                if (runAreaIndex <= 0)
                {
                    runAreaIndex = Math.Max(0, runAreaIndex);
                    isRunNext = true;
                }
            }
            targetPos = areaList[Math.Clamp(runAreaIndex, 0, count - 1)];
            return targetPos;
        }
        // With fewer than two distinct points there is no other point to go to: the goal stays.
        if (!HasOtherPoint()) return targetPos;
        Vector3 next;
        do next = areaList[MyUtil.Shared.Next(0, count)];
        while (next == targetPos);
        targetPos = next;
        return targetPos;
    }

    private bool HasOtherPoint()
    {
        foreach (var p in areaList)
            if (p != targetPos) return true;
        return false;
    }

    /// <summary>Whether an ordered walk stops for its special clip here (a random point of the way).</summary>
    public bool CheckIsLastArer()
    {
        var count = areaList.Count;
        if (count < 3 && isRunNext) return false;
        if (count < 2) return false;
        return isRunNext
            ? runAreaIndex == MyUtil.Shared.Next(1, count - 1)
            : runAreaIndex == MyUtil.Shared.Next(0, count - 1);
    }

    /// <summary>Moves the figure by <paramref name="speed"/> (a displacement in the ground plane).</summary>
    public void MoveCharacter(Vector3 speed)
    {
        var p = transform.position;
        transform.position = new Vector3(p.X + speed.X, p.Y + speed.Y, p.Z);
    }

    /// <summary>Turns the facing to <paramref name="degrees"/> and mirrors the figure to match.</summary>
    public void SetHeading(float degrees)
    {
        heading = degrees;
        var s = transform.localScale;
        var x = MathF.Abs(s.X);
        transform.localScale = new Vector3(MathF.Cos(degrees * MathF.PI / 180f) >= 0f ? x : -x, s.Y, s.Z);
    }

    /// <summary>Pause lengths are whole seconds from 1 to <c>IdleTime</c> - 1; at least one second.</summary>
    public int PauseSeconds() => MyUtil.Shared.Next(1, Math.Max(2, IdleTime));

    // ----- taps -----

    public void ClickMe(Vector3 pos) => DownCallBack(string.Empty, pos);

    /// <summary>A tap near the figure (within <c>range</c>) sends it running away from the tap, or toward <c>OutTarget</c>.</summary>
    public void DownCallBack(string e, object? data)
    {
        if (!isReady || cdtimeTrue || !IsClickRun || data is not Vector3 tap) return;
        var p = transform.position;
        if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(tap.X, tap.Y)) > range) return;
        cdtimeTrue = true;
        TimerManager.RemoveTimer(cdTimer);
        cdTimer = TimerManager.runTimeOnce(0.5f, () => { cdTimer = 0; cdtimeTrue = false; });
        var away = OutTarget != null ? OutTarget.position - p : p - tap;
        if (away.X * away.X + away.Y * away.Y > 1e-12f) SetHeading(MathF.Atan2(away.Y, away.X) * 180f / MathF.PI);
        ChangeAniam(ActorStateType.RUN, "");
        targetClickEvent?.Invoke(this);
    }

    // ----- obstacles -----

    /// <summary>An obstacle within <c>ObstacleDis</c> inside the cone of <c>PatrolAngle</c> around the facing.</summary>
    public bool ObstacleAhead()
    {
        var p = transform.position;
        var f = Forward;
        foreach (var o in patrolModes)
        {
            if (!SceneObject.IsAlive(o) || !o.activeInHierarchy) return false;
            var d = o.transform.position - p;
            var len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
            if (len > ObstacleDis) continue;
            if (len < 1e-6f) return true;
            var cos = Math.Clamp((d.X * f.X + d.Y * f.Y) / len, -1f, 1f);
            if (MathF.Acos(cos) * 180f / MathF.PI <= PatrolAngle / 2f) return true;
        }
        return false;
    }

    private static readonly string[] WallNames = { "top", "left", "right", "end" };

    /// <summary>A wall ahead (a collider tagged "Plane" named top, left, right or end, within 2 units): turns away.</summary>
    public bool WallCheck()
    {
        var p = transform.position;
        var f = Forward;
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(f.X, f.Y), 2f);
        if (!hit || !hit.collider!.CompareTag("Plane") || !WallNames.Contains(hit.collider.gameObject.name)) return false;
        SetHeading(heading + MyUtil.Shared.Next(90, 180));
        return true;
    }

    // ----- sound -----

    public void PlaySound(int clipIndex, int type, bool isLook)
    {
        if (audioClip3D == null || clipIndex >= audioClip3D.Length || type < 0 || type >= audios.Count) return;
        var source = audios[type];
        source.clip = audioClip3D[clipIndex];
        source.volume = type == 0 ? 0.8f : 0.5f;
        source.loop = isLook;
        source.Play();
    }

    public void StopSound(int type)
    {
        if (audioClip3D == null || type < 0 || type >= audios.Count) return;
        audios[type].Stop();
        audios[type].clip = null;
    }

    public void SetSoundDefult()
    {
        foreach (var a in audios) a.Stop();
    }

    public List<GameObject> GetPatorlModes() => patrolModes;

    /// <summary>The last point of the area.</summary>
    public Vector3 CheckDistance() => areaList.Count > 0 ? areaList[^1] : targetPos;
}
