using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Profile;
using Vessaro.Windows;

namespace Vessaro.Run;

/// <summary>
/// The home hub: the hero's home point, the interaction areas of the seven characters and the screens
/// they open, the characters' labels and tutorial marks, the stamina stones and a bird that crosses the
/// sky every 30 s.
/// </summary>
[TemplateComponent]
public sealed class GameHome : Component
{
    public enum NpcType
    {
        npc_cs = 0,
        npc_sj = 1,
        npc_shop = 2,
        npc_hc = 3,
        npc_bx = 4,
        npc_jt = 5,
        npc_kq = 6,
        None = 7,
    }

    public const float FlightPause = 30f;
    public const float FlightSeconds = 15f;

    [NonSerialized] public Transform? born;
    [NonSerialized] public List<GameHomeNpc> npcList = new();
    [NonSerialized] public bool isShow;
    [NonSerialized] public List<StoneItem> StoneItems = new();
    [NonSerialized] public List<Transform> npcRolePosList = new();
    [NonSerialized] public List<Transform> npcGuidPosList = new();
    [NonSerialized] public List<GameObject> npcGuid = new();
    [NonSerialized] public GameObject? fly;
    [NonSerialized] public long time;

    private bool listening;
    private Tween? flight;

    public Transform? getBorn => born;

    protected override void Awake()
    {
        var bornGroup = transform.Find("Born");
        if (bornGroup != null && bornGroup.childCount > 0)
        {
            born = bornGroup.GetChild(0);
            born.gameObject.SetActive(false);
        }
        var npc = transform.Find("NPC");
        if (npc != null)
            foreach (var child in npc.Children)
            {
                var item = MyUtil.GetGameObjMono<GameHomeNpc>(child.gameObject);
                item.CallBack = CheckNpcCollide;
                item.isActive = true;
                npcList.Add(item);
            }
        var roles = transform.Find("NpcRole");
        if (roles != null)
            foreach (var role in roles.Children)
            {
                if (role.Find("pos") is { } pos) npcRolePosList.Add(pos);
                if (role.Find("InteractObject") is { } target) npcGuidPosList.Add(target);
                if (role.Find("Guid") is { } mark) npcGuid.Add(mark.gameObject);
            }
        var stones = transform.Find(HomeInteractions.StonesPath);
        if (stones != null)
            foreach (var s in stones.Children)
            {
                var stone = MyUtil.GetGameObjMono<StoneItem>(s.gameObject);
                stone.OnShow();
                StoneItems.Add(stone);
            }
        fly = transform.Find("Fly")?.gameObject;
        CameraController.instance.SetCheckCamerInShow(transform.Find("CameraBlock"));
    }

    protected override void OnEnable()
    {
        isShow = true;
        ShowStone();
    }

    protected override void OnDestroy()
    {
        isShow = false;
        StopFlights();
        if (listening) CoreMgr.Unlisten(EventMsg.PLAYER_CTRL_SEL, CallSel);
        listening = false;
    }

    /// <summary>The hero is home: the hub shows, listens for the action button and the bird flies.</summary>
    public void SetShow()
    {
        gameObject.SetActive(true);
        if (!listening)
        {
            listening = true;
            CoreMgr.Listen(EventMsg.PLAYER_CTRL_SEL, CallSel);
        }
        // A return home never starts a second flight loop beside the one still running.
        StopFlights();
        FlyAction();
    }

    /// <summary>The hero left for a depth: flights stop, the hub hides and stops listening.</summary>
    public void SetHide()
    {
        StopFlights();
        gameObject.SetActive(false);
        if (listening) CoreMgr.Unlisten(EventMsg.PLAYER_CTRL_SEL, CallSel);
        listening = false;
    }

    private void StopFlights()
    {
        TimerManager.RemoveTimer(time);
        time = 0;
        flight?.Kill();
        flight = null;
        if (fly != null && SceneObject.IsAlive(fly)) fly.SetActive(false);
    }

    /// <summary>The action button at home: the payload as text names the interaction (<see cref="HomeInteractions"/>).</summary>
    public void CallSel(string e, object? data)
    {
        if (!isShow || data == null) return;
        HomeInteractions.Find(Convert.ToString(data, System.Globalization.CultureInfo.InvariantCulture))?.Select();
    }

