using System.Globalization;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

// Interaction in two steps: a thing in the world announces contact, the HUD swaps its skill buttons for the
// action button (with a greeting bubble for home characters), and the button answers "PLAYER_CTRL_SEL" with
// the id (or the name) the thing sent. Room changes refill the mini-map and bring in the boss introduction.
public sealed partial class MainFightView
{
    public const float DialogFadeDelay = 29f;
    public const float DialogFadeSeconds = 1f;
    public const float DialogBlink = 0.1f;
    public const string SmallMapTemplate = "SmallMapViewPanel";

    [NonSerialized] public int collideId;
    [NonSerialized] public string collideName = string.Empty;
    [NonSerialized] public long DialogTime;
    [NonSerialized] public long DialogTimeOnce;

    /// <summary>The home characters by interaction name: their greeting and their kind.</summary>
    private static (T_tips.UID greeting, GameHome.NpcType kind) Character(string name) =>
        HomeInteractions.Find(name) is { } i ? (i.Greeting, i.DialogueKind) : (T_tips.UID.NONE, GameHome.NpcType.None);

    public void EnterCollideNpc(string name, object? payload)
    {
        collideName = payload as string ?? string.Empty;
        ShowNpcDialog(collideName);
        attackGroup?.SetActive(false);
        npcTouch?.SetActive(true);
    }

    public void EnterCollideMapEvent(string name, object? payload)
    {
        if (MyUtil.IsInt(payload)) collideId = int.Parse(payload!.ToString()!, CultureInfo.InvariantCulture);
        attackGroup?.SetActive(false);
        npcTouch?.SetActive(true);
    }

    public void ExitCollideNpc(string name, object? payload)
    {
        collideId = 0;
        collideName = string.Empty;
        dialogBox?.SetActive(false);
        StopDialogTimers();
        CheckShowNpcGuide();
        attackGroup?.SetActive(true);
        npcTouch?.SetActive(false);
        isOpenEvent = false;
    }

    public void MapEventOut(string name, object? payload) => isOpenEvent = false;

    public void ClickNcpTouch(object? go)
    {
        if (collideId > 0) Send(EventMsg.PLAYER_CTRL_SEL, collideId);
        else
        {
            CheckShowGuidePrefab();
            // The greeting's blink too: a press while it blinks must not bring the bubble back over what the press opens.
            dialogBox?.SetActive(false);
            StopDialogTimers();
            Send(EventMsg.PLAYER_CTRL_SEL, collideName);
        }
        ReSetTouch();
    }

    public void ModelClickNcpTouch() => ClickNcpTouch(null);

    // ----- the character dialogue -----

    public void ShowNpcDialog(string name)
    {
        if (dialogBox == null) return;
        dialogBox.SetActive(true);
        if (dialogGroup != null) dialogGroup.alpha = 0f;
        TimerManager.RemoveTimer(DialogTime);
        DialogTime = TimerManager.runTimeOnce(DialogFadeDelay, () =>
        {
            DialogTime = 0;
            if (SceneObject.IsAlive(this)) dialogGroup?.TweenAlpha(0f, DialogFadeSeconds);
        });
        var (greeting, kind) = Character(name);
        var line = string.Empty;
        GuideTextFor((int)kind, ref line);
        if (dialogText != null) dialogText.text = line != string.Empty ? line : greeting == T_tips.UID.NONE ? string.Empty : UIUtil.Tips(greeting);
        TimerManager.RemoveTimer(DialogTimeOnce);
        DialogTimeOnce = TimerManager.runTimeOnce(DialogBlink, () =>
        {
            if (!SceneObject.IsAlive(this)) return;
            dialogBox?.SetActive(false);
            DialogTimeOnce = TimerManager.runTimeOnce(DialogBlink, () =>
            {
                DialogTimeOnce = 0;
                if (!SceneObject.IsAlive(this)) return;
                dialogBox?.SetActive(true);
                if (dialogGroup != null) dialogGroup.alpha = 1f;
            });
        });
    }

    private void StopDialogTimers()
    {
        TimerManager.RemoveTimer(DialogTime);
        TimerManager.RemoveTimer(DialogTimeOnce);
        DialogTime = DialogTimeOnce = 0;
        if (dialogGroup != null) dialogGroup.KillTweens();
    }

    /// <summary>Interface units between the bubble and what it keeps clear of.</summary>
    public const float DialogMargin = 12f;

    /// <summary>
    /// While the hero touches a home character the bubble stands over the character's label, and over the
    /// hero's head when the hero stands higher, so it covers neither; sideways it stays on the screen and
    /// clear of the tutorial checklist.
    /// </summary>
    private void PlaceDialog()
    {
        if (collideName == string.Empty || dialogRect == null || MainGameMgr.Current is not { } run) return;
        var at = run.GetNpcCollideVector3(collideName);
        at.Y = MathF.Max(at.Y, run.GetHeroTopUIPoint().Y + DialogMargin);
        if (uiRrect != null)
        {
            var half = (dialogBg?.rect.Width ?? dialogRect.rect.Width) / 2f;
            var left = uiRrect.rect.X + DialogMargin;
            if (ChecklistRight() is { } edge) left = MathF.Max(left, edge + DialogMargin);
            var right = uiRrect.rect.X + uiRrect.rect.Width - DialogMargin;
            at.X = MathF.Max(left + half, MathF.Min(at.X, right - half));
        }
        dialogRect.anchoredPosition = at;
    }

    /// <summary>The right edge of the tutorial checklist in interface units while it is shown.</summary>
    private float? ChecklistRight()
    {
        if (GuideCtrl.Instance.mainView?.SidePanel is not { activeInHierarchy: true } panel || uiRrect == null) return null;
        if (panel.GetComponent<RectTransform>() is not { } rt) return null;
        var b = rt.WorldBounds();
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(uiRrect, new Vector2(b.X + b.Width, b.Y), out var local) ? local.X : null;
    }

    // ----- room changes -----

    public void CallPlayerRoomChange(string name, object? payload)
    {
        ExitCollideNpc(name, payload);
        isOpenEvent = false;
        var type = payload is MapType t ? (int)t : payload is int i ? i : -1;
        if (type == -1) return;
        if (smallMapView == null) CreateSmallMap();
        var room = MainGameMgr.Current?.currMapRoom;
        if (room == null) return;
        smallMapView?.SetData(room);
        var data = room.mapdata;
        // A room with nothing to fight (a portal room) is won by the room itself; its cell is marked only by a fight.
        var fighting = data != null && data.type is MapType.monster or MapType.end && !data.isWin && !room.isWin;
        smallMapView?.gameObject.SetActive(!fighting);
        mapDepth?.gameObject.SetActive(!fighting);
        if (data?.type != MapType.end) return;
        var boss = room.GetBossID();
        if (boss == -1) return;
        BossShowCtrl.Instance.ESCSelFun = () =>
        {
            room.ShowBoss();
            ReSetTouch();
            MainGameMgr.Current?.GetPlayer?.SetBanMover(false);
        };
        BossShowCtrl.Instance.SetData(boss);
        BossShowCtrl.Instance.OpenWindow();
        MainGameMgr.Current?.GetPlayer?.SetBanMover(true);
    }

    private void CreateSmallMap()
    {
        if (smallMapHost == null) return;
        var template = CoreMgr.assetBundle.LoadGameObject(HudBundle, SmallMapTemplate);
        if (template == null) return;
        var panel = SceneObject.Instantiate(template, smallMapHost.transform);
        panel.name = SmallMapTemplate;
        smallMapView = SwapView<SmallMapViewPanel>(panel);
    }
}
