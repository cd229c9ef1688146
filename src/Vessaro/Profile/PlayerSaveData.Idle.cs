namespace Vessaro;

public sealed partial class PlayerSaveData
{
    private const string IdleInfo2Key = "IdleInfo2";
    private const string IdleItemInfoListKey = "idleItemInfoList";
    private const string IdleAwardKey = "idleAward";

    private IdleInfo2? _idleInfo2;
    private List<IdleItemInfo>? _idleItemInfoList;
    private readonly DamagedText idleInfo2Damage = new(IdleInfo2Key);
    private readonly DamagedText idleItemDamage = new(IdleItemInfoListKey);

    private static List<IdleAwardInfo>? idleAwardList;
    private static readonly DamagedText idleAwardDamage = new(IdleAwardKey);

    private static void ResetIdleAwardsHeld()
    {
        idleAwardList = null;
        idleAwardDamage.Clear();
    }

    /// <summary>
    /// The idle state, loaded on first use; an unreadable one is logged and replaced in memory only.
    /// Reservations are never stored, and the placed workers are taken from the posts, so a restart
    /// always finds the record and the posts agreeing.
    /// </summary>
    public IdleInfo2 idleInfo2
    {
        get
        {
            if (_idleInfo2 != null) return _idleInfo2;
            var store = Store;
            var loaded = new IdleInfo2();
            if (store.HasKey(IdleInfo2Key))
            {
                var text = store.GetString(IdleInfo2Key, string.Empty);
                if (text.Length > 0)
                {
                    var read = ProfileJson.TryRead<IdleInfo2>(IdleInfo2Key, text, "挂机数据加载出错 ");
                    if (read != null) loaded = read;
                    else idleInfo2Damage.Keep(text, ProfileJson.Write(StoredForm(loaded)));
                }
            }
            _idleInfo2 = loaded;
            MatchWorkersToPosts(loaded);
            return loaded;
        }
    }

    // Saves written before reservations stopped being stored may hold some, and placed counts that
    // no post carries; the posts decide, since they are what the rolls read.
    private void MatchWorkersToPosts(IdleInfo2 idle)
    {
        var placed = 0;
        foreach (var post in idleItemInfoList) placed += post.workerCount1;
        if (idle.workerCount2 == 0 && idle.workerCount1 == placed) return;
        Loger.Warn("====idle workers stored as " + idle.workerCount1 + " placed and " + idle.workerCount2
                   + " reserved; the posts hold " + placed + " placed: using the posts====");
        idle.workerCount1 = placed;
        idle.workerCount2 = 0;
    }

    /// <summary>What is stored of the idle state: reservations belong to the allot view of this process only.</summary>
    private static IdleInfo2 StoredForm(IdleInfo2 idle) => new()
    {
        timer = idle.timer,
        exchangeCount = idle.exchangeCount,
        workerCount1 = idle.workerCount1,
        workerCount2 = 0,
        timerAdd = idle.timerAdd,
    };

    public void SavedleInfo2()
    {
        var text = ProfileJson.Write(StoredForm(idleInfo2));
        if (idleInfo2Damage.ShouldWrite(text)) StoreText(IdleInfo2Key, text);
    }

    public static void UpdateIdleInfofoEvents() => Dispatch(EventMsg.UPDATA_IDLEINFO);

    /// <summary>The three idle posts, loaded on first use; absent, empty or unreadable gives posts 1, 2 and 3 without workers.</summary>
    public List<IdleItemInfo> idleItemInfoList
    {
        get
        {
            if (_idleItemInfoList != null) return _idleItemInfoList;
            var store = Store;
            var text = store.HasKey(IdleItemInfoListKey) ? store.GetString(IdleItemInfoListKey, string.Empty) : string.Empty;
            if (text.Length > 0)
            {
                var posts = new List<IdleItemInfo>();
                var whole = ProfileJson.TryReadList(IdleItemInfoListKey, text, "====idle posts not readable: ", posts, out var damaged);
                if (whole && !damaged && posts.Count > 0)
                {
                    foreach (var post in posts) post.workerCount2 = 0;
                    return _idleItemInfoList = posts;
                }
                NewIdleItemInfo();
                idleItemDamage.Keep(text, ProfileJson.Write(_idleItemInfoList));
                return _idleItemInfoList!;
            }
            NewIdleItemInfo();
            return _idleItemInfoList!;
        }
    }

    private void NewIdleItemInfo() =>
        _idleItemInfoList = new List<IdleItemInfo>
        {
            new() { confId = 1 },
            new() { confId = 2 },
            new() { confId = 3 },
        };

    public void SaveIdleItemInfo()
    {
        var text = ProfileJson.Write(idleItemInfoList);
        if (idleItemDamage.ShouldWrite(text)) StoreText(IdleItemInfoListKey, text);
    }

    /// <summary>The pending idle awards, loaded on first use; unreadable records are logged and skipped, the stored text kept.</summary>
    public static List<IdleAwardInfo> GetIdleAwardList()
    {
        if (idleAwardList != null) return idleAwardList;
        var list = new List<IdleAwardInfo>();
        idleAwardList = list;
        var store = Store;
        var text = store.HasKey(IdleAwardKey) ? store.GetString(IdleAwardKey, string.Empty) : string.Empty;
        if (text.Length == 0) return list;
        ProfileJson.TryReadList(IdleAwardKey, text, "玩家挂机奖励数据加载失败： ", list, out var damaged);
        if (damaged) idleAwardDamage.Keep(text, ProfileJson.Write(list));
        return list;
    }

    /// <summary>Merges rolled prizes into the pending awards: a prize adds to the first award of the same kind and id. Not stored here.</summary>
    public static void AddIdleAward(List<ExtractGainItem> extractGainItems)
    {
        if (extractGainItems == null)
        {
            Loger.Error("extractGainItems == null");
            return;
        }
        var list = GetIdleAwardList();
        foreach (var prize in extractGainItems)
        {
            if (prize == null) continue;
            var kind = (int)prize.ItemType;
            // Kind and id together: an item and an equipment piece may share an id number.
            var pending = list.Find(a => a.itemType == kind && a.itemID == prize.ItemID);
            if (pending != null) pending.itemNum += prize.ItemNum;
            else if (prize.ItemNum > 0) list.Add(new IdleAwardInfo(kind, prize.ItemID, prize.ItemNum, prize.ItemLevel));
        }
    }

    /// <summary>Grants every pending award through the goods and equipment operations, then empties and stores the list.</summary>
    public static void GetAllIdleAwardInfo()
    {
        var list = GetIdleAwardList();
        foreach (var award in list.ToArray())
        {
            switch (award.itemType)
            {
                case 1: AddGoodsInfo(award.itemID, award.itemNum); break;
                case 2:
                    for (var i = 0; i < award.itemNum; i++) AddOneEquipInfo(award.itemID, 1);
                    break;
            }
        }
        list.Clear();
        SaveIdleAwardInfo();
    }

    public static void SaveIdleAwardInfo()
    {
        var text = ProfileJson.Write(GetIdleAwardList());
        if (idleAwardDamage.ShouldWrite(text)) StoreText(IdleAwardKey, text);
    }
}
