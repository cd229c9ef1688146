using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Profile;

namespace Vessaro.Windows;

// Movement input: the left half of the screen is a virtual joystick, and the keys W A S D and the arrows
// steer through the same knob. Touches and keys become "PLAYER_MOVE", "PLAYER_MOVE_DIST" (a MoveDataClass)
// and "PLAYER_STOP" on the bus. The mouse is touch 0. Positions are in the interface root's local units
// (origin at the screen's centre); (1, 1) in touchStartPos marks that no steering touch is active.
public sealed partial class MainFightView
{
    public const float DeadZone = 30f;
    public const int LockMode = 1, TouchMode = 2, FreeMode = 3;

    [NonSerialized] public RectTransform? joystack;
    [NonSerialized] public RectTransform? JoystackControl;
    [NonSerialized] public Vector3 Origin;
    [NonSerialized] public Vector3 OldJoystackPos;
    [NonSerialized] public float dis;
    [NonSerialized] public float MoveMaxDistance = 160f;
    [NonSerialized] public float ActiveMoveDistance = 1f;
    [NonSerialized] public Vector3 MovePosiNorm;
    [NonSerialized] public Vector2 touchStartPos = Vector2.One;
    [NonSerialized] public Vector2 touchMovePos;
    [NonSerialized] public MoveDataClass moverdata = new();
    [NonSerialized] public Vector3 lastMove;
    [NonSerialized] public float touchdis;
    [NonSerialized] public bool isStop;
    [NonSerialized] public bool isOpenEvent;
    [NonSerialized] public RectTransform? uiRrect;

    // The arrows feed the same axes as W A S D, so they start and end a steer the same way.
    private static readonly KeyCode[] SteerKeys =
        [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];

    /// <summary>The HUD reads input once the first-run help is closed and while no choice window holds it.</summary>
    private bool ReadsInput => PlayerSaveData.Instance.isFirst != 0 && !isOpenEvent;

    private static int TouchType => OptionCtrl.Instance.getTouchType;

    private Vector3 Knob
    {
        get => JoystackControl?.localPosition ?? Vector3.Zero;
        set { if (JoystackControl != null) JoystackControl.localPosition = value; }
    }

    private void BindJoystick()
    {
        joystack = SwapRectTransform("joystack");
        JoystackControl = SwapRectTransform("joystack/JoystackControl");
        joystack?.SetAsLastSibling();
        Origin = Knob;
        OldJoystackPos = joystack?.localPosition ?? Vector3.Zero;
    }

    private void Send(string name, object? payload = null) => CoreMgr.Send(name, payload);

    // ----- keyboard -----

    public void CheckKeyDown()
    {
        // Keys typed into a text field (the developer panel's) do not steer.
        if (gameObject.world is { } world && Vessaro.Engine.UI.EventSystem.Of(world).isEditingText) return;
        var h = Input.GetAxisRaw("Horizontal");
        var v = Input.GetAxisRaw("Vertical");
        if (h != 0f || v != 0f)
        {
            Knob += new Vector3(2f * h, 2f * v, 0f);
            moverdata.pos = MovePosiNorm;
            moverdata.dis = dis;
            Send(EventMsg.PLAYER_MOVE_DIST, moverdata);
            if (isStop)
            {
                Send(EventMsg.PLAYER_MOVE);
                isStop = false;
            }
        }
        foreach (var key in SteerKeys)
            if (Input.GetKeyDown(key)) { OnMoveStart(gameObject); break; }
        foreach (var key in SteerKeys)
            if (Input.GetKeyUp(key)) { OnDragOut(gameObject); break; }
    }

    public void OnMoveStart(object go) => Send(EventMsg.PLAYER_MOVE);

    /// <summary>A steering key went up: the hero stops, for a frame when another key is still held.</summary>
    public void OnDragOut(object go)
    {
        isStop = true;
        MainFightCtrl.Instance.SetDrag(false);
        Knob = Origin;
        Send(EventMsg.PLAYER_STOP);
    }

    // ----- touches -----

    private Vector2 ToRoot(Vector2 screen)
    {
        var root = uiRrect;
        if (root == null || !SceneObject.IsAlive(root)) return screen;
        return Vessaro.Engine.UI.RectTransformUtility.ScreenPointToLocalPointInRectangle(root, screen, out var local) ? local : screen;
    }

