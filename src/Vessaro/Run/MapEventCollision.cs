using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Physics;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Run;

/// <summary>
/// The interaction area of an event object ("InteractObject"): touching it offers the HUD's action
/// button, the button opens the event window or runs a rest prop, and the window's answer is recorded in
/// the room, the layout and the continue record. Its interaction id is its kind plus its rest type.
/// </summary>
[TemplateComponent]
public sealed class MapEventCollision : Component, ITriggerEnter2D, ITriggerExit2D, ICollisionEnter2D, ICollisionExit2D
{
    public const int PhonographMusic = 68;
    public const int RunMusic = 2;

    /// <summary>The looks of the object's art, where its model has them: waiting, taken (a chest stands open), playing (the phonograph).</summary>
    public const string IdleLook = "idle", TakenLook = "open", PlayingLook = "play";

    [NonSerialized] public BoxCollider2D? box;
    [NonSerialized] public int eventTypeId;
    [NonSerialized] public T_mapEvent? envetCfg;
    [NonSerialized] public MapDtls? mapDtls;
    [NonSerialized] public bool isActive;
    [NonSerialized] public int restType;
    [NonSerialized] public bool isShowAd;
    [NonSerialized] public bool eight;
    [NonSerialized] public int luckKey;
    [NonSerialized] public Action<bool>? CallBackSelTrue;
    [NonSerialized] public GameObject? mainobj;

    private bool listening;

    /// <summary>The id the object sends when touched and answers when selected.</summary>
    public int InteractId => eventTypeId + restType;

    protected override void Awake() => box = GetComponent<BoxCollider2D>();

    protected override void OnEnable()
    {
        if (listening) return;
        listening = true;
        CoreMgr.Listen(EventMsg.PLAYER_CTRL_SEL, BackSel);
    }

    protected override void OnDisable()
    {
        if (listening)
        {
            listening = false;
            CoreMgr.Unlisten(EventMsg.PLAYER_CTRL_SEL, BackSel);
        }
        eventTypeId = 0;
        luckKey = 0;
        CallBackSelTrue = null;
    }

    public void SetOpenType(int kind, T_mapEvent? row, MapDtls room, int rest, bool showAd)
    {
        eventTypeId = kind;
        envetCfg = row;
        mapDtls = room;
        restType = rest;
        isShowAd = showAd;
        eight = false;
        if (box != null) box.enabled = true;
        isActive = true;
        ShowLook(IdleLook);
    }

    /// <summary>The clip of the object's art ("Art", beside this area) by that name, when its model has one.</summary>
    public void ShowLook(string look)
    {
        var art = transform.parent?.Find("Art")?.GetComponent<ClipPlayer>();
        if (art != null && art.HasClip(look)) art.Play(look);
    }

    public void SetLuckData(int key) => luckKey = key;

    public void SetMainObj(GameObject obj) => mainobj = obj;

    /// <summary>True when the object no longer reacts.</summary>
    public bool CheckisActive() => !isActive;

    private static bool IsHero(Collider2D? other) => other != null && SceneObject.IsAlive(other) && LayerMask.LayerToName(other.gameObject.layer) == "player";

    void ITriggerEnter2D.OnTriggerEnter2D(Collider2D other) => Touch(other, true);

    void ICollisionEnter2D.OnCollisionEnter2D(Collision2D collision) => Touch(collision.collider, false);

    void ITriggerExit2D.OnTriggerExit2D(Collider2D other) => Leave(other);

    void ICollisionExit2D.OnCollisionExit2D(Collision2D collision) => Leave(collision.collider);

    /// <summary>The hero's touch: a devil or angel whose other path is full calls up its fight, once; anything else offers the button.</summary>
    private void Touch(Collider2D other, bool isTrigger)
    {
        if (!isActive || !IsHero(other)) return;
        var data = MainGameMgr.instance.maindata;
        if (eventTypeId == (int)LuckMapEvent.Devil && data.CheckEventPkModeActive(1) || eventTypeId == (int)LuckMapEvent.Angle && data.CheckEventPkModeActive(2))
        {
            if (!isTrigger) return;
            // The fight starts once: the object goes inert, so touching it again does not empty the room's list.
            isActive = false;
            mapDtls?.ShowLuckMonster(eventTypeId == (int)LuckMapEvent.Devil ? (int)LuckMapEvent.Devil : (int)LuckMapEvent.Angle);
            return;
        }
        CoreMgr.Send(EventMsg.ENTER_MAP_EVENT, InteractId);
    }

    /// <summary>Only the hero leaving drops the HUD's button; a monster or a shot passing does not.</summary>
    private void Leave(Collider2D other)
    {
        if (!IsHero(other)) return;
        CoreMgr.Send(EventMsg.EXIT_NPC_EVENT, eventTypeId);
    }

