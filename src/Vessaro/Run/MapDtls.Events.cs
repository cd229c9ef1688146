/*
 * Fills a room with interactive event objects and the rewards they offer. The kind comes from a
 * weighted draw, the first-room setting or the end event type; PlaceEventObject then takes the
 * template from the pool, and SetUp hands the kind and table row to its collision component. For
 * rewards drawn from an event list, GetSelEventMapData picks at most one row for each of three
 * orders and stores the results in luckEventMapData. mapEventObj holds the placed objects until
 * ReSetEventObj returns them. Anchors are read from Borns, so ShowEventBoth has to run before
 * anything is placed at one.
 */
using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.Run;

// Event objects and their offers: the event room's weighted pick, the born room's first-room event, the
// end room's event, the rest room's props and the devil and angel swap.
public sealed partial class MapDtls
{
    public const int EventAnchorKey = 1;

    // By event kind (LuckMapEvent), from Altar on.
    private static readonly string[] EventLogNames = { "祭坛房", "经验房", "轮盘房", "恶魔房", "天使房", "挑战房", "休息室", "吸血鬼房", "", "" };

    /// <summary>The event anchors: the group's children, hidden, under key 1 of <see cref="Borns"/>.</summary>
    public void ShowEventBoth(GameObject? group)
    {
        // The whole dictionary is replaced, so lists under other keys are dropped too. A null
        // group still leaves an empty list under the key.
        Borns = new Dictionary<int, List<Transform>>();
        var list = new List<Transform>();
        if (group != null)
            foreach (var child in group.transform.Children)
            {
                // The children serve only as positions, which can still be read while they are
                // inactive.
                child.gameObject.SetActive(false);
                list.Add(child);
            }
        Borns[EventAnchorKey] = list;
    }

    /// <summary>
    /// Index 0 is the main event's place and 1 to 3 belong to the rest props. An index without an
    /// anchor gives null, and PlaceEventObject then falls back to the room's own position.
    /// </summary>
    private Transform? EventAnchor(int i) =>
        Borns.TryGetValue(EventAnchorKey, out var list) && i >= 0 && i < list.Count ? list[i] : null;

    /// <summary>This depth's T_mapEvent row (chapter 0 or less: the run's chapter).</summary>
    public T_mapEvent? GetEvent(int chapter)
    {
        // The run's chapter comes from the selected chapter row, then from the room's map row,
        // then 0.
        var runChapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? selMapCfg?.Chapter ?? 0;
        if (chapter <= 0) chapter = runChapter;
        var rows = Config.mapEvent.GetData(chapter);
        if (rows != null)
            foreach (var r in rows)
                if (r.Depth == depth) return r;
        Loger.Error(Id + "==对应的事件===" + runChapter);
        return null;
    }

    /// <summary>One id of a list: uniformly among two or more, the only one of one, 0 of none.</summary>
    public static int GetLuackEvnet(int[]? ids) => ids == null || ids.Length == 0 ? 0 : ids.Length == 1 ? ids[0] : ids[MyUtil.GetRandom(0, ids.Length)];

    /// <summary>
    /// The order is a contract: the drawn index becomes eventTypeId, is cast to LuckMapEvent,
    /// indexes EventLogNames and, plus one, numbers the template. Inserting or moving a weight
    /// shifts all of these together.
    /// </summary>
    private static int[] Weights(T_mapEvent r) => new[]
    {
        r.Altar_weight, r.Exp_weight, r.Roulette_weight, r.Devil_weight, r.Angle_weight,
        r.Challenge_weight, r.Rest_weight, r.Vampire_weight, r.Exp_weight_sp, r.Dementor_weight,
    };

    private static int[]? ListOf(T_mapEvent r, LuckMapEvent kind) => kind switch
    {
        LuckMapEvent.Altar => r.Event_list_0,
        LuckMapEvent.Exp => r.Event_list_exp,
        LuckMapEvent.Devil => r.Event_list_1,
        LuckMapEvent.Angle => r.Event_list_2,
        LuckMapEvent.Challenge => r.Event_list_3,
        LuckMapEvent.Rest => r.Event_list_4,
        LuckMapEvent.Vampire => r.Event_list_5,
        LuckMapEvent.ExpSp => r.Event_list_exp_sp,
        LuckMapEvent.Magic => r.Event_list_dementor,
        _ => null,
    };