    public void MiouseDown()
    {
        var count = Input.touchCount;
        if (MyUtil.IsClickDownOverUI()) return;
        if (count >= 1)
        {
            Touch? steering = null;
            var first = Input.GetTouch(0);
            if (ToRoot(first.position).X < 0f) steering = first;
            else if (count >= 2)
            {
                var second = Input.GetTouch(1);
                if (ToRoot(second.position).X < 0f) steering = second;
            }
            if (steering.HasValue) inputTouch(steering.Value);
            CheckCtrl();
            return;
        }
        if (MainFightCtrl.Instance.drag && !(touchStartPos.X > 0f))
        {
            touchStartPos = Vector2.Zero;
            Knob = Vector3.Zero;
            MainFightCtrl.Instance.SetDrag(false);
            Send(EventMsg.PLAYER_STOP);
        }
    }

    public void inputTouch(Touch touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Began:
                touchStartPos = Vector2.One;
                touchStartPos = ToRoot(touch.position);
                if (touchStartPos.X > 0f) return;
                if (TouchType is TouchMode or FreeMode && joystack != null) joystack.localPosition = new Vector3(touchStartPos, 0f);
                MainFightCtrl.Instance.SetDrag(true);
                Send(EventMsg.PLAYER_MOVE);
                break;
            case TouchPhase.Moved:
                touchMovePos = Vector2.One;
                touchMovePos = ToRoot(touch.position);
                if (touchMovePos.X > 0f) return;
                Knob = new Vector3(touchMovePos - touchStartPos, 0f);
                break;
            case TouchPhase.Canceled:
                if (touchStartPos.X > 0f) return;
                touchStartPos = Vector2.One;
                Knob = new Vector3(1f, 1f, 0f);
                MainFightCtrl.Instance.SetDrag(false);
                Send(EventMsg.PLAYER_STOP);
                break;
        }
    }

    /// <summary>A lone touch on the right half (a skill button) ends steering.</summary>
    public void CheckCtrl()
    {
        if (Input.touchCount != 1) return;
        if (!(ToRoot(Input.GetTouch(0).position).X > 0f) || Knob.X == 0f) return;
        touchStartPos = Vector2.Zero;
        Knob = Vector3.Zero;
        MainFightCtrl.Instance.SetDrag(false);
        Send(EventMsg.PLAYER_STOP);
    }

    // ----- the knob -----

    private void KnobStep()
    {
        var offset = Knob - Origin;
        dis = offset.Length();
        if (dis >= MoveMaxDistance) Knob = Origin + offset * (MoveMaxDistance / dis);
        if (dis > ActiveMoveDistance)
        {
            var n = Vector2.Normalize(new Vector2(offset.X, offset.Y));
            MovePosiNorm = new Vector3(n.X, 0f, n.Y);
        }
        else MovePosiNorm = Vector3.Zero;
        if (!MainFightCtrl.Instance.drag) return;
        // One payload object, refilled every frame: the listeners use it within the dispatch.
        moverdata.pos = MovePosiNorm;
        moverdata.dis = dis;
        if (dis < DeadZone)
        {
            MovePosiNorm = Vector3.Zero;
            moverdata.pos = Vector3.Zero;
            if (!isStop)
            {
                Send(EventMsg.PLAYER_STOP);
                isStop = true;
            }
            return;
        }
        if (isStop)
        {
            Send(EventMsg.PLAYER_MOVE);
            isStop = false;
        }
        Send(EventMsg.PLAYER_MOVE_DIST, moverdata);
    }

    /// <summary>In the free mode the drawn base trails the finger once it is further than the knob can reach.</summary>
    private void FreeFollowStep()
    {
        if (!MainFightCtrl.Instance.drag || TouchType != FreeMode || joystack == null) return;
        var basePos = joystack.localPosition;
        var finger = new Vector3(touchMovePos, 0f);
        touchdis = Vector3.Distance(basePos, finger);
        lastMove = touchdis > MoveMaxDistance + 5f ? finger : basePos;
        var dt = gameObject.world?.Time.deltaTime ?? 0f;
        joystack.localPosition = Vector3.Lerp(basePos, lastMove, Math.Clamp(2f * dt, 0f, 1f));
    }

    // ----- resets -----

    public void ReSetTouch()
    {
        touchStartPos = Vector2.One;
        Knob = new Vector3(1f, 1f, 0f);
        MainFightCtrl.Instance.SetDrag(false);
        Send(EventMsg.PLAYER_STOP);
        // A steering key still held (through a door, a cleared room) sets the hero going again next frame.
        isStop = true;
    }

    public void RestTouch(string name, object? payload)
    {
        ReSetTouch();
        CheckTouchType();
    }

    /// <summary>In the lock mode the base goes back to where the window put it.</summary>
    public void CheckTouchType()
    {
        if (TouchType == LockMode && joystack != null) joystack.localPosition = OldJoystackPos;
    }
}
