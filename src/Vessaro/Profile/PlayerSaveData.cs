using Vessaro.Engine.Storage;

namespace Vessaro;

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
        ResetEquipmentHeld();
        ResetCountersHeld();
        ResetIdleAwardsHeld();
    }

    // ----- store access -----

    private static void StoreInt(string key, int value)
    {
        var store = Store;
        store.SetInt(key, value);
        store.Save();
    }

    private static void StoreText(string key, string value)
    {
        var store = Store;
        store.SetString(key, value);
        store.Save();
    }

    private static void Dispatch(string name) => CoreMgr.Send(name, null);

    private static int Cfg(int uid) => Config.GetConfigValue(uid, 0);

    /// <summary>Absent: the held field takes the default. Present: the stored value, the held field only the fallback.</summary>
    private static int ReadProgress(string key, ref int held, int defaultValue)
    {
        var store = Store;
        if (!store.HasKey(key))
        {
            held = defaultValue;
            return defaultValue;
        }
        return store.GetInt(key, held);
    }

    // ----- progress, first run and tutorial -----

    public int isFirst
    {
        get => ReadProgress(IsFirstKey, ref _isFirst, 0);
        set
        {
            _isFirst = value;
            StoreInt(IsFirstKey, value);
        }
    }

    public void SetIsnFirst() => isFirst = 1;

    public int isFirstMain
    {
        get => ReadProgress(IsFirstMainKey, ref _isFirstMain, 0);
        set
        {
            _isFirstMain = value;
            StoreInt(IsFirstMainKey, value);
        }
    }

    public void SetIsnFirstMain() => isFirstMain = 1;

    public int guideIndex
    {
        get => ReadProgress(GuideIndexKey, ref _guideIndex, 1);
        set
        {
            _guideIndex = value;
            StoreInt(GuideIndexKey, value);
        }
    }

    public void AddGuideIndex() => guideIndex = guideIndex + 1;

    public bool CheckIsMaxGuide() => guideIndex > 6;

    public int unlockChapter
    {
        get => ReadProgress(ChapterKey, ref _unlockChapter, 1);
        set
        {
            _unlockChapter = value;
            StoreInt(ChapterKey, value);
        }
    }

    public int unlockChapterDepth
    {
        get => ReadProgress(ChapterDepthKey, ref _unlockChapterDepth, 1);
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
            var store = Store;
            _pow = store.HasKey(PowKey) ? store.GetInt(PowKey, _pow) : Cfg(ConfigIds.NewPlayerStamina);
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
        pow = pow + AddingStamina;
        Dispatch(EventMsg.UPDATE_STAMINA);
    }

    public void OnlyAddStamina(int AddingStamina)
    {
        pow = pow + AddingStamina;
        PushMgr.PushPow();
    }

    public void SubStamina(int SubingStamina)
    {
        pow = pow - SubingStamina;
        Dispatch(EventMsg.UPDATE_STAMINA);
    }

    public bool CheckIsMaxStamina() => pow >= Cfg(ConfigIds.StaminaCap);

    public static void UpdateStamina() => Dispatch(EventMsg.UPDATE_STAMINA);

    /// <summary>
    /// The stamina stamp. A stamp ahead of the profile clock (the device clock was set back, or the
    /// player crossed to a zone further west) is pulled back to now, so regeneration resumes one
    /// period later instead of stalling until the clock catches up.
    /// </summary>
    public static int GetLastStaminaTime()
    {
        lastStaminaTime = Store.GetInt(LastStaminaTime, lastStaminaTime);
        if (TimeTool.serverTime != 0)
        {
            var now = TimeTool.GetServerTimeStamp();
            if (lastStaminaTime > now)
            {
                Loger.Warn("====stamina stamp " + lastStaminaTime + " is ahead of the clock " + now + "; restarting it now====");
                Instance.ResetLastStaminaTime(now);
            }
        }
        return lastStaminaTime;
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

    public static int GetGolds()
    {
        var store = Store;
        golds = store.HasKey(GoldKey) ? store.GetInt(GoldKey, golds) : Cfg(ConfigIds.NewPlayerGold);
        return golds;
    }

    public static void AddGolds(int AddingGolds)
    {
        OnlyAddGolds(AddingGolds);
        UpdateGolds();
    }

    public static void OnlyAddGolds(int AddingGolds) => StoreInt(GoldKey, AddingGolds + GetGolds());

    public static void SubGolds(int SubingGolds)
    {
        StoreInt(GoldKey, GetGolds() - SubingGolds);
        UpdateGolds();
    }

    public static void UpdateGolds() => Dispatch(EventMsg.UPDATE_GOLDS);

    public static int GetDiamonds()
    {
        var store = Store;
        diamonds = store.HasKey(DiamondKey) ? store.GetInt(DiamondKey, diamonds) : Cfg(ConfigIds.NewPlayerDiamonds);
        return diamonds;
    }

    public static void AddDiamonds(int AddingDiamonds)
    {
        OnlyAddDiamonds(AddingDiamonds);
        UpdateDiamonds();
    }

    public static void OnlyAddDiamonds(int AddingDiamonds) => StoreInt(DiamondKey, AddingDiamonds + GetDiamonds());

    public static void SubDiamonds(int SubingDiamonds)
    {
        StoreInt(DiamondKey, GetDiamonds() - SubingDiamonds);
        UpdateDiamonds();
    }

    public static void UpdateDiamonds() => Dispatch(EventMsg.UPDATE_DIAMONDS);
}
