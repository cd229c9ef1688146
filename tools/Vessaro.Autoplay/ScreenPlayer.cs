using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Autoplay;

/// <summary>
/// The synthetic player's hands on the run's screens: it taps what a player would on the title screen, the passive pick,
/// the event window (an offer, the roulette's spin, the storyteller's pages), the prestige class, the
/// revive offer and the run result with its chest. It reads the windows only to find what to tap.
/// </summary>
public sealed class ScreenPlayer
{
    /// <summary>Seconds between two taps, so a window has time to answer the first.</summary>
    public const float TapInterval = 0.4f;

    private readonly AutoplaySession session;
    private float clock;
    private ResurrectView? answered;

    public ScreenPlayer(AutoplaySession session) => this.session = session;

    /// <summary>What the player does at the revive offer.</summary>
    public RevivePolicy Revive { get; set; } = RevivePolicy.Decline;

    /// <summary>What was done on the screens, in order ("pick", "event offer", "revive declined", ...).</summary>
    public List<string> Done { get; } = new();

    /// <summary>The run screen on top, by name (for the run's line when it stalls).</summary>
    public string OnTop => Open()?.GetType().Name ?? "none";

    private static UIBaseWindow? Open()
    {
        UIBaseWindow?[] screens =
        {
            EquipmentExtractCtrl.Instance.mainView, LevelFinishCtrl.Instance.mainView, ResurrectCtrl.Instance.mainView,
            MetamagicCtrl.Instance.mainView, PrestigeClassCtrl.Instance.mainView, EventMapCtrl.Instance.mainView,
            BossShowCtrl.Instance.mainView, LoginCtrl.Instance.mainView,
        };
        // The HUD places its first-run help itself, outside the window manager's shown windows.
        return screens.FirstOrDefault(w => w is { isShow: true } && w.gameObject.activeInHierarchy)
            ?? (HelpLayer() is { } help && help.gameObject.activeInHierarchy ? help : null);
    }

    /// <summary>The fight HUD's first-run help, while it is up (the first launch's run begins under it).</summary>
    private static GuideLayer? HelpLayer() =>
        MainFightCtrl.Instance.mainView?.guideLayer is { } layer && SceneObject.IsAlive(layer) ? layer : null;

    /// <summary>Acts on the screen on top, at most one tap per <see cref="TapInterval"/>; true while a screen is up.</summary>
    public bool Act(float dt)
    {
        var window = Open();
        if (window is not ResurrectView) answered = null;
        if (window == null)
        {
            clock = 0;
            return false;
        }
        clock += dt;
        if (clock < TapInterval) return true;
        clock = 0;
        switch (window)
        {
            case EquipmentExtractView chest:
                Tap(chest, "ExtractResultPanel/ChestObject/DisactiveObject/ExtractResultBtn", "chest result closed");
                break;
            case LevelFinishView result:
                // The chest opens once every achievement row is up.
                var rows = Math.Min(GameMapCtrl.Instance.selChapterCfg?.Finish_reward_function.Length ?? 0, result.finishs.Count);
                if (result.finishs.Take(rows).All(r => r.gameObject.activeSelf)) Tap(result, "Panel/ChestButton", "result chest opened");
                break;
            case ResurrectView offer:
                // One answer per offer: the video takes a few seconds and the window waits for it.
                if (answered == offer) break;
                answered = offer;
                Tap(offer, Revive switch
                {
                    RevivePolicy.Video => "Panel/FreeButton",
                    RevivePolicy.Diamonds => "Panel/CashButton",
                    _ => "Panel/SubButton",
                }, Revive == RevivePolicy.Decline ? "revive declined" : "revive taken");
                break;
            case MetamagicView pick:
                var card = pick.items.FirstOrDefault(c => c.gameObject.activeInHierarchy && c.button != null);
                if (card?.button != null) TapObject(card.button, "pick " + card.skillcfg?.PassiveID);
                break;
            case PrestigeClassView prestige:
                if (!Tap(prestige, "PrestigeClassPanel_one/AcquireBtn", "prestige acquired")
                    && !Tap(prestige, "PrestigeClassPanel_two/ReplaceBtn", "prestige replaced"))
                    Tap(prestige, "CloseBtn", "prestige closed");
                break;
            case EventMapView events:
                ActOnEvent(events);
                break;
            case GuideLayer help:
                if (help.CloseButton is { activeInHierarchy: true } close) TapObject(close, "first-run help closed");
                break;
            case LoginView title:
                // The title screen covers the home hub until it is tapped, once the start-up has armed it.
                if (LoginCtrl.Instance.isArmed && title.StartButton is { activeInHierarchy: true } start) TapObject(start, "title tapped");
                break;
        }
        return true;
    }

    private void ActOnEvent(EventMapView view)
    {
        if (view.normalEventView is { active: true } normal)
        {
            foreach (var card in normal.items.Where(c => c.gameObject.activeInHierarchy))
            {
                if (card.isShowVideo) return;
                foreach (var control in new[] { card.btn, card.btn_blood, card.btn_magic, card.btn_ad })
                    if (control != null && control.activeInHierarchy)
                    {
                        TapObject(control, control == card.btn_ad ? "event offer by video" : "event offer");
                        return;
                    }
            }
            if (Tap(view, "Background/NormalEventObjContainer/BtnObject/ChallengeBtn", "event challenge taken")) return;
            Tap(view, "ClosePanel/CloseBtn", "event left");
            return;
        }
        if (view.devilEvnetView is { active: true })
        {
            if (!Tap(view, "Background/VampireObjContainer/Item/Btn_blood", "event offer")) Tap(view, "ClosePanel/CloseBtn", "event left");
            return;
        }
        if (view.npcEventView is { active: true })
        {
            Tap(view, "Background/NpcEventObjContainer/BtnObject/IgnoreBtn", "event page");
            return;
        }
        if (view.circleEvnetView is { } wheel && wheel.gameObject.activeInHierarchy)
        {
            // Spin once, then leave with the gift; the video spin is left alone.
            if (Tap(view, "Background/CircleObjContainer/PlayButton", "roulette spun")) return;
            if (Tap(view, "Background/CircleObjContainer/ConfirmButton", "roulette taken")) return;
            if (wheel.PlayButton_AD != null && wheel.PlayButton_AD.activeInHierarchy) Tap(view, "ClosePanel/CloseBtn", "roulette taken");
        }
    }

    private bool Tap(Component root, string path, string what)
    {
        var node = root.transform.Find(path);
        if (node == null || !node.gameObject.activeInHierarchy) return false;
        TapObject(node.gameObject, what);
        return true;
    }

    private void TapObject(GameObject target, string what)
    {
        Done.Add(what);
        UiTap.Tap(session, target);
    }
}
