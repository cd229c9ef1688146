using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine.Storage;
using Vessaro.Services;
using Vessaro.Tables;

namespace Vessaro.Profile;

/// <summary>
/// The player profile. Everything remembered between runs lives in the settings store under fixed
/// keys, as integers or JSON texts; this class alone writes them, and each change is stored inside
/// the call that makes it. Integers are read from the store on every access; the JSON lists are read
/// once per process and then changed in place.
/// </summary>
public sealed partial class PlayerSaveData : SingletonDataBase<PlayerSaveData>, IStaminaStore
{
    private const string IsFirstKey = "isFirst";
    private const string IsFirstMainKey = "isFirstMain";
    private const string GuideIndexKey = "guideIndex";
    private const string ChapterKey = "chapter";
    private const string ChapterDepthKey = "ChapterDepth";
    private const string PowKey = "player_pow";

    private int _unlockChapter;
    private int _unlockChapterDepth;
    private int _pow;
    private int _isFirst;
    private int _isFirstMain;
    private int _guideIndex;

    public const string GoldKey = "TotalCoins";
    private static int golds;
    public const string DiamondKey = "TotalDiamonds";
    private static int diamonds;
    public const string LastStaminaTime = "LastStaminaTime";
    private static int lastStaminaTime;

    private static SettingsStore? storeOverride;

    public PlayerSaveData() => ResetHeld();

    /// <summary>The settings store the profile lives in.</summary>
    public static SettingsStore Store => storeOverride ?? SettingsStore.Shared;

    /// <summary>Test-only: forgets everything held, as a new process would, and reads from <paramref name="store"/> (null: the shared store).</summary>
    internal static void ResetForTests(SettingsStore? store = null)
    {
        storeOverride = store;
        Instance.ResetHeld();
        ResetClassHeld();
    }

    private void ResetHeld()
    {
        _unlockChapter = 1;
        _unlockChapterDepth = 1;
        _guideIndex = 1;
        _pow = 0;
        _isFirst = 0;
        _isFirstMain = 0;
        _continueInfo = new ContinueInfo();
        continueReported = null;
        layoutChecked = null;
        layoutProblem = null;
        _idleInfo2 = null;
        _idleItemInfoList = null;
        idleInfo2Damage.Clear();
        idleItemDamage.Clear();
    }

    private static void ResetClassHeld()
    {
        golds = 0;
        diamonds = 0;
        lastStaminaTime = 0;
        savedLayoutProblem = null;
        ResetDamageHeld();
        ResetEquipmentHeld();
        ResetCountersHeld();
        ResetIdleAwardsHeld();
    }

    // ----- store access -----

    // Every save also raises the clock mark, so the mark is as late as anything the save holds.

    private static void StoreInt(string key, int value)
    {
        var store = Store;
        store.SetInt(key, value);
        NoteClock();
        store.Save();
    }

    private static void StoreText(string key, string value)
    {
        var store = Store;
        store.SetString(key, value);
        NoteClock();
        store.Save();
    }

    private static void Dispatch(string name) => CoreMgr.Send(name, null);

    private static int Cfg(int uid) => Config.GetConfigValue(uid, 0);

    /// <summary>
    /// Absent: the held field takes the default. Present: the stored value, the held field only the
    /// fallback. A stored value that is no integer reads as absent; one outside what the game can
    /// reach reads as the nearest value it can (both reported).
    /// </summary>
    private static int ReadProgress(string key, ref int held, int defaultValue, int lo = int.MinValue, int hi = int.MaxValue)
    {
        if (StoredInt(key) is not { } stored)
        {
            held = defaultValue;
            return defaultValue;
        }
        return Clamped(key, stored, lo, hi);
    }

    // ----- progress, first run and tutorial -----