    /// <summary>The HUD's action button: only the object of that id in the room the hero stands in reacts.</summary>
    public void BackSel(string e, object? data)
    {
        if (!SceneObject.IsAlive(this) || !isActive || data == null || data is string || !MyUtil.IsInt(data)) return;
        if (Convert.ToInt32(data, System.Globalization.CultureInfo.InvariantCulture) != InteractId) return;
        if (mapDtls == null || mapDtls != MainGameMgr.instance.GetCurrMap()) return;
        if (eventTypeId == (int)LuckMapEvent.Rest)
        {
            switch (restType)
            {
                case 1: OpenWindow((int)LuckMapEvent.Rest, 5); break;
                case 2:
                    AudioManager.instance?.PlayBgMusic(eight ? RunMusic : PhonographMusic);
                    eight = !eight;
                    ShowLook(eight ? PlayingLook : IdleLook);
                    break;
                case 3: OpenWindow((int)LuckMapEvent.Rest, 4); break;
                case 4: MainGameMgr.instance.PlayToilet(); break;
            }
        }
        else ShowData();
        var counters = MainGameMgr.instance.maindata;
        counters.TriggerEventTop++;
        PlayerSaveData.Instance.SaveTriggerEventTop(counters.TriggerEventTop);
    }

    private void OpenWindow(int type, int viewType)
    {
        var ctrl = EventMapCtrl.Instance;
        ctrl.currMapEvent = envetCfg;
        ctrl.selEvnetType = type;
        ctrl.CallBack = SelCallBack;
        ctrl.selViewType = viewType;
        ctrl.luckEventMapData = mapDtls?.luckEventMapData ?? new Dictionary<int, LuckEventMapData>();
        ctrl.OpenWindow();
    }

    /// <summary>Opens the event window with this object's offers.</summary>
    public void ShowData()
    {
        var ctrl = EventMapCtrl.Instance;
        ctrl.currMapEvent = envetCfg;
        ctrl.selEvnetType = eventTypeId;
        ctrl.CallBack = SelCallBack;
        ctrl.luckEventMapData = mapDtls?.luckEventMapData ?? new Dictionary<int, LuckEventMapData>();
        ctrl.luckKey = luckKey;
        switch (eventTypeId)
        {
            case (int)LuckMapEvent.Altar:
            case (int)LuckMapEvent.Exp:
            case (int)LuckMapEvent.Challenge:
            case (int)LuckMapEvent.Rest:
            case (int)LuckMapEvent.ExpSp:
            case (int)LuckMapEvent.Magic:
            case (int)LuckMapEvent.EndEvent:
                ctrl.selViewType = 1;
                break;
            case (int)LuckMapEvent.Roulette: ctrl.selViewType = 3; break;
            case (int)LuckMapEvent.Vampire: ctrl.selViewType = 2; break;
            case (int)LuckMapEvent.Devil:
            case (int)LuckMapEvent.Angle:
                ctrl.selViewType = 1;
                if (isShowAd) ctrl.ADCallBack = ShowAdCall;
                break;
            default: return;
        }
        ctrl.OpenWindow();
    }

    /// <summary>The event window's answer: the fight or mode step, the room won or not, the run saved.</summary>
    public void SelCallBack(bool accepted)
    {
        if (!SceneObject.IsAlive(this)) return;
        CoreMgr.Send(EventMsg.ENTER_MAP_EVENT_OUT);
        var data = MainGameMgr.instance.maindata;
        if (accepted)
            switch (eventTypeId)
            {
                case (int)LuckMapEvent.Challenge: mapDtls?.ShowLuckMonster((int)LuckMapEvent.Challenge); break;
                case (int)LuckMapEvent.Devil: data.AddEventPkMode(2); break;
                case (int)LuckMapEvent.Angle: data.AddEventPkMode(1); break;
            }
        isActive = !accepted;
        if (accepted) ShowLook(TakenLook);
        if (mapDtls != null)
        {
            mapDtls.isWin = accepted;
            if (mapDtls.isWin && mapDtls.mapdata != null) GameMapCtrl.Instance.SetUpSetMap(mapDtls.mapdata.pos);
        }
        MainGameMgr.instance.SavePlaye();
        if (!accepted) return;
        CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, -1);
        CallBackSelTrue?.Invoke(true);
    }

    /// <summary>The advert of a devil or angel object: the other kind takes its place.</summary>
    public void ShowAdCall(bool ok)
    {
        if (!ok) return;
        mapDtls?.SetAdEvent(eventTypeId == (int)LuckMapEvent.Devil ? (int)LuckMapEvent.Angle : (int)LuckMapEvent.Devil);
        mainobj?.SetActive(false);
        EventMapCtrl.Instance.ADCallBack = null;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        CoreMgr.Unlisten(EventMsg.PLAYER_CTRL_SEL, BackSel);
    }
}
