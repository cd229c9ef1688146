using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Input;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;

namespace Vessaro.Actors;

/// <summary>
/// A side-walker for scenes with non-player characters (attached by a scene, called by no code): the
/// "Horizontal" axis walks it along the scene's walking axis, scene events clamp it at walls, stop it at
/// characters and give it short steps, and the camera glides on when it leaves the screen.
/// </summary>
[TemplateComponent]
public sealed class MainPlayerRun : Component
{
    [NonSerialized] public ClipPlayer? playerAni;
    public ClipSet? runAnima;
    public ClipSet? idleAnima;
    [NonSerialized] public Transform? playerTra;
    public float frequencyMin = 1f;
    public float frequencyMax = 2f;
    public float magnitude = 0.0025f;
    [NonSerialized] public float randomInterval;
    public float cameraMove = 10f;
    [NonSerialized] public Vector3 velocity;
    public float forwardSpeed = 5f;
    public float backwardSpeed = 5f;
    public float rotateSpeed = 2f;
    public bool isHorizontal = true;
    [NonSerialized] public bool canJudge = true;
    public bool canCtrl = true;
    public bool canHitWall;
    [NonSerialized] public int direct;
    public int RoundLeft = 90;
    public int RoundRight = 270;
    [NonSerialized] public bool isCanMover = true;
    [NonSerialized] public bool isLeiDaMove;
    public float moveTime = 2f;
    public Camera? cam;
    [NonSerialized] public long resetTime;
    [NonSerialized] public float dirction;

    /// <summary>The animator's "Blend" value: the input of the last walking step.</summary>
    [NonSerialized] public float Blend;

    /// <summary>The facing about the vertical axis the last input turned it to (degrees).</summary>
    [NonSerialized] public float facing;

    /// <summary>Right edge of the screen in pixels beyond which the camera glides on.</summary>
    public const float ScreenRight = 1930f;
    public const float StepSeconds = 0.35f;

    private bool listening;

    protected override void Awake()
    {
        playerAni = GetComponentInChildren<ClipPlayer>(true);
        playerTra = transform;
    }

    protected override void Start() => randomInterval = frequencyMin + MyUtil.Shared.NextSingle() * (frequencyMax - frequencyMin);

    protected override void OnEnable()
    {
        if (listening) return;
        CoreMgr.Listen(EventMsg.PlayerWallEnterEvent, MoveClamp);
        CoreMgr.Listen(EventMsg.PlayerWallExitEvent, MoveUnClamp);
        CoreMgr.Listen(EventMsg.SceneNpcTriggerEnterEvent, NpcEnterBack);
        CoreMgr.Listen(EventMsg.SceneNpcTriggerExitEvent, NpcExitBack);
        CoreMgr.Listen(EventMsg.PlayerRunLeft, NpcMoveBack);
        CoreMgr.Listen(EventMsg.PlayerRunRight, NpcMoveBack);
        listening = true;
    }

    protected override void OnDisable()
    {
        TimerManager.RemoveTimer(resetTime);
        resetTime = 0;
        if (!listening) return;
        CoreMgr.Unlisten(EventMsg.PlayerWallEnterEvent, MoveClamp);
        CoreMgr.Unlisten(EventMsg.PlayerWallExitEvent, MoveUnClamp);
        CoreMgr.Unlisten(EventMsg.SceneNpcTriggerEnterEvent, NpcEnterBack);
        CoreMgr.Unlisten(EventMsg.SceneNpcTriggerExitEvent, NpcExitBack);
        CoreMgr.Unlisten(EventMsg.PlayerRunLeft, NpcMoveBack);
        CoreMgr.Unlisten(EventMsg.PlayerRunRight, NpcMoveBack);
        listening = false;
    }

    public ClipPlayer? GetPlayerAnimatro() => playerAni ??= transform.childCount > 0 ? transform.GetChild(0).GetComponentInChildren<ClipPlayer>(true) : null;

    public void SetIsRunAnima(bool run)
    {
        var player = GetPlayerAnimatro();
        if (player != null) player.clips = run ? runAnima : idleAnima;
    }

    protected override void Update()
    {
        if (!canJudge || cam == null) return;
        var screen = cam.WorldToScreenPoint(transform.position);
        if (screen.X < -cameraMove) Glide(cam.transform.position.X - 10f);
        if (screen.X > ScreenRight) Glide(cam.transform.position.X + cameraMove);
    }

    private void Glide(float x)
    {
        canJudge = false;
        cam!.transform.TweenMoveX(x, moveTime).OnComplete(() => canJudge = true);
    }

    protected override void FixedUpdate()
    {
        var h = Input.GetAxisRaw("Horizontal");
        var v = Input.GetAxisRaw("Vertical");
        velocity = isHorizontal ? new Vector3(0f, 0f, h) : new Vector3(v, 0f, 0f);
        Move(h);
        if (isLeiDaMove) Move(dirction);
    }

    /// <summary>One walking step with input <paramref name="h"/>, clamped at a wall when asked.</summary>
    public void Move(float h)
    {
        if (!canCtrl) return;
        if (!isCanMover)
        {
            Blend = 0f;
            return;
        }
        if (canHitWall)
        {
            if (direct > 0) h = MathF.Min(h, 0f);
            else if (direct < 0) h = MathF.Max(h, 0f);
        }
        // The scene walks along one axis; the sign of the input picks the way.
        var along = isHorizontal ? new Vector3(MathF.Sign(h) * MathF.Abs(h), 0f, 0f) : new Vector3(0f, MathF.Abs(h), 0f);
        velocity = along * forwardSpeed;
        if (h > 0f) facing = RoundLeft;
        else if (h < 0f) facing = RoundRight;
        if (playerTra != null && h != 0f) playerTra.localScale = playerTra.localScale with { X = MathF.Abs(playerTra.localScale.X) * (h > 0f ? 1f : -1f) };
        transform.localPosition += velocity * World.FixedStep;
        Blend = h;
    }

    /// <summary>A step of <paramref name="h"/> for 0.35 s, replacing a step still under way.</summary>
    public void LeiDaControlMove(float h)
    {
        dirction = h;
        TimerManager.RemoveTimer(resetTime);
        resetTime = TimerManager.runTimeOnce(StepSeconds, () =>
        {
            resetTime = 0;
            isLeiDaMove = false;
            Move(0f);
        });
        isLeiDaMove = true;
    }

    public void MoveClamp(string e, object? data) => direct = data is int d ? d : 0;

    public void MoveUnClamp(string e, object? data) => direct = 0;

    public void NpcEnterBack(string e, object? data)
    {
        if (data is int id && id == 10000) isCanMover = true;
    }

    public void NpcExitBack(string e, object? data)
    {
        if (data is int id && id == 10000) isCanMover = false;
    }

    public void NpcMoveBack(string e, object? data) => LeiDaControlMove(data is int i ? i : data is float f ? f : 0f);
}