    /// <summary>
    /// 1 once the first-run help was closed. A stored value that cannot be read as 0 or 1 is decided
    /// from what else the profile holds: any sign of play (a run to continue, progress, tutorial steps,
    /// equipment or goods beyond a new player's) makes it 1, so a saved run is still offered and never
    /// overwritten by a first-run start. The decision is stored, and named to the player.
    /// </summary>
    public int isFirst
    {
        get
        {
            var store = Store;
            // Through StoredInt, which reports a value set aside beside it in another group.
            if (store.TryGetInt(IsFirstKey, out var stored) && stored is 0 or 1) return StoredInt(IsFirstKey) ?? stored;
            if (!store.HasKey(IsFirstKey) && !store.SkippedOnRead.Contains(IsFirstKey))
            {
                _isFirst = 0;
                return 0;
            }
            var held = store.Held(IsFirstKey) ?? "a value skipped when the save was read";
            var played = SignOfPlay();
            var decided = played != null ? 1 : 0;
            ReportDamage(IsFirstKey, "holds " + held + ", neither 0 nor 1; the profile shows " + (played ?? "no play") + ", so it is read as " + decided);
            isFirst = decided;
            return decided;
        }
        set
        {
            _isFirst = value;
            StoreInt(IsFirstKey, value);
        }
    }

    /// <summary>What the profile holds that only play can give, or null for a new player's profile.</summary>
    private string? SignOfPlay()
    {
        if (continueInfo.IsContinue != 0) return "a run to continue (chapter " + _continueInfo.Chapter + ", depth " + _continueInfo.Depth + ")";
        if (unlockChapter > 1 || unlockChapterDepth > 1) return "progress to chapter " + unlockChapter + ", depth " + unlockChapterDepth;
        if (guideIndex > 1) return "tutorial step " + guideIndex;
        var equipment = GetEquipInfoList();
        if (equipment.Count > 3 || equipment.Exists(e => e.equipBaseInfo != null && (e.level > 1 || e.uid > 1003))) return "equipment a new player has not";
        if (GetGoodsInfoList().Count > 0) return "goods";
        return null;
    }

    public void SetIsnFirst() => isFirst = 1;

    public int isFirstMain
    {
        get => ReadProgress(IsFirstMainKey, ref _isFirstMain, 0, 0, 1);
        set
        {
            _isFirstMain = value;
            StoreInt(IsFirstMainKey, value);
        }
    }

    public void SetIsnFirstMain() => isFirstMain = 1;

    public int guideIndex
    {
        get => ReadProgress(GuideIndexKey, ref _guideIndex, 1, 1, MaxGuideIndex);
        set
        {
            _guideIndex = value;
            StoreInt(GuideIndexKey, value);
        }
    }

    public void AddGuideIndex() => guideIndex = guideIndex + 1;

    public bool CheckIsMaxGuide() => guideIndex > 6;

    /// <summary>The step after the sixth and last: the tutorial is done.</summary>
    private const int MaxGuideIndex = 7;

    public int unlockChapter
    {
        get => ReadProgress(ChapterKey, ref _unlockChapter, 1, 1, HighestChapter);
        set
        {
            _unlockChapter = value;
            StoreInt(ChapterKey, value);
        }
    }

    public int unlockChapterDepth
    {
        get => ReadProgress(ChapterDepthKey, ref _unlockChapterDepth, 1, 1, DeepestDepth(unlockChapter));
        set
        {
            _unlockChapterDepth = value;
            StoreInt(ChapterDepthKey, value);
        }
    }

    /// <summary>Unlocks the chapter after <paramref name="chapter"/> when that was the newest one.</summary>
    public void SetOpenChapter(int chapter)
    {
        var current = unlockChapter;
        if (chapter == current && current <= Config.Chapter.itemData.Count + 1) unlockChapter = current + 1;
    }

    /// <summary>
    /// Records depth progress when a room is cleared. Compared with the stored progress, not with
    /// what this process happened to hold, so replaying an older chapter never lowers it.
    /// </summary>
    public void SetLastChapterDeth(int chapter, int deth, bool isLastDeth)
    {
        var storedChapter = unlockChapter;
        if (chapter < storedChapter) return;
        if (isLastDeth)
        {
            unlockChapterDepth = 1;
            return;
        }
        if (unlockChapterDepth <= deth) unlockChapterDepth = deth;
    }

