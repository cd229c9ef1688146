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
    private string? layoutChecked;
    private string? layoutProblem;

    /// <summary>Why the floor could not build and finish a saved run's layout (null: it can); assigned by the composition root.</summary>
    public static Func<ContinueInfo, string?>? savedLayoutProblem;

    /// <summary>
    /// The continue record: read again from the store on every access while the key exists. A record is
    /// offered only when the run then plays on: one that cannot be read (no JSON, a key twice, a value of
    /// the wrong kind), that names what the tables or the player's progress do not have (a chapter not
    /// present or not unlocked, a depth outside the chapter, a passive), a hero with no HP left, or a
    /// layout the floor cannot build and finish (a room layer it never gives among them), is given back
    /// closed and named as damaged, and what it held is logged; the stored text stays until the next run
    /// writes the record. Numbers written in another form are read as the settings store reads them;
    /// counts a run cannot reach are mended, and an open mark other than 1 reads as 1.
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

    /// <summary>
    /// The longest record a run can save, in characters, with room to spare: 16 rooms of about 110 and the
    /// run's passives (one a pick) come to a few KB; a longer text is damage and is not parsed.
    /// </summary>
    public const int MostContinueChars = 64 * 1024;

    private ContinueInfo ReadContinue(string text)
    {
        var report = !string.Equals(continueReported, text, StringComparison.Ordinal);
        continueReported = text;
        if (text.Length > MostContinueChars)
        {
            if (report) Loger.Error("====continue record of " + text.Length.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)
                                    + " characters, longer than any run saves (" + MostContinueChars / 1024 + " KiB), treated as closed: " + ProfileJson.Cut(text));
            DamagedSave.Add(ContinueKey);
            return new ContinueInfo();
        }
        ContinueInfo? record = null;
        var readAs = new List<string>();
        try
        {
            record = ProfileJson.ReadNumbers<ContinueInfo>(text, readAs);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            if (report) Loger.Error("====continue record not readable, treated as closed: " + e.Message + " | " + text);
            DamagedSave.Add(ContinueKey);
        }
        if (record == null) return new ContinueInfo();
        if (report && readAs.Count > 0) Loger.Warn("====continue record: " + string.Join("; ", readAs) + "====");
        record.PassSkillList ??= new List<int>();
        record.MapStruct ??= new List<MapStruct>();
        if (record.IsContinue == 0) return record;
        var problem = ContinueProblem(record) ?? LayoutProblem(record, text);
        if (problem != null)
        {
            ReportDamage(ContinueKey, "record cannot be resumed (" + problem + "), treated as closed and not offered; it held: " + text);
            record.IsContinue = 0;
        }
        else if (MendContinue(record) is { } mended)
            ReportDamage(ContinueKey, "held numbers a run cannot reach (" + mended + "); the run is still offered with them mended: " + ProfileJson.Cut(text));
        return record;
    }

    // The floor's check loads room templates: once per stored text.
    private string? LayoutProblem(ContinueInfo record, string text)
    {
        if (savedLayoutProblem == null) return null;
        if (!string.Equals(layoutChecked, text, StringComparison.Ordinal))
        {
            layoutProblem = savedLayoutProblem(record);
            layoutChecked = text;
        }
        return layoutProblem;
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
        var levels = Cfg(ConfigIds.MaxRunLevel);
        r.IsContinue = Mend("IsContinue", r.IsContinue, 1, 1);
        r.Exp = Mend("Exp", r.Exp, 0, int.MaxValue);
        // A run starts at level 0, so a record saved before the first level-up holds 0.
        r.Level = Mend("Level", r.Level, 0, levels > 0 ? levels : int.MaxValue);
        r.killBossTop = Mend("killBossTop", r.killBossTop, 0, int.MaxValue);
        r.killMonsterTop = Mend("killMonsterTop", r.killMonsterTop, 0, int.MaxValue);
        r.TriggerEventTop = Mend("TriggerEventTop", r.TriggerEventTop, 0, int.MaxValue);
        r.resurrectTime = Mend("resurrectTime", r.resurrectTime, 0, revives > 0 ? revives : int.MaxValue);
        r.playtime = Mend("playtime", r.playtime, 0, int.MaxValue);
        r.rescueEventMode = Mend("rescueEventMode", r.rescueEventMode, 0, int.MaxValue);
        r.killEventMode = Mend("killEventMode", r.killEventMode, 0, int.MaxValue);
        return mended.Count == 0 ? null : string.Join(", ", mended);
    }

    private string? ContinueProblem(ContinueInfo record)
    {
        var chapter = Config.Chapter.itemData.GetValueOrDefault(record.Chapter);
        if (chapter == null) return "no chapter " + record.Chapter;
        if (record.Chapter > unlockChapter) return "chapter " + record.Chapter + " is not unlocked (progress reaches chapter " + unlockChapter + ")";
        if (record.Depth < 1 || record.Depth > chapter.Deepth_max) return "depth " + record.Depth + " outside 1.." + chapter.Deepth_max;
        // The hero's maximum is known only once the run's passives are back on it, which brings the HP within it.
        if (record.Hp <= 0) return "HP " + record.Hp + ": the hero is dead";
        var cells = record.MapStruct;
        if (cells.Count == 0) return "no rooms";
        var seen = new HashSet<int>();
        int born = 0, end = 0;
        foreach (var cell in cells)
        {
            if (cell == null) return "a missing room";
            if (cell.pos < 0 || cell.pos > 15 || !seen.Add(cell.pos)) return "room cell " + cell.pos;
            if (!Enum.IsDefined(cell.type)) return "room kind " + (int)cell.type;
            // The floor gives each room its distance layer from the born room, 1 to 4 (0 farther); the room's waves hang on it.
            if (cell.posType is < 0 or > 4) return "room layer " + cell.posType + " at cell " + cell.pos;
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