    public string GetEventName() =>
        eventTypeId >= (int)LuckMapEvent.Altar && eventTypeId < EventLogNames.Length ? EventLogNames[eventTypeId] : string.Empty;

    /// <summary>The event room's activation: the kind by weight, its offers, its object and the rest props; false leaves the room not ready.</summary>
    private bool PlaceLuckyEvent()
    {
        if (mapdata?.isWin == true) return true;
        // Clearing first keeps a repeated activation from stacking a second set of objects on the
        // first.
        ReSetEventObj();
        var row = GetEvent(0);
        // Without a row for this depth the room counts as ready, just with no event in it.
        if (row == null) return true;
        eventTypeId = MyUtil.GetWeight(Weights(row));
        Loger.Log("=====随机结果=====" + GetEventName());
        // The roulette has no entry in ListOf, so looking one up would give 0 and end in the false
        // return below.
        if (eventTypeId != (int)LuckMapEvent.Roulette)
        {
            var listId = GetLuackEvnet(ListOf(row, (LuckMapEvent)eventTypeId));
            if (listId == 0) return false;
            GetSelEventMapData(listId);
        }
        if (eventTypeId == (int)LuckMapEvent.Rest) PlaceRestProps(row);
        // Index 2, for example, asks for "event3", the same template the born and end rooms name
        // directly for the roulette.
        var main = PlaceEventObject("event" + (eventTypeId + 1).ToString(CultureInfo.InvariantCulture), EventAnchor(0));
        if (main != null) SetUp(main, eventTypeId, row, 1, true);
        return true;
    }

    private void PlaceRestProps(T_mapEvent row)
    {
        // The last two arguments are the rest type and the anchor index, which need not match: the
        // donation is rest type 3 at anchor 1. Rest type 1 is the main object.
        AddRestEvent("phonograph", row, 2, 2);
        AddRestEvent("donation", row, 3, 1);
        AddRestEvent("toilet", row, 4, 3);
    }

