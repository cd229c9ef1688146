/*
 * Awake hooks the pointer events and fetches or adds the two actors, and Start records the knob's
 * rest position. Drag events and the input axes only shift the knob; Update then clamps it, turns
 * its offset into a direction and moves the hero while a drag is on. Letting go, through the
 * pointer or a key, ends in OnDragOut, which rests the knob and idles the hero.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.Physics;
using Vessaro.Engine.UI;
using Vessaro.UI;

namespace Vessaro.Actors;

/// <summary>
/// A test joystick view a scene may carry: it makes a hero of <see cref="RolePlayer"/> and a monster of
/// <see cref="most"/>, and drives the hero with its knob or the W A S D keys.
/// </summary>
[TemplateComponent]
public sealed class JoystackCtrl : UIViewBase
{
    [NonSerialized] public Vector3 Origin;
    [NonSerialized] public Transform? mTrans;
    [NonSerialized] public Vector2 _deltaPos;
    /// <summary>
    /// Set by OnDrag and cleared by OnDragOut; Update calls MovePos only while it is true.
    /// </summary>
    [NonSerialized] public bool _drag;
    [NonSerialized] public Vector2 deltaPosition;
    [NonSerialized] public float dis;
    /// <summary>
    /// Keep this above zero: the clamp divides by the knob's distance once that reaches this limit.
    /// </summary>
    public float MoveMaxDistance = 30f;
    [NonSerialized] public Vector3 FiexdMovePosiNorm;
    [NonSerialized] public Vector3 MovePosiNorm;
    /// <summary>
    /// Dead zone: at or below this distance from rest the direction is zero.
    /// </summary>
    public float ActiveMoveDistance = 1f;
    [NonSerialized] public Vector3 result;
    [NonSerialized] public GameObject? joyCtrl;
    [NonSerialized] public GameObject? _Blade;
    [NonSerialized] public Vector2 currentVelocity;
    public GameObject? RolePlayer;
    [NonSerialized] public Rigidbody2D? rig;
    [NonSerialized] public PlayerActor? player;
    public GameObject? most;
    [NonSerialized] public Monster? monster;

    private static readonly KeyCode[] Keys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D];

    protected override void Awake()
    {
        joyCtrl = transform.Find("JoystackControl")?.gameObject;
        if (joyCtrl != null)
        {
            var knob = EventTriggerListener.Get(joyCtrl);
            if (knob != null)
            {
                knob.onDrag = OnDrag;
                knob.onDown = OnMoveStart;
                knob.onUp = OnDragOut;
            }
        }
        var view = EventTriggerListener.Get(gameObject);
        if (view != null) view.onEndDrag = OnEndDrag;
        // The listeners are set before this return, so the knob still works without a hero; later
        // calls allow for a null player.
        if (RolePlayer == null) return;
        rig = RolePlayer.GetComponent<Rigidbody2D>();
        player = RolePlayer.GetComponent<PlayerActor>() ?? RolePlayer.AddComponent<PlayerActor>();
        if (most != null) monster = most.GetComponent<Monster>() ?? most.AddComponent<Monster>();
        player.SetTarget(monster);
    }

    protected override void Start()
    {
        if (joyCtrl == null) return;
        mTrans = joyCtrl.transform;
        // Taken once in local space; the clamp, the direction and the return to rest all measure
        // from it.
        Origin = mTrans.localPosition;
    }

    protected override void Update()
    {
        if (mTrans == null) return;
        var h = Input.GetAxisRaw("Horizontal");
        var v = Input.GetAxisRaw("Vertical");
        // Adds the raw axis values every frame with no time scaling, so the knob's speed follows
        // the frame rate.
        if (h != 0f || v != 0f) mTrans.localPosition += new Vector3(h, v, 0f);
        foreach (var key in Keys)
        {
            if (Input.GetKeyDown(key))
            {
                Loger.Log("您当前下按键");
                OnMoveStart(gameObject);
            }
            if (Input.GetKeyUp(key))
            {
                // Releasing one key rests the knob even if another is still held; the axes push it
                // out again from the next frame.
                Loger.Log("您按释放当前按键");
                OnDragOut(gameObject);
            }
        }
        var offset = mTrans.localPosition - Origin;
        dis = offset.Length();
        if (dis >= MoveMaxDistance)
        {
            // An offset of (30, 40) has length 50, so with a limit of 30 it is scaled by 0.6 to
            // (18, 24). dis keeps the unclamped 50.
            mTrans.localPosition = Origin + offset * (MoveMaxDistance / dis);
            offset = mTrans.localPosition - Origin;
        }
        if (dis > ActiveMoveDistance)
        {
            // The dead zone also keeps a zero offset away from Normalize, which would give NaN.
            var n = Vector2.Normalize(new Vector2(offset.X, offset.Y));
            // The knob's Y goes into Z: an offset of (3, 4) becomes (0.6, 0, 0.8).
            MovePosiNorm = new Vector3(n.X, 0f, n.Y);
        }
        else MovePosiNorm = Vector3.Zero;
        if (_drag) player?.MovePos(MovePosiNorm, 100f);
    }

    public void OnDrag(object go, Vector2 delta)
    {
        _drag = true;
        // May push the knob past its limit; the next Update pulls it back.
        if (mTrans != null) mTrans.localPosition += new Vector3(delta, 0f);
        player?.ChangeSkill(ActorStateType.MOVE, string.Empty);
    }

    public void OnMoveStart(object go) => CoreMgr.Send(EventMsg.PLAYER_MOVE);

    public void OnDragOut(object go)
    {
        // Can run twice for one gesture, from the knob's release and the view's end of drag, and
        // then sends PLAYER_STOP twice.
        _drag = false;
        if (mTrans != null) mTrans.localPosition = Origin;
        CoreMgr.Send(EventMsg.PLAYER_STOP);
        player?.ChangeSkill(ActorStateType.IDLE, string.Empty);
    }

    public void OnEndDrag(PointerEventData eventData) => OnDragOut(gameObject);

    /// <summary>Unless the first touch is moving, the knob goes back to rest; nothing calls it.</summary>
    public void MiouseDown()
    {
        // Having no touch at all also lets the knob return; _drag is left as it was.
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Moved) return;
        if (mTrans != null) mTrans.localPosition = Origin;
    }

    /// <summary>Stores and returns <paramref name="movePos"/> + <paramref name="offsetPos"/>; nothing calls it.</summary>
    public Vector3 _checkPosition(Vector3 movePos, Vector3 offsetPos) => result = movePos + offsetPos;
}