    /// <summary>
    /// Reads every part of the save once and raises the clock mark: the start-up does this while its
    /// screen is up, so whatever is damaged is named there rather than when a screen first reads it.
    /// </summary>
    public void ReadAllParts()
    {
        _ = isFirst;
        _ = guideIndex;
        _ = unlockChapter;
        _ = unlockChapterDepth;
        _ = pow;
        GetGolds();
        GetDiamonds();
        GetLastStaminaTime();
        _ = continueInfo;
        GetEquipInfoList();
        GetGoodsInfoList();
        LoadShopCounters();
        LoadChestCounters();
        _ = idleInfo2;
        GetIdleAwardList();
        NoteClock();
        Store.Save();
    }

    /// <summary>
    /// Developer wipe: deletes every key of the settings store and forgets every held value and loaded
    /// list, so nothing wiped is written back by a later save.
    /// </summary>
    public void ClearAll()
    {
        var store = Store;
        store.DeleteAll();
        store.Save();
        ResetHeld();
        ResetClassHeld();
    }

    // ----- stamina -----

    public int pow
    {
        get
        {
            _pow = StoredInt(PowKey) is { } stored ? Clamped(PowKey, stored, 0, int.MaxValue) : Cfg(ConfigIds.NewPlayerStamina);
            return _pow;
        }
        set
        {
            var old = pow;
            var cap = Cfg(ConfigIds.StaminaCap);
            var period = (long)Cfg(ConfigIds.MinutesPerStamina) * 60;
            var now = TimeTool.GetServerTimeStamp();
            if (value > old)
            {
                // A gain below the cap moves the stamp on one period per point, never past now, so a
                // regenerated point keeps the unfinished part of the next period.
                if (old < cap && value < cap)
                    ResetLastStaminaTime((int)Math.Min(now, GetLastStaminaTime() + (value - (long)old) * period));
                else
                    ResetLastStaminaTime();
            }
            else if (old >= cap)
            {
                // Leaving the cap starts the regeneration count.
                ResetLastStaminaTime(now);
            }
            _pow = value;
            StoreInt(PowKey, value);
        }
    }

    public bool GetExpendPow()
    {
        var cost = Cfg(ConfigIds.RunStaminaCost);
        var s = pow;
        if (s - cost < 0) return false;
        pow = s - cost;
        Dispatch(EventMsg.UPDATE_STAMINA);
        PushMgr.PushPow();
        return true;
    }

    public void AddStamina(int AddingStamina)
    {
        pow = Saturated((long)pow + AddingStamina);
        Dispatch(EventMsg.UPDATE_STAMINA);
    }

    public void OnlyAddStamina(int AddingStamina)
    {
        pow = Saturated((long)pow + AddingStamina);
        PushMgr.PushPow();
    }

    public void SubStamina(int SubingStamina)
    {
        pow = Saturated((long)pow - SubingStamina);
        Dispatch(EventMsg.UPDATE_STAMINA);
    }

    public bool CheckIsMaxStamina() => pow >= Cfg(ConfigIds.StaminaCap);

    public static void UpdateStamina() => Dispatch(EventMsg.UPDATE_STAMINA);

    /// <summary>
    /// The stamina stamp. A stamp ahead of the profile clock (the device clock was set back before the
    /// profile kept its clock mark) is pulled back to now, so regeneration resumes one
    /// period later instead of stalling until the clock catches up; a stamp before 1970, which the
    /// game never writes, restarts now the same way.
    /// </summary>
    public static int GetLastStaminaTime()
    {
        if (StoredInt(LastStaminaTime) is { } stored) lastStaminaTime = stored;
        if (lastStaminaTime < 0) ReportDamage(LastStaminaTime, "holds " + lastStaminaTime + ", before 1970; regeneration restarts now");
        if (TimeTool.serverTime != 0)
        {
            var now = TimeTool.GetServerTimeStamp();
            if (lastStaminaTime > now)
            {
                // Further ahead than any clock set back could leave it: damage, not a moved clock.
                if ((long)lastStaminaTime - now > MostPlausibleLead)
                    ReportDamage(LastStaminaTime, "holds " + lastStaminaTime + ", more than a year ahead of the clock " + now + "; regeneration restarts now");
                else Loger.Warn("====stamina stamp " + lastStaminaTime + " is ahead of the clock " + now + "; restarting it now====");
                Instance.ResetLastStaminaTime(now);
            }
            else if (lastStaminaTime < 0) Instance.ResetLastStaminaTime(now);
        }
        return Math.Max(0, lastStaminaTime);
    }