    /// <summary>A pooled event template at an anchor of the room, listed for its tear-down.</summary>
    private GameObject? PlaceEventObject(string template, Transform? anchor)
    {
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.Prefab, template);
        if (go == null)
        {
            Loger.Error(Id + "====事件模板不存在: " + template);
            return null;
        }
        go.transform.SetParent(transform, true);
        go.transform.position = anchor != null ? anchor.position : transform.position;
        // Listing the object here is what lets ReSetEventObj return it, even if SetUp later finds
        // no InteractObject.
        mapEventObj.Add(go);
        return go;
    }

    private MapEventCollision? SetUp(GameObject obj, int kind, T_mapEvent? row, int restType, bool showAd, int luckKey = 0)
    {
        var interact = obj.transform.Find("InteractObject");
        if (interact == null)
        {
            Loger.Error(Id + "====事件模板缺少 InteractObject: " + obj.name);
            return null;
        }
        var collision = MyUtil.GetGameObjMono<MapEventCollision>(interact.gameObject);
        collision.mainobj = obj;
        // Pooled objects can be reused, so this is written at each placement, going back to 0 when
        // the caller passes no key.
        collision.luckKey = luckKey;
        collision.SetOpenType(kind, row, this, restType, showAd);
        return collision;
    }

    public void AddRestEvent(string template, T_mapEvent row, int restType, int anchor)
    {
        var go = PlaceEventObject(template, EventAnchor(anchor));
        if (go != null) SetUp(go, eventTypeId, row, restType, false);
    }

    /// <summary>The born room's first-room event: a roulette, a rest room or a special experience event.</summary>
    public void CheckAddBothEvent(GameObject? eventNode)
    {
        ReSetEventObj();
        // The first number selects the event and 0 means none; the second is its parameter. With
        // {3, 12}, 12 is both the luck key and the event list id, while for case 1 it is only the
        // key and for case 2 only the list.
        var setting = telepcfg?.First_room_type ?? Array.Empty<int>();
        if (isWin || setting.Length == 0 || setting[0] == 0) return;
        if (eventNode == null)
        {
            Loger.Error(Id + "====没有找到 Event 出生点=====");
            return;
        }
        var param = setting.Length > 1 ? setting[1] : 0;
        var row = GetEvent(0);
        eventTypeId = 0;
        GameObject? obj;
        switch (setting[0])
        {
            case 1:
                eventTypeId = (int)LuckMapEvent.Roulette;
                obj = PlaceEventObject("event3", eventNode.transform);
                if (obj != null) SetUp(obj, eventTypeId, row, 1, false, param);
                break;
            case 2:
                eventTypeId = (int)LuckMapEvent.Rest;
                obj = PlaceEventObject("event7", eventNode.transform);
                // The rest props below look up anchors 1 to 3, so the anchors must be collected
                // first. The main object is parented to the room, not to this node, so it is not
                // hidden along with them.
                ShowEventBoth(eventNode);
                GetSelEventMapData(param);
                if (row != null) PlaceRestProps(row);
                if (obj != null) SetUp(obj, eventTypeId, row, 1, false);
                break;
            case 3:
                eventTypeId = (int)LuckMapEvent.ExpSp;
                obj = PlaceEventObject("event9", eventNode.transform);
                if (obj != null) SetUp(obj, eventTypeId, row, 1, false, param);
                GetSelEventMapData(param);
                break;
            default:
                Loger.Error(Id + "====找不到出生点事件房=====" + setting[0]);
                break;
        }
    }

    /// <summary>The end room's roulette (1) or reward event (3); accepting it opens the portal.</summary>
    private void PlaceEndEvent(int type)
    {
        var eventNode = transform.Find("Event");
        if (eventNode == null)
        {
            Loger.Error(type == 1 ? "=====幸运盘 秒缺少出生点====" : Id + "=====事件房 秒缺少出生点====");
            // With no event there is no choice to trigger EndLuckSelBack, so the room is marked
            // won right away. The same holds below when the object or its collision could not be
            // set up.
            isWin = true;
            return;
        }
        var row = GetEvent(0);
        GameObject? obj;
        MapEventCollision? collision;
        if (type == 1)
        {
            eventTypeId = (int)LuckMapEvent.Roulette;
            obj = PlaceEventObject("event3", eventNode);
            collision = obj == null ? null : SetUp(obj, eventTypeId, row, 1, false, GetEndEventValue(1));
        }
        else
        {
            eventTypeId = (int)LuckMapEvent.ExpSp;
            obj = PlaceEventObject("event9", eventNode);
            ShowEventBoth(eventNode.gameObject);
            GetSelEventMapData(GetEndEventValue(3));
            collision = obj == null ? null : SetUp(obj, eventTypeId, row, 1, false);
        }
        if (collision != null) collision.CallBackSelTrue = EndLuckSelBack;
        else isWin = true;
    }

    public void EndLuckSelBack(bool accepted)
    {
        // This runs as a callback from an event object's collision, and the reset then gives that
        // object back to the pool, so the caller should not rely on it afterwards.
        SetShowProtalevent();
        ReSetEventObj();
    }

    /// <summary>After the advert a devil object offers: the other kind takes its place with fresh offers.</summary>
    public void SetAdEvent(int kind)
    {
        var row = GetEvent(0);
        var obj = PlaceEventObject("event" + (kind + 1).ToString(CultureInfo.InvariantCulture), EventAnchor(0));
        // New draws overwrite only the orders they fill, so without this an order left empty would
        // keep the previous kind's offer.
        ClearLuckData();
        if (row != null)
        {
            var listId = GetLuackEvnet(kind == (int)LuckMapEvent.Angle ? row.Event_list_2 : row.Event_list_1);
            if (listId != 0) GetSelEventMapData(listId);
        }
        if (obj != null) SetUp(obj, kind, row, 1, false);
    }

    public void ReSetEventObj()
    {
        foreach (var obj in mapEventObj)
            if (SceneObject.IsAlive(obj)) GameObjectPool.instance.CollectObject(obj);
        // Collected objects may be handed out again, so keeping them listed would let a later
        // reset collect something already in use elsewhere.
        mapEventObj.Clear();
    }

    public void SetLuckMapData() => luckEventMapData ??= new Dictionary<int, LuckEventMapData>();

    public void ClearLuckData()
    {
        SetLuckMapData();
        luckEventMapData.Clear();
    }

    /// <summary>Draws the offers of orders 1 to 3 from an event list.</summary>
    public void GetSelEventMapData(int listId)
    {
        tempeventid = listId;
        // skillList only guards against repeats within one draw, so each draw starts with it
        // empty.
        skillList.Clear();
        var rows = Config.eventMap.GetData(listId);
        if (rows == null) return;
        for (var order = 1; order <= 3; order++)
        {
            var row = GetSelEventMap(rows, order);
            if (row != null) AddLuckEventMap(order, row);
        }
    }

    /// <summary>One offer row of an order, by weight among the rows that can still give something.</summary>
    public T_eventMap? GetSelEventMap(List<T_eventMap> rows, int order)
    {
        var mgr = MainGameMgr.instance;
        var candidates = new List<T_eventMap>();
        foreach (var r in rows)
        {
            // A negative skill id rules the row out, and 0 means no skill is involved, so the row
            // qualifies without a check.
            if (r.Event_reward_order != order || r.Event_reward_SKILLmagic_ID < 0) continue;
            if (r.Event_reward_SKILLmagic_ID == 0)
            {
                candidates.Add(r);
                continue;
            }
            // This is only a probe: -1 is logged as a list that was not found and 0 means nothing
            // can be drawn. The skill itself is drawn again in AddLuckEventMap, which also
            // excludes those already offered.
            var drawn = mgr.GetEventSkillFromList(r.Event_reward_SKILLmagic_ID);
            if (drawn == -1) Loger.Error(Id + "=====找不到指定超魔===" + r.Event_reward_SKILLmagic_ID);
            else if (drawn != 0) candidates.Add(r);
        }
        if (candidates.Count == 0) return null;
        // A lone candidate is taken whatever its weight.
        if (candidates.Count == 1) return candidates[0];
        return candidates[MyUtil.GetWeight(candidates.Select(c => c.Event_reward_weight).ToArray())];
    }

    /// <summary>Turns a row into the offer of its order; a skill offer never repeats a passive of this event.</summary>
    public void AddLuckEventMap(int order, T_eventMap row)
    {
        var data = new LuckEventMapData { type = row.Event_reward_type, itemId = row.Event_reward_item_type };
        var bounds = row.Event_reward_item_num;
        // Bounds {2, 5} give 2, 3 or 4, and {5, 3} give 5. With fewer than two bounds the count is
        // left as constructed.
        if (bounds.Length > 1)
            // Equal bounds give that number; otherwise a count from the first bound up to the second, excluded.
            data.rewardItemNum = bounds[1] > bounds[0] ? bounds[0] + MyUtil.Shared.Next(bounds[1] - bounds[0]) : bounds[0];
        if (data.type == T_eventMap.EVENT_REWARD_TYPE.SKILL)
        {
            var passive = MainGameMgr.instance.GetEventSkillFromList(row.Event_reward_SKILLmagic_ID, skillList);
            if (passive == 0)
            {
                Loger.Warn("策划表该id无多技能选择:" + row.Event_reward_SKILLmagic_ID);
                // Nothing is stored for this order when the passives already offered leave no
                // choice.
                return;
            }
            data.passSkillId = passive;
            skillList.Add(passive);
        }
        AddluckEventData(order, data);
    }

    public void AddluckEventData(int order, LuckEventMapData data)
    {
        SetLuckMapData();
        if (luckEventMapData.ContainsKey(order)) Loger.Log(Id + "====AddluckEventData 重复数据 index======" + order);
        luckEventMapData[order] = data;
    }

    /// <summary>Passive ids of a type and valid type the hero may still take, drawn without repeats.</summary>
    public int[] GetRandon(int passiveType, int validType, int count)
    {
        var mgr = MainGameMgr.instance;
        var ids = Config.skillpassive.itemData.Values
            .Where(r => r.Passive_type == passiveType && r.Valid_type == validType && mgr.CheckAllowAddPassive(r.Passive_type, r.PassiveID))
            .Select(r => r.PassiveID).ToList();
        // The draw is over positions in the filtered list, which are then mapped to passive ids.
        return MyUtil.RandomNoRepeat(count, 0, ids.Count).Select(i => ids[i]).ToArray();
    }
}
