namespace Vessaro.Run;

/// <summary>
/// Chapter achievements, the values of <c>T_Chapter.Finish_reward_function</c>, and the one list of them: a member
/// added here fails the build until its condition (<c>MainGameData.Holds</c>) and its caption
/// (<c>LevelFinishHints.Caption</c>) are written, and the content check takes the values a chapter may list from here.
/// </summary>
public enum FINISH_REWARD
{
    KILL_1_BOSS = 1,
    KILL_100_MONSTER = 2,
    RUN_10_EVENT = 3,
    KILL_3_BOSS = 4,
    OUT_10_MINUTE = 5,
    ENTER_FIGHT = 6,
    KILL_2_BOSS = 7,
}
