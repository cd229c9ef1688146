using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Profile;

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
            var loaded = new IdleInfo2();
            var text = StoredText(IdleInfo2Key);
            var mended = false;
            if (text.Length > 0)
            {
                var read = ProfileJson.TryRead<IdleInfo2>(IdleInfo2Key, text, "挂机数据加载出错 ");
                if (read != null)
                {
                    loaded = read;
                    mended = MendIdleClock(loaded);
                }
                else idleInfo2Damage.Keep(text, ProfileJson.Write(StoredForm(loaded)));
            }
            _idleInfo2 = loaded;
            MatchWorkersToPosts(loaded);
            if (mended) idleInfo2Damage.Keep(text, ProfileJson.Write(StoredForm(loaded)));
            return loaded;
        }
    }

    /// <summary>
    /// Brings the clock numbers within what the accrual produces: no negative stamp, pause or roll
    /// count, and no more rolls counted than the cap holds. A running clock with a negative stamp
    /// restarts now, so the placed workers go on earning.
    /// </summary>
    private static bool MendIdleClock(IdleInfo2 idle)
    {
        var mended = new List<string>();
        var mostRolls = IdleInfo2.MostRollsPerAccrual();
        if (idle.timer < 0)
        {
            mended.Add("timer " + idle.timer);
            idle.timer = TimeTool.GetServerTimeStamp();
            idle.exchangeCount = 0;
        }
        if (idle.timerAdd < 0)
        {
            mended.Add("timerAdd " + idle.timerAdd);
            idle.timerAdd = 0;
        }
        if (idle.exchangeCount < 0 || idle.exchangeCount > mostRolls)
        {
            mended.Add("exchangeCount " + idle.exchangeCount);
            idle.exchangeCount = (int)Math.Clamp(idle.exchangeCount, 0, mostRolls);
        }
        if (mended.Count == 0) return false;
        ReportDamage(IdleInfo2Key, "held numbers the idle clock cannot reach (" + string.Join(", ", mended) + "); brought within");
        return true;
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

    /// <summary>
    /// The three idle posts, loaded on first use; absent, empty or unreadable gives posts 1, 2 and 3
    /// without workers. Placed workers are read against those the player has earned (the unlock rows
    /// at the player's progress): a negative count reads as 0, and more than earned are taken off the
    /// last posts first, and the posts so mended are stored.
    /// </summary>
    public List<IdleItemInfo> idleItemInfoList
    {
        get
        {
            if (_idleItemInfoList != null) return _idleItemInfoList;
            var text = StoredText(IdleItemInfoListKey);
            if (text.Length > 0)
            {
                var posts = new List<IdleItemInfo>();
                var whole = ProfileJson.TryReadList(IdleItemInfoListKey, text, "====idle posts not readable: ", posts, out var damaged);
                if (whole && !damaged && posts.Count > 0)
                {
                    foreach (var post in posts) post.workerCount2 = 0;
                    var rebuilt = MendPosts(posts, text);
                    _idleItemInfoList = rebuilt;
                    // Stored mended at once: kept as it was, the claim would grow into the workers
                    // the player earns later.
                    if (MendWorkers(rebuilt, text) | !ReferenceEquals(rebuilt, posts)) SaveIdleItemInfo();
                    return rebuilt;
                }
                NewIdleItemInfo();
                idleItemDamage.Keep(text, ProfileJson.Write(_idleItemInfoList));
                return _idleItemInfoList!;
            }
            NewIdleItemInfo();
            return _idleItemInfoList!;
        }
    }

    /// <summary>
    /// The posts the idle table has, in its order, each with the workers of its first stored post; a
    /// stored post of an id the table lacks, or repeating one, gives its workers back. The same list
    /// when it already was that.
    /// </summary>
    private static List<IdleItemInfo> MendPosts(List<IdleItemInfo> posts, string stored)
    {
        var ids = Config.idle.itemData.Keys.ToList();
        if (ids.Count == 0 || posts.Select(p => p.confId).SequenceEqual(ids)) return posts;
        var rebuilt = ids.Select(id => posts.Find(p => p.confId == id) ?? new IdleItemInfo { confId = id }).ToList();
        ReportDamage(IdleItemInfoListKey, "held the posts " + string.Join(", ", posts.Select(p => p.confId)) + " where the idle table has "
                                          + string.Join(", ", ids) + "; rebuilt from the table and stored, it held: " + ProfileJson.Cut(stored));
        return rebuilt;
    }

    private static bool MendWorkers(List<IdleItemInfo> posts, string stored)
    {
        long claimed = 0;
        var negative = 0;
        foreach (var post in posts)
        {
            if (post.workerCount1 < 0)
            {
                negative++;
                post.workerCount1 = 0;
            }
            claimed += post.workerCount1;
        }
        var earned = Math.Max(0, new IdleInfo2().workerCount3());
        if (negative == 0 && claimed <= earned) return false;
        var over = claimed - earned;
        for (var i = posts.Count - 1; i >= 0 && over > 0; i--)
        {
            var off = (int)Math.Min(over, posts[i].workerCount1);
            posts[i].workerCount1 -= off;
            over -= off;
        }
        ReportDamage(IdleItemInfoListKey, "held " + claimed + " placed workers" + (negative > 0 ? " and " + negative + " negative count(s)" : "")
                                          + " where the player has earned " + earned + "; stored as " + Math.Min(claimed, earned) + ", it held: " + ProfileJson.Cut(stored));
        return true;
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

    /// <summary>
    /// The pending idle awards, loaded on first use; unreadable records are logged and skipped, the
    /// stored text kept. An award the idle posts could not have rolled is set aside the same way: one
    /// of another kind, of an item the tables do not have or of no count; awards of the same item are
    /// merged; and no award holds more than the idle cap's rolls could give (the rest is set aside).
    /// </summary>
    public static List<IdleAwardInfo> GetIdleAwardList()
    {
        if (idleAwardList != null) return idleAwardList;
        var list = new List<IdleAwardInfo>();
        idleAwardList = list;
        var text = StoredText(IdleAwardKey);
        if (text.Length == 0) return list;
        ProfileJson.TryReadList(IdleAwardKey, text, "玩家挂机奖励数据加载失败： ", list, out var damaged);
        if (MendAwards(list) is { } mended)
        {
            damaged = true;
            ReportDamage(IdleAwardKey, mended);
        }
        if (damaged) idleAwardDamage.Keep(text, ProfileJson.Write(list));
        return list;
    }

    private static string? MendAwards(List<IdleAwardInfo> list)
    {
        var bound = IdleInfo2.MostOneAwardHolds();
        var first = new Dictionary<(int, int), IdleAwardInfo>();
        int foreign = 0, empty = 0, merged = 0, capped = 0;
        long over = 0;
        list.RemoveAll(award =>
        {
            if (!CanBeRolled(award))
            {
                foreign++;
                return true;
            }
            if (award.itemNum < 1)
            {
                empty++;
                return true;
            }
            if (first.TryGetValue((award.itemType, award.itemID), out var held))
            {
                held.itemNum = Saturated((long)held.itemNum + award.itemNum);
                merged++;
                return true;
            }
            first[(award.itemType, award.itemID)] = award;
            return false;
        });
        foreach (var award in list)
        {
            if (award.itemNum <= bound) continue;
            capped++;
            over += award.itemNum - bound;
            award.itemNum = (int)bound;
        }
        if (foreign == 0 && empty == 0 && merged == 0 && capped == 0) return null;
        return "held awards the idle posts cannot roll: " + foreign + " of an unknown kind or item and " + empty + " of no count, set aside; "
               + merged + " repeating an item, merged; " + capped + " above the " + bound + " the idle cap's rolls can give, " + over + " set aside";
    }

    // Kind 1 an item of the item table, kind 2 a piece of equipment; while no table is loaded the item cannot be checked.
    private static bool CanBeRolled(IdleAwardInfo award) => award.itemType switch
    {
        1 => Config.Item.itemData.Count == 0 || Config.Item.HasData(award.itemID),
        2 => Config.equipmentBasic.itemData.Count == 0 || Config.equipmentBasic.HasData(award.itemID),
        _ => false,
    };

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
            if (pending != null) pending.itemNum = Saturated((long)pending.itemNum + prize.ItemNum);
            else if (prize.ItemNum > 0) list.Add(new IdleAwardInfo(kind, prize.ItemID, prize.ItemNum, prize.ItemLevel));
        }
    }

    /// <summary>
    /// Grants every pending award in one pass: currencies and stamina through their own operations,
    /// the materials into their stacks with one store, and every piece of equipment (each a new item at
    /// level 1) with one store; then empties and stores the list.
    /// </summary>
    public static void GetAllIdleAwardInfo()
    {
        var list = GetIdleAwardList();
        var equipment = new List<EquipBaseInfo>();
        var materials = false;
        foreach (var award in list.ToArray())
        {
            switch (award.itemType)
            {
                case 1 when Config.Item.GetData(award.itemID)?.ItemType == T_Item.ITEMTYPE.MATERIAL:
                    materials |= ApplyMaterial(award.itemID, award.itemNum);
                    break;
                case 1: AddGoodsInfo(award.itemID, award.itemNum); break;
                case 2:
                    for (var i = 0; i < award.itemNum; i++) equipment.Add(new EquipBaseInfo(0, award.itemID));
                    break;
            }
        }
        if (materials)
        {
            UpdateGoodsInfoEvents();
            SaveGoodsInfo();
        }
        if (equipment.Count > 0) AddMultitermEquipInfo(equipment);
        list.Clear();
        SaveIdleAwardInfo();
    }

    public static void SaveIdleAwardInfo()
    {
        var text = ProfileJson.Write(GetIdleAwardList());
        if (idleAwardDamage.ShouldWrite(text)) StoreText(IdleAwardKey, text);
    }
}
