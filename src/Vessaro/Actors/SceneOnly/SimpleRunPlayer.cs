/*
 * Walks a figure sideways and keeps a camera following it. Each fixed step feeds the horizontal
 * axis to Move, which filters it through the control, character and wall state, shifts the
 * component's own transform and mirrors the figure child. Event handlers, registered only while
 * the component is enabled, write the state that the next Move reads. Separately, Update checks
 * the walker's screen position and starts a camera glide, with canJudge holding off further glides
 * until the current one completes.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Input;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;

namespace Vessaro.Actors;

/// <summary>
/// The simpler side-walker a scene may carry (one per scene): its first child is the figure, walking
/// forward and backward at their own speeds; wall and character events clamp and stop it.
/// </summary>
[TemplateComponent]
public sealed class SimpleRunPlayer : MonoSingleton<SimpleRunPlayer>
{
    [NonSerialized] public ClipPlayer? playerAni;
    [NonSerialized] public Transform? playerTra;
    public float frequencyMin = 1f;
    public float frequencyMax = 2f;
    public float magnitude = 0.0025f;
    [NonSerialized] public float randomInterval;
    public float cameraMove = 10f;
    [NonSerialized] public Vector3 velocity;
    public float forwardSpeed = 7f;
    public float backwardSpeed = 5f;
    public float rotateSpeed = 2f;
    public bool isLockHorizontal = true;
    [NonSerialized] public bool canJudge = true;
    public bool canCtrl = true;
    public bool canHitWall;
    /// <summary>
    /// Sign of the blocked side: above 0 blocks positive input, below 0 negative input, 0 neither.
    /// Move reads it only while canHitWall is set.
    /// </summary>
    [NonSerialized] public int direct;
    [NonSerialized] public bool isCanMover = true;
    [NonSerialized] public bool isLeiDaMove;
    public float moveTime = 2f;
    public Camera? cam;
    [NonSerialized] public long resetTime;
    [NonSerialized] public float dirction;
    public int currentCameraID;
    public List<Camera> CameraList = new();
    public bool isAniScene;

    /// <summary>The animator's "Blend" value and the facing the last input turned the figure to.</summary>
    [NonSerialized] public float Blend;
    [NonSerialized] public float facing;

    /// <summary>
    /// Pairs each registration with one removal, so repeated enabling cannot register the handlers
    /// twice.
    /// </summary>
    private bool listening;

    protected override void Start()
    {
        randomInterval = frequencyMin + MyUtil.Shared.NextSingle() * (frequencyMax - frequencyMin);
        // Without a child playerTra stays null, and Move still shifts the walker but skips the
        // mirroring.
        if (transform.childCount == 0) return;
        playerTra = transform.GetChild(0);
        playerAni = playerTra.GetComponentInChildren<ClipPlayer>(true);
    }

    protected override void OnEnable()
    {
        if (listening) return;
        CoreMgr.Listen(EventMsg.PlayerWallEnterEvent, MoveClamp);
        CoreMgr.Listen(EventMsg.PlayerWallExitEvent, MoveUnClamp);
        CoreMgr.Listen(EventMsg.SceneNpcTriggerEnterEvent, NpcEnterBack);
        CoreMgr.Listen(EventMsg.SceneNpcTriggerExitEvent, NpcExitBack);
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
        listening = false;
    }

    /// <summary>
    /// Looks the player up again on each call until one is found, so it also works before Start has
    /// run.
    /// </summary>
    public ClipPlayer? GetPlayerAnimatro() => playerAni ??= transform.childCount > 0 ? transform.GetChild(0).GetComponentInChildren<ClipPlayer>(true) : null;

    public void ResetRotate()
    {
        if (transform.childCount > 0) transform.GetChild(0).localRotationZ = 0f;
        facing = 0f;
    }

    protected override void Update()
    {
        if (!canJudge || cam == null) return;
        var screen = cam.WorldToScreenPoint(transform.position);
        // cameraMove serves both as the left margin in screen units and as the glide distance: at
        // 10, passing -10 on screen moves the camera 10 world units.
        if (screen.X < -cameraMove) Glide(cam.transform.position.X - cameraMove);
        if (screen.X > MainPlayerRun.ScreenRight) Glide(cam.transform.position.X + cameraMove);
    }

    private void Glide(float x)
    {
        // Cleared before the tween starts, because Update would otherwise launch another glide
        // each frame while the walker is still off screen.
        canJudge = false;
        cam!.transform.TweenMoveX(x, moveTime).OnComplete(() => canJudge = true);
    }

    protected override void FixedUpdate()
    {
        if (isAniScene) return;
        var h = Input.GetAxisRaw("Horizontal");
        var v = Input.GetAxisRaw("Vertical");
        // Raw input that Move overwrites with the scaled velocity; it remains only when Move
        // returns early.
        velocity = isLockHorizontal ? new Vector3(0f, 0f, h) : new Vector3(v, 0f, 0f);
        Move(h);
        // Adds to the axis step: with both inputs at 1 the walker shifts twice, and Blend ends as
        // dirction's value.
        if (isLeiDaMove) Move(dirction);
    }

    public void Move(float h)
    {
        if (!canCtrl || !isCanMover)
        {
            Blend = 0f;
            return;
        }
        if (canHitWall)
        {
            // With direct 1, input 0.8 becomes 0 while -0.8 passes unchanged.
            if (direct > 0) h = MathF.Min(h, 0f);
            else if (direct < 0) h = MathF.Max(h, 0f);
        }
        velocity = new Vector3(h, 0f, 0f);
        // Input 1 gives 7 and -1 gives -5 at the default speeds; values from -0.1 to 0.1 stay
        // unscaled.
        if (h > 0.1f) velocity *= forwardSpeed;
        else if (h < -0.1f) velocity *= backwardSpeed;
        if (h > 0f) facing = 90f;
        else if (h < 0f) facing = 270f;
        // Taking the absolute value first keeps the figure's size and stops repeated steps from
        // flipping it back; zero input keeps the last side.
        if (playerTra != null && h != 0f) playerTra.localScale = playerTra.localScale with { X = MathF.Abs(playerTra.localScale.X) * (h > 0f ? 1f : -1f) };
        transform.localPosition += velocity * World.FixedStep;
        Blend = h;
        if (!isLockHorizontal) transform.localRotationZ += h * rotateSpeed;
    }

    /// <summary>A step of <paramref name="h"/> for 0.35 s; nothing calls it.</summary>
    public void LeiDaControlMove(float h)
    {
        dirction = h;
        // An older timer left pending would clear isLeiDaMove early and cut the new step short.
        TimerManager.RemoveTimer(resetTime);
        resetTime = TimerManager.runTimeOnce(MainPlayerRun.StepSeconds, () =>
        {
            resetTime = 0;
            isLeiDaMove = false;
        });
        isLeiDaMove = true;
    }

    /// <summary>
    /// A payload that is not an int counts as 0 and lifts the clamp.
    /// </summary>
    public void MoveClamp(string e, object? data) => direct = data is int d ? d : 0;

    public void MoveUnClamp(string e, object? data) => direct = 0;

    public void NpcEnterBack(string e, object? data)
    {
        if (data is int id && id == 10000) isCanMover = true;
    }

    public void NpcExitBack(string e, object? data)
    {
        // Other ids leave the flag alone; after 10000, Move stays halted until NpcEnterBack
        // receives the same id.
        if (data is int id && id == 10000) isCanMover = false;
    }
}
