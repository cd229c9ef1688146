using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Run;

/// <summary>
/// The counters of the run in progress: the angel and devil event counters with the play mode they lead
/// to, the kill and event counters, the play time and the row of the hero's run level. Owned by the run
/// manager, one for the whole game.
/// </summary>
public sealed class MainGameData
{
    /// <summary>Passives the angel and devil events give: one step, the full path.</summary>
    public const int AngelStepPassive = 10035, AngelFullPassive = 10036, DevilStepPassive = 10037, DevilFullPassive = 10038;

    public int rescueEventMode;
    public int killEventMode;
    public MainGameMgr? main;
    public GamePlayMode currGamePlayMode = GamePlayMode.Normal;
    public T_exp? currExpCfg;
    public int killBossTop;
    public int killMonsterTop;
    public int TriggerEventTop;
    public int playTime;

    private static int AngelCap => Config.GetConfigValue(ConfigIds.AngelModeCount, 0);
    private static int DevilCap => Config.GetConfigValue(ConfigIds.DevilModeCount, 0);

    /// <summary>An accepted angel (1) or devil (any other type) event.</summary>
    public void AddEventPkMode(int type)
    {
        var hero = main?.Player;
        if (type == 1)
        {
            rescueEventMode++;
            if (rescueEventMode > AngelCap) rescueEventMode = AngelCap;
            else
            {
                killEventMode = Math.Max(killEventMode - 1, 0);
                MainFightCtrl.Instance.SetPkMode(1, rescueEventMode);
                hero?.skillPassiveMgr?.RemovePasssiveSkill(DevilStepPassive);
                hero?.AddPassiveSkill(AngelStepPassive);
                if (rescueEventMode == AngelCap) hero?.AddPassiveSkill(AngelFullPassive);
            }
        }
        else
        {
            killEventMode++;
            if (killEventMode > DevilCap) killEventMode = DevilCap;
            else
            {
                rescueEventMode = Math.Max(rescueEventMode - 1, 0);
                MainFightCtrl.Instance.SetPkMode(type, killEventMode);
                hero?.skillPassiveMgr?.RemovePasssiveSkill(AngelStepPassive);
                hero?.AddPassiveSkill(DevilStepPassive);
                if (killEventMode == DevilCap) hero?.AddPassiveSkill(DevilFullPassive);
            }
        }
        CheckPlayMode();
        PlayerSaveData.Instance.AutoSetContinueEvent(rescueEventMode, killEventMode, currGamePlayMode);
        MainFightCtrl.Instance.ShowAngelOrDeiveMode(currGamePlayMode, killEventMode, rescueEventMode);
    }

    public void CheckPlayMode()
    {
        if (rescueEventMode == AngelCap) currGamePlayMode = GamePlayMode.Angle;
        else if (killEventMode == DevilCap) currGamePlayMode = GamePlayMode.Devil;
        else currGamePlayMode = GamePlayMode.Normal;
    }

    /// <summary>Whether the angel (1) or devil (other) path is full.</summary>
    public bool CheckEventPkModeActive(int type) => type == 1 ? rescueEventMode == AngelCap : killEventMode == DevilCap;

    public void SetExp(int level) => currExpCfg = Config.exp.GetData(level);

    public static bool CheckFinisHas(int[]? ids, int id) => ids != null && Array.IndexOf(ids, id) >= 0;

    /// <summary>The achievements listed in <paramref name="ids"/> that this run has met, in value order.</summary>
    public List<FINISH_REWARD> CheckFinishChapterRewar(int[]? ids)
    {
        var boss3 = Config.GetConfigValue(ConfigIds.AchievementBossKills3, int.MaxValue);
        var met = new List<FINISH_REWARD>();
        foreach (var kind in Enum.GetValues<FINISH_REWARD>())
            if (Holds(kind, boss3) && CheckFinisHas(ids, (int)kind)) met.Add(kind);
        Loger.Log("=====通过时间====" + playTime + " 完成成就:" + met.Count + "  杀Boss:" + killBossTop + "   杀敌:" + killMonsterTop + "  事件激活:" + TriggerEventTop);
        return met;
    }

    // Every kind has its condition: a kind added to the enumeration without one fails the build here (the
    // switch is not exhaustive); GetValues gives only members.
#pragma warning disable CS8524
    private bool Holds(FINISH_REWARD kind, int boss3) => kind switch
    {
        FINISH_REWARD.KILL_1_BOSS => killBossTop >= Config.GetConfigValue(ConfigIds.AchievementBossKills1, int.MaxValue),
        FINISH_REWARD.KILL_100_MONSTER => killMonsterTop >= Config.GetConfigValue(ConfigIds.AchievementMonsterKills, int.MaxValue),
        FINISH_REWARD.RUN_10_EVENT => TriggerEventTop >= Config.GetConfigValue(ConfigIds.AchievementEvents, int.MaxValue),
        FINISH_REWARD.KILL_3_BOSS => killBossTop >= boss3,
        FINISH_REWARD.OUT_10_MINUTE => playTime > 0 && playTime <= Config.GetConfigValue(ConfigIds.AchievementPlayTimeLimit, 0),
        FINISH_REWARD.ENTER_FIGHT => true,
        // The two-boss achievement counts against the same threshold as the three-boss one; its caption says so.
        FINISH_REWARD.KILL_2_BOSS => killBossTop >= boss3,
    };
#pragma warning restore CS8524

    /// <summary>The chest group the finished chapter pays for the achievements met, and those achievements.</summary>
    public (int reward, List<FINISH_REWARD> met) GetFinishChapterReward()
    {
        var chapter = GameMapCtrl.Instance.selChapterCfg;
        var met = CheckFinishChapterRewar(chapter?.Finish_reward_function);
        var list = chapter?.Finish_reward_list ?? Array.Empty<int>();
        var index = met.Count >= 1 ? met.Count - 1 : 0;
        var reward = index < list.Length ? list[index] : list.Length > 0 ? list[^1] : 0;
        return (reward, met);
    }

    /// <summary>Zeroes the event and kill counters and the mode; the play time is kept.</summary>
    public void Clear()
    {
        rescueEventMode = 0;
        killEventMode = 0;
        killBossTop = 0;
        killMonsterTop = 0;
        TriggerEventTop = 0;
        currGamePlayMode = GamePlayMode.Normal;
    }

    public void SetMain(MainGameMgr mgr) => main = mgr;
}
