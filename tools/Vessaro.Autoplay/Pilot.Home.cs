/*
 * Runs the home tour one frame at a time: TourStep picks the current stop from TourStops and calls
 * its method (Bag, Smith, Shop or Idle) until that returns true or its time runs out. The last
 * three use OpenAt to reach their character and wait for the window. All four then work through
 * their window with TapDue and TourTap, at most one step per beat. The stops share tourTaps as
 * their step number and the two clocks, which TourStep resets between stops. Toured logs what was
 * done, and Bag also reads it to decide its next move.
 */
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Windows;

namespace Vessaro.Autoplay;

// Back home after a run: the bag from the HUD's button, then the smith, the shop and the idle posts, each
// reached on foot and opened with the action button, each window used by taps and closed again.
public sealed partial class Pilot
{
    /// <summary>Seconds a home stop may take before the player gives it up and walks on.</summary>
    public const float TourStopSeconds = 25f;
    public const float TourTapInterval = 0.5f;

    private const string BagStop = "bag";
    /// <summary>
    /// The order here is the order of the visits. TourStep sends any name it does not match to
    /// Idle, so a new stop needs a branch of its own there.
    /// </summary>
    private static readonly string[] TourStops = { BagStop, HomeInteractions.Upgrade.Name, HomeInteractions.Shop.Name, HomeInteractions.Idle.Name };
    /// <summary>
    /// tourTaps is the step within the current stop: it counts taps, taps whose target was missing,
    /// and beats spent waiting.
    /// </summary>
    private int tourIndex, tourTaps;
    private float tourClock, tourTapClock;

    /// <summary>What the tour did, in order ("bag opened", "upgrade tapped", ...).</summary>
    public List<string> Toured { get; } = new();

    /// <summary>One frame of the tour; true once every stop is done.</summary>
    private bool TourStep(MainGameMgr run, PlayerActor hero, float dt)
    {
        // The clocks stand still until the home is ready, so loading does not use up a stop's 25
        // seconds.
        if (!run.isHome || !run.isGameReady) return false;
        if (tourIndex >= TourStops.Length) return true;
        tourClock += dt;
        tourTapClock += dt;
        var stop = TourStops[tourIndex];
        // The time limit is tested first, so once it has passed the stop's method is not called
        // again.
        var done = tourClock > TourStopSeconds || (stop == BagStop ? Bag()
            : stop == HomeInteractions.Upgrade.Name ? Smith(run, hero)
            : stop == HomeInteractions.Shop.Name ? Shop(run, hero)
            : Idle(run, hero));
        if (done)
        {
            if (tourClock > TourStopSeconds) Toured.Add(stop + " given up");
            tourIndex++;
            tourTaps = 0;
            // With the tap clock back at zero, the first tap of the next stop waits a full half
            // second.
            tourClock = tourTapClock = 0;
        }
        // False even on the frame the last stop ends; the next call at home sees the index past
        // the end and returns true.
        return false;
    }

    /// <summary>Whether a tap may go now (one per <see cref="TourTapInterval"/>, so a window answers the last).</summary>
    private bool TapDue()
    {
        // A true answer uses up the beat, so ask once per frame and only when ready to act on it.
        if (tourTapClock < TourTapInterval) return false;
        tourTapClock = 0;
        return true;
    }

    private void TourTap(GameObject? target, string what)
    {
        // Counted before the target is checked, so a missing or hidden button moves the script on
        // instead of stalling it, while Toured lists only taps really sent.
        tourTaps++;
        if (target == null || !target.activeInHierarchy) return;
        Toured.Add(what);
        UiTap.Tap(session, target);
    }

    /// <summary>Walks to a home character and presses the action button there; true once its window is open.</summary>
    private bool OpenAt(MainGameMgr run, PlayerActor hero, HomeInteraction character, bool isOpen)
    {
        if (isOpen) { Stop(); return true; }
        GoHomeCharacter(run, hero, character);
        return false;
    }

    private bool Bag()
    {
        Stop();
        var ctrl = EquipmentCheckCtrl.Instance;
        if (!ctrl.IsOpen)
        {
            // Both tests are needed: a bag that is shut and not yet used has to be opened, and if
            // the opening tap had no effect it is tried again on the next beat.
            if (tourTaps > 0 && Toured.LastOrDefault() == "bag closed") return true;
            if (TapDue()) TourTap(MainFightCtrl.Instance.mainView?.equipmentCheckButton, "bag opened");
            return false;
        }
        if (!TapDue()) return false;
        var view = ctrl.mainView!;
        // The panel with the replace button is looked for first, so it gets the tap if both panels
        // are showing.
        if (EquipmentTipsTwoCtrl.Instance.mainView is { isShow: true } two)
        {
            TourTap(two.go_replaceBtn2, "bag piece worn");
            return false;
        }
        if (EquipmentTipsCtrl.Instance.mainView is { isShow: true } one)
        {
            TourTap(one.go_close, "bag piece looked at");
            return false;
        }
        var spare = view.itemList1.Concat(view.itemList2).Concat(view.itemList3)
            .FirstOrDefault(c => c.equipInfo is { isWear: 0 } && c.gameObject.activeInHierarchy);
        // Toured remembers the earlier tap, so one spare piece is tried and the next beat with no
        // panel showing closes the bag.
        if (spare != null && !Toured.Contains("bag piece worn") && !Toured.Contains("bag piece tapped"))
        {
            TourTap(spare.gameObject, "bag piece tapped");
            return false;
        }
        TourTap(view.moneyPanel?.CloseBtn, "bag closed");
        return false;
    }