    int IStaminaStore.GetLastStaminaTime() => GetLastStaminaTime();

    void IStaminaStore.AddStamina(int add) => AddStamina(add);

    public void ResetLastStaminaTime()
    {
        if (CheckIsMaxStamina()) return;
        ResetLastStaminaTime(TimeTool.GetServerTimeStamp());
    }

    public void ResetLastStaminaTime(int time)
    {
        lastStaminaTime = time;
        StoreInt(LastStaminaTime, time);
        UpdateLastStaminaTime();
    }

    public static void UpdateLastStaminaTime() => Dispatch(EventMsg.UPDATE_STAMINA_TIME);

    // ----- currencies -----

    // Gains saturate at the largest integer and never take a balance below 0; spending more than is
    // held, or a negative amount, is refused and changes nothing.

    public static int GetGolds()
    {
        golds = StoredInt(GoldKey) is { } stored ? Clamped(GoldKey, stored, 0, int.MaxValue) : Cfg(ConfigIds.NewPlayerGold);
        return golds;
    }

    public static void AddGolds(int AddingGolds)
    {
        OnlyAddGolds(AddingGolds);
        UpdateGolds();
    }

    public static void OnlyAddGolds(int AddingGolds) => StoreInt(GoldKey, Saturated((long)GetGolds() + AddingGolds));

    /// <summary>Takes <paramref name="SubingGolds"/> gold; false and no change when the balance is short or the amount negative.</summary>
    public static bool SubGolds(int SubingGolds)
    {
        if (!CanSpend("gold", GetGolds(), SubingGolds)) return false;
        StoreInt(GoldKey, GetGolds() - SubingGolds);
        UpdateGolds();
        return true;
    }

    public static void UpdateGolds() => Dispatch(EventMsg.UPDATE_GOLDS);

    public static int GetDiamonds()
    {
        diamonds = StoredInt(DiamondKey) is { } stored ? Clamped(DiamondKey, stored, 0, int.MaxValue) : Cfg(ConfigIds.NewPlayerDiamonds);
        return diamonds;
    }

    public static void AddDiamonds(int AddingDiamonds)
    {
        OnlyAddDiamonds(AddingDiamonds);
        UpdateDiamonds();
    }

    public static void OnlyAddDiamonds(int AddingDiamonds) => StoreInt(DiamondKey, Saturated((long)GetDiamonds() + AddingDiamonds));

    /// <summary>Takes <paramref name="SubingDiamonds"/> diamonds; false and no change when the balance is short or the amount negative.</summary>
    public static bool SubDiamonds(int SubingDiamonds)
    {
        if (!CanSpend("diamonds", GetDiamonds(), SubingDiamonds)) return false;
        StoreInt(DiamondKey, GetDiamonds() - SubingDiamonds);
        UpdateDiamonds();
        return true;
    }

    public static void UpdateDiamonds() => Dispatch(EventMsg.UPDATE_DIAMONDS);

    // Callers check the balance first; a short one here is a caller's fault, and a negative price would pay out.
    private static bool CanSpend(string what, int held, int amount)
    {
        if (amount < 0)
        {
            Loger.Error("====a spend of " + amount + " " + what + " was refused: a negative price would pay out====");
            return false;
        }
        if (held >= amount) return true;
        Loger.Warn("====a spend of " + amount + " " + what + " with " + held + " held was refused====");
        return false;
    }
}
