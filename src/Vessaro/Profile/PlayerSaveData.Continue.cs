using Vessaro.Core;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Profile;

public sealed partial class PlayerSaveData
{
    private const string ContinueKey = "continue";

    private ContinueInfo _continueInfo = new();
    private string? continueReported;

    /// <summary>
    /// The continue record: read again from the store on every access while the key exists. A record
    /// that cannot be read, or that names a chapter, depth, room cell or passive the tables do not
    /// have, is logged and given back closed, so start-up offers no run it cannot build; the stored
    /// text stays until the next run writes the record.
    /// </summary>
    public ContinueInfo continueInfo
    {
        get
        {
            var store = Store;
            if (!store.HasKey(ContinueKey)) return _continueInfo;
            var text = StoredText(ContinueKey);
            _continueInfo = ReadContinue(text);
            return _continueInfo;
        }
        set => _continueInfo = value;
    }

    private ContinueInfo ReadContinue(string text)
    {
        var report = !string.Equals(continueReported, text, StringComparison.Ordinal);
        ContinueInfo? record = null;
        try
        {
            record = System.Text.Json.JsonSerializer.Deserialize<ContinueInfo>(text, ProfileJson.Options);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException)
        {
            if (report) Loger.Error("====continue record not readable, treated as closed: " + e.Message + " | " + text);
            DamagedSave.Add(ContinueKey);
        }
        if (record == null)
        {
            continueReported = text;
            return new ContinueInfo();
        }
        record.PassSkillList ??= new List<int>();
        record.MapStruct ??= new List<MapStruct>();
        if (record.IsContinue != 0)
        {
            var problem = ContinueProblem(record);
            if (problem != null)
            {
                if (report) Loger.Error("====continue record cannot be resumed (" + problem + "), treated as closed: " + text);
                record.IsContinue = 0;
                continueReported = text;
            }
            else if (MendContinue(record) is { } mended)
            {
                if (report) ReportDamage(ContinueKey, "held numbers a run cannot reach (" + mended + "); the run is still offered with them mended: " + ProfileJson.Cut(text));
                else DamagedSave.Add(ContinueKey);
                continueReported = text;
            }
        }
        return record;
    }

    /// <summary>Brings the counts of a resumable record within what a run can reach; what was mended, or null.</summary>
    private static string? MendContinue(ContinueInfo r)
    {
        var mended = new List<string>();
        int Mend(string name, int value, int lo, int hi)
        {
            if (value >= lo && value <= hi) return value;
            mended.Add(name + " " + value);
            return Math.Clamp(value, lo, hi);
        }
        var revives = Cfg(ConfigIds.RevivesPerRun);
        r.Hp = Mend("Hp", r.Hp, 0, int.MaxValue);
        r.Exp = Mend("Exp", r.Exp, 0, int.MaxValue);
        r.killBossTop = Mend("killBossTop", r.killBossTop, 0, int.MaxValue);
        r.killMonsterTop = Mend("killMonsterTop", r.killMonsterTop, 0, int.MaxValue);
        r.TriggerEventTop = Mend("TriggerEventTop", r.TriggerEventTop, 0, int.MaxValue);
        r.resurrectTime = Mend("resurrectTime", r.resurrectTime, 0, revives > 0 ? revives : int.MaxValue);
        r.playtime = Mend("playtime", r.playtime, 0, int.MaxValue);
        r.rescueEventMode = Mend("rescueEventMode", r.rescueEventMode, 0, int.MaxValue);
        r.killEventMode = Mend("killEventMode", r.killEventMode, 0, int.MaxValue);
        return mended.Count == 0 ? null : string.Join(", ", mended);
    }