    private bool Smith(MainGameMgr run, PlayerActor hero)
    {
        var ctrl = EquipmentupgradeCtrl.Instance;
        // Only step 0 walks and opens. Without the tourTaps test, the hero would go back and
        // reopen the window just closed; with it, a shut window after step 0 means the stop is
        // done.
        if (tourTaps == 0 && !OpenAt(run, hero, HomeInteractions.Upgrade, ctrl.IsOpen)) return false;
        if (!ctrl.IsOpen) return true;
        // TapDue runs first, so a beat that falls while isUpIng is set is spent without advancing
        // the step.
        if (!TapDue() || ctrl.mainView!.isUpIng) return false;
        var view = ctrl.mainView!;
        switch (tourTaps)
        {
            case 0:
                // A worn piece is preferred, then any visible piece; with neither, the step still
                // advances.
                var worn = view.itemList1.Concat(view.itemList2).Concat(view.itemList3).FirstOrDefault(c => c.equipInfo is { isWear: 1 } && c.gameObject.activeInHierarchy)
                    ?? view.itemList1.Concat(view.itemList2).Concat(view.itemList3).FirstOrDefault(c => c.equipInfo != null && c.gameObject.activeInHierarchy);
                TourTap(worn?.gameObject, "smith piece chosen");
                break;
            case 1: TourTap(view.go_ugradeBtn, "upgrade tapped"); break;
            // Three beats pass without a tap, so the close comes on the fourth beat after the
            // upgrade tap, at least 2 seconds later. The default case then repeats on each beat
            // until the window is shut.
            case 2 or 3 or 4: tourTaps++; break;
            default: TourTap(view.moneyPanel?.CloseBtn, "smith closed"); break;
        }
        return false;
    }

    private bool Shop(MainGameMgr run, PlayerActor hero)
    {
        var ctrl = ShopCtrl.Instance;
        if (tourTaps == 0 && !OpenAt(run, hero, HomeInteractions.Shop, ctrl.IsOpen)) return false;
        if (!ctrl.IsOpen) return true;
        if (!TapDue()) return false;
        var view = ctrl.mainView!;
        switch (tourTaps)
        {
            // Too short a list gives null, which TourTap counts as a step without tapping.
            case 0: TourTap(view.items.Count > ShopView.GoldTab ? view.items[ShopView.GoldTab].gameObject : null, "shop gold tab"); break;
            case 1: TourTap(view.Gold?.items.Count > 1 ? view.Gold.items[1].Button : null, "shop goods chosen"); break;
            case 2: TourTap(view.Gold?.GoodsObject?.BtnBuy, "shop buy tapped"); break;
            case 3 or 4 or 5: tourTaps++; break;
            default: TourTap(view.GeneralMoneypanel?.CloseBtn, "shop closed"); break;
        }
        return false;
    }

    private bool Idle(MainGameMgr run, PlayerActor hero)
    {
        var ctrl = IdleCtrl.Instance;
        if (tourTaps == 0)
        {
            // Before the first chapter is won the foreman only says the posts are locked.
            if (PlayerSaveData.Instance.unlockChapter <= 1 && offered is string s && s == HomeInteractions.Idle.Name)
            {
                Stop();
                if (!PressAction()) return false;
                Toured.Add("idle posts locked");
                return true;
            }
            if (!OpenAt(run, hero, HomeInteractions.Idle, ctrl.IsOpen)) return false;
        }
        if (!ctrl.IsOpen) return true;
        if (!TapDue()) return false;
        var view = ctrl.mainView!;
        if (tourTaps == 0 && view.go_get is { activeInHierarchy: true } get)
        {
            TourTap(get, "idle rewards taken");
            return false;
        }
        switch (tourTaps)
        {
            case 0: TourTap(view.go_allotBtn, "idle allot"); break;
            case 1 or 2: TourTap(view.idleItemList.Count > 0 ? view.idleItemList[0].gameObject : null, "idle worker sent"); break;
            case 3: TourTap(view.go_affirmBtn, "idle confirmed"); break;
            default: TourTap(view.moneyPanel?.CloseBtn, "idle closed"); break;
        }
        return false;
    }
}
