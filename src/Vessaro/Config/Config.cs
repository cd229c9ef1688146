using System.Collections;
using Vessaro.Engine;

namespace Vessaro;

/// <summary>
/// Holds every loaded table's manager and loads them at start-up, one table after another,
/// in a fixed order. Until the load reaches a table its field holds an empty manager, so an
/// early lookup misses with a log instead of failing on null.
/// </summary>
public sealed class Config : Component
{
    public static T_UIItemMgr UIItem = new();
    public static T_gameSoundMgr gameSound = new();
    public static T_BulletEffectMgr BulletEffect = new();
    public static T_Role_InfoMgr Role_Info = new();
    public static T_BuffMgr Buff = new();
    public static T_actionMgr action = new();
    public static T_EffectMgr Effect = new();
    public static T_mapChapterMgr mapChapter = new();
    public static T_mapEventMgr mapEvent = new();
    public static T_mapMonsterMgr mapMonster = new();
    public static T_mapMonsterGroupMgr mapMonsterGroup = new();
    public static T_ChapterMgr Chapter = new();
    public static T_skilldataMgr skilldata = new();
    public static T_skillpassiveMgr skillpassive = new();
    public static T_expMgr exp = new();
    public static T_awardMgr award = new();
    public static T_equipmentExtractMgr equipmentExtract = new();
    public static T_droplistMgr droplist = new();
    public static T_teleportroomMgr teleportroom = new();
    public static T_chestMgr chest = new();
    public static T_equipmentBasicMgr equipmentBasic = new();
    public static T_ItemMgr Item = new();
    public static T_event_circleMgr event_circle = new();
    public static T_equipmentUpgradeMgr equipmentUpgrade = new();
    public static T_AttributeMgr Attribute = new();
    public static T_eventMapMgr eventMap = new();
    public static T_configMgr config = new();
    public static T_shopgoodsMgr shopgoods = new();
    public static T_idleMgr idle = new();
    public static T_idle_unlockMgr idle_unlock = new();
    public static T_tipsMgr tips = new();
    public static T_skillListMgr skillList = new();
    public static T_skillpassivelistMgr skillpassivelist = new();
    public static T_fixedMapMgr fixedMap = new();
    public static T_mapboxMgr mapbox = new();
    public static T_pushMgr push = new();
    public static T_guideMgr guide = new();

    /// <summary>
    /// The stepwise load of all 37 tables; the start-up routine runs it with StartCoroutine and
    /// waits for it. Each table's routine yields at least once, and one frame follows the last.
    /// </summary>
    public static IEnumerator InitConfig()
    {
        UIItem = new T_UIItemMgr();
        yield return UIItem.ReadConfig();
        gameSound = new T_gameSoundMgr();
        yield return gameSound.ReadConfig();
        BulletEffect = new T_BulletEffectMgr();
        yield return BulletEffect.ReadConfig();
        Role_Info = new T_Role_InfoMgr();
        yield return Role_Info.ReadConfig();
        Buff = new T_BuffMgr();
        yield return Buff.ReadConfig();
        action = new T_actionMgr();
        yield return action.ReadConfig();
        Effect = new T_EffectMgr();
        yield return Effect.ReadConfig();
        mapChapter = new T_mapChapterMgr();
        yield return mapChapter.ReadConfig();
        mapEvent = new T_mapEventMgr();
        yield return mapEvent.ReadConfig();
        mapMonster = new T_mapMonsterMgr();
        yield return mapMonster.ReadConfig();
        mapMonsterGroup = new T_mapMonsterGroupMgr();
        yield return mapMonsterGroup.ReadConfig();
        Chapter = new T_ChapterMgr();
        yield return Chapter.ReadConfig();
        skilldata = new T_skilldataMgr();
        yield return skilldata.ReadConfig();
        skillpassive = new T_skillpassiveMgr();
        yield return skillpassive.ReadConfig();
        exp = new T_expMgr();
        yield return exp.ReadConfig();
        award = new T_awardMgr();
        yield return award.ReadConfig();
        equipmentExtract = new T_equipmentExtractMgr();
        yield return equipmentExtract.ReadConfig();
        droplist = new T_droplistMgr();
        yield return droplist.ReadConfig();
        teleportroom = new T_teleportroomMgr();
        yield return teleportroom.ReadConfig();
        chest = new T_chestMgr();
        yield return chest.ReadConfig();
        equipmentBasic = new T_equipmentBasicMgr();
        yield return equipmentBasic.ReadConfig();
        Item = new T_ItemMgr();
        yield return Item.ReadConfig();
        event_circle = new T_event_circleMgr();
        yield return event_circle.ReadConfig();
        equipmentUpgrade = new T_equipmentUpgradeMgr();
        yield return equipmentUpgrade.ReadConfig();
        Attribute = new T_AttributeMgr();
        yield return Attribute.ReadConfig();
        eventMap = new T_eventMapMgr();
        yield return eventMap.ReadConfig();
        config = new T_configMgr();
        yield return config.ReadConfig();
        shopgoods = new T_shopgoodsMgr();
        yield return shopgoods.ReadConfig();
        idle = new T_idleMgr();
        yield return idle.ReadConfig();
        idle_unlock = new T_idle_unlockMgr();
        yield return idle_unlock.ReadConfig();
        tips = new T_tipsMgr();
        yield return tips.ReadConfig();
        skillList = new T_skillListMgr();
        yield return skillList.ReadConfig();
        skillpassivelist = new T_skillpassivelistMgr();
        yield return skillpassivelist.ReadConfig();
        fixedMap = new T_fixedMapMgr();
        yield return fixedMap.ReadConfig();
        mapbox = new T_mapboxMgr();
        yield return mapbox.ReadConfig();
        push = new T_pushMgr();
        yield return push.ReadConfig();
        guide = new T_guideMgr();
        yield return guide.ReadConfig();
        yield return null;
    }

    /// <summary>Runs <see cref="InitConfig"/> to its end at once (tools, tests, benchmarks).</summary>
    public static void LoadAllNow() => RoutineRunner.RunToEnd(InitConfig());

    /// <summary>
    /// A tuning value of <c>T_config</c> for readers that must not fail: the row's <c>Value</c>,
    /// or <paramref name="fallback"/> after the miss log when the row (or the table) is absent.
    /// </summary>
    public static int GetConfigValue(int uid, int fallback)
    {
        var row = config.GetData(uid);
        return row != null ? row.Value : fallback;
    }

    /// <summary>The managers of the loaded tables, in load order.</summary>
    public static IEnumerable<ITableMgr> LoadedManagers()
    {
        foreach (var table in TableCatalog.Loaded)
            yield return (ITableMgr)typeof(Config).GetField(table.ConfigField!)!.GetValue(null)!;
    }

    /// <summary>Fills the manager fields from table files in memory (the content builder's check).</summary>
    public static void LoadFromBytes(Func<TableInfo, byte[]?> source)
    {
        foreach (var table in TableCatalog.Loaded)
        {
            var mgr = table.CreateManager();
            var bytes = source(table);
            if (bytes == null) Loger.Error(table.Name + " has no table file");
            mgr.ReadBytes(bytes ?? Array.Empty<byte>(), table.RelativePath);
            typeof(Config).GetField(table.ConfigField!)!.SetValue(null, mgr);
        }
    }
}
