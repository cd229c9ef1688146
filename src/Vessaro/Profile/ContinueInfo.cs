using Vessaro.Run;

namespace Vessaro.Profile;

/// <summary>The run in progress, kept so it can be resumed at the start of its depth after a restart.</summary>
public sealed class ContinueInfo
{
    public int Hp { get; set; }
    public int Exp { get; set; }
    public int Chapter { get; set; } = 1;
    public int Depth { get; set; } = 1;
    public int IsContinue { get; set; }
    public int Level { get; set; } = 1;
    public List<int> PassSkillList { get; set; } = new();
    public int rescueEventMode { get; set; }
    public int killEventMode { get; set; }
    public int killBossTop { get; set; }
    public int killMonsterTop { get; set; }
    public int TriggerEventTop { get; set; }
    public int resurrectTime { get; set; }
    public GamePlayMode currGamePlayMode { get; set; } = GamePlayMode.Normal;
    public int playtime { get; set; }
    public List<MapStruct> MapStruct { get; set; } = new();
}