    private static string? ContinueProblem(ContinueInfo record)
    {
        var chapter = Config.Chapter.itemData.GetValueOrDefault(record.Chapter);
        if (chapter == null) return "no chapter " + record.Chapter;
        if (record.Depth < 1 || record.Depth > chapter.Deepth_max) return "depth " + record.Depth + " outside 1.." + chapter.Deepth_max;
        // A run starts at level 0, so a record saved before the first level-up holds 0.
        if (record.Level < 0) return "level " + record.Level;
        var cells = record.MapStruct;
        if (cells.Count == 0) return "no rooms";
        var seen = new HashSet<int>();
        int born = 0, end = 0;
        foreach (var cell in cells)
        {
            if (cell == null) return "a missing room";
            if (cell.pos < 0 || cell.pos > 15 || !seen.Add(cell.pos)) return "room cell " + cell.pos;
            if (!Enum.IsDefined(cell.type)) return "room kind " + (int)cell.type;
            if (cell.type == MapType.born) born++;
            if (cell.type == MapType.end) end++;
        }
        if (born != 1 || end != 1) return born + " born and " + end + " end rooms";
        if (!Enum.IsDefined(record.currGamePlayMode)) return "mode " + (int)record.currGamePlayMode;
        foreach (var id in record.PassSkillList)
            if (!Config.skillpassive.HasData(id)) return "no passive " + id;
        return null;
    }

    public void SaveContinue() => StoreText(ContinueKey, ProfileJson.Write(_continueInfo));

    /// <summary>
    /// Opens or refreshes the record when a depth is built or the run moves on. Opening a closed
    /// record starts a new run, whose kill and event counters start from zero.
    /// </summary>
    public void AutoSetContinueDepth(List<PassiveSkillItem> list, int exp, int depth, int chapter, int hp, int level, int playtime)
    {
        var c = _continueInfo;
        if (c.IsContinue == 0)
        {
            c.killBossTop = 0;
            c.killMonsterTop = 0;
            c.TriggerEventTop = 0;
            c.rescueEventMode = 0;
            c.killEventMode = 0;
            c.currGamePlayMode = GamePlayMode.Normal;
        }
        c.IsContinue = 1;
        c.Hp = hp;
        c.Exp = exp;
        c.Depth = depth;
        c.Chapter = chapter;
        c.Level = level;
        c.PassSkillList ??= new List<int>();
        c.PassSkillList.Clear();
        c.MapStruct = GameMapCtrl.Instance.GetMapStruct();
        c.playtime = playtime;
        if (list != null)
            foreach (var item in list)
                if (item != null) c.PassSkillList.Add(item.id);
        SaveContinue();
    }

    public void AutoSetContinueEvent(int rescueEventMode, int killEventMode, GamePlayMode currGamePlayMode)
    {
        _continueInfo.rescueEventMode = rescueEventMode;
        _continueInfo.killEventMode = killEventMode;
        _continueInfo.currGamePlayMode = currGamePlayMode;
        SaveContinue();
    }

    public void SaveTriggerEventTop(int count)
    {
        _continueInfo.TriggerEventTop = count;
        SaveContinue();
    }

    public void SaveResurrectTime(int count)
    {
        _continueInfo.resurrectTime = count;
        SaveContinue();
    }

    public void SaveKill(int killBoss, int killMonster)
    {
        _continueInfo.killBossTop = killBoss;
        _continueInfo.killMonsterTop = killMonster;
        SaveContinue();
    }

    public void EndSetContinueGame()
    {
        _continueInfo.IsContinue = 0;
        _continueInfo.rescueEventMode = 0;
        _continueInfo.killEventMode = 0;
        _continueInfo.currGamePlayMode = GamePlayMode.Normal;
        SaveContinue();
    }

    public void SetContinueGameStart(int Hp)
    {
        _continueInfo.IsContinue = 1;
        _continueInfo.Exp = 0;
        _continueInfo.Depth = 1;
        _continueInfo.Hp = Hp;
        _continueInfo.Chapter = 1;
        _continueInfo.Level = 1;
        _continueInfo.rescueEventMode = 0;
        _continueInfo.killEventMode = 0;
        _continueInfo.currGamePlayMode = GamePlayMode.Normal;
        SaveContinue();
    }
}