    public void CheckNpcCollide(bool isCollide, string name) =>
        CoreMgr.Send(isCollide ? EventMsg.ENTER_NPC_EVENT : EventMsg.EXIT_NPC_EVENT, name);

    public void SetShowNpcCollide(bool on)
    {
        foreach (var n in npcList) n.isActive = on;
    }

    /// <summary>One lit stone for every whole five stamina points, four at most.</summary>
    public void ShowStone()
    {
        var lit = Math.Min(PlayerSaveData.Instance.pow / 5, 4);
        for (var i = 0; i < StoneItems.Count; i++)
        {
            if (!SceneObject.IsAlive(StoneItems[i])) continue;
            if (i < lit) StoneItems[i].ShowStone();
            else StoneItems[i].HideStone();
        }
    }

    public Transform? GetNpcTrans(int index) => index >= 0 && index < npcGuidPosList.Count ? npcGuidPosList[index] : null;

    public void ShowNpcGuide(int index, bool isTrue)
    {
        if (index >= 0 && index < npcGuid.Count && SceneObject.IsAlive(npcGuid[index])) npcGuid[index].SetActive(isTrue);
    }

    /// <summary>World position of the label anchor of the character of that name; zero when there is none.</summary>
    public Vector3 GetNpcCollideVector3(string name)
    {
        foreach (var pos in npcRolePosList)
            if (pos.parent != null && pos.parent.name == name) return pos.position;
        return Vector3.Zero;
    }

    public void SetReady() { }

    public void GoFly()
    {
        TimerManager.RemoveTimer(time);
        time = TimerManager.runTimeOnce(FlightPause, () =>
        {
            time = 0;
            FlyAction();
        });
    }

    /// <summary>One flight of the bird across the hub, sideways or up and down.</summary>
    public void FlyAction()
    {
        if (fly == null || !SceneObject.IsAlive(fly)) return;
        var a = MyUtil.GetRandom(1, 3);
        var b = MyUtil.GetRandom(1, 3);
        var (start, end) = FlightPath(a, b, MyUtil.GetRandom);
        fly.transform.position = start;
        var (angle, mirrored) = FlightTurn(start, end);
        fly.transform.localRotationZ = -angle;
        fly.transform.localScale = mirrored ? new Vector3(1, -1, 1) : Vector3.One;
        fly.SetActive(true);
        flight = fly.transform.TweenMove(end, FlightSeconds).OnComplete(() =>
        {
            flight = null;
            if (fly != null && SceneObject.IsAlive(fly)) fly.SetActive(false);
            GoFly();
        });
    }

    /// <summary>Start and end of a flight: b 1 sideways (a 1 right to left), b 2 up or down (a 1 upward).</summary>
    public static (Vector3 start, Vector3 end) FlightPath(int a, int b, Func<int, int, int> random)
    {
        if (b == 1)
        {
            var (sx, ex) = a == 1 ? (36f, -5f) : (-5f, 36f);
            var sy = random(0, 30) - 10;
            var ey = sy <= 4 ? random(22, 30) - 10 : random(0, 7) - 10;
            return (new Vector3(sx, sy, 1), new Vector3(ex, ey, 1));
        }
        var (y0, y1) = a == 1 ? (-10f, 20f) : (20f, -10f);
        var x0 = random(0, 41) - 5;
        var x1 = x0 <= 14 ? random(20, 41) - 5 : random(0, 20) - 5;
        return (new Vector3(x0, y0, 1), new Vector3(x1, y1, 1));
    }

    /// <summary>The bird's turn toward its end point, and whether it flies upside down and is mirrored upright.</summary>
    public static (float angle, bool mirrored) FlightTurn(Vector3 start, Vector3 end)
    {
        var dx = end.X - start.X;
        var dy = end.Y - start.Y;
        var angle = MathF.Atan2(-dx, -dy) * (180f / MathF.PI) + 90f;
        var mirrored = angle is > 90 and < 270 || angle is > -270 and < -90;
        return (angle, mirrored);
    }
}
