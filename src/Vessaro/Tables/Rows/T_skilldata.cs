/*
 * Declares the skilldata rows, one per Id, the later of two equal ids winning with an error
 * logged. The build generates the reader and writer from these fields, so inserting, moving or
 * retyping one changes the layout that existing files must match.
 */
namespace Vessaro.Tables;

[Table(13, "skilldata")]
public sealed partial class T_skilldata : ByteBase
{
    [TableKey] public int Id;
    public string Name = string.Empty;
    public string Desc = string.Empty;
    public int Index_passive_id;
    /// <summary>
    /// A float column among int ones; the declared type decides how the generated reader decodes
    /// it, so int and float are not interchangeable here.
    /// </summary>
    public float Skill_cd;
    public float Skill_clips_cd;
    public float HurtRDW;
    public int BulletId;
    public int Ready_id;
    public int Action_id;
    public float Action_time;
    public int LaserLine;
    public int AttackLock;
    public int Skill_combo;
    public int Skill_clips;
    public float Skill_ready;
    public float Skill_stun;
    public float Skill_stun_walk;
    public int SkillAimType;
    public int SpecialSkill;
    public int Bullettype;
    /// <summary>
    /// Elements stay as text after loading, so code that uses them must parse them and handle an
    /// empty array.
    /// </summary>
    public string[] Bulletparameter = Array.Empty<string>();
    public int Continuous;
    public float ContinuousCD;
    public int FlySkillid;
    public float FlySkillcd;
    public string[] Summon_monster_group = Array.Empty<string>();
    public int EffectId;
    public int HitEffect;
    public float CollideDis;
    public int[] HitBuffid = Array.Empty<int>();
    public int[] HitBuffidself = Array.Empty<int>();
    public int HitbulletID;
    public int Killbuffid;
    public int KillbulletID;
    public int User_type;
    public float ContinueTime;
    public int[] ChargeSkill = Array.Empty<int>();
    public int[] Chargeeffect = Array.Empty<int>();
    public int Skill_MagicReduce;
    public int SkillAttr;
    public int Skill_type;
    /// <summary>
    /// An int rather than a bool, as are the next three, so the type also admits values other than
    /// 0 and 1.
    /// </summary>
    public int IsReflect;
    public int IsPenetrate;
    public int IsTrace;
    public int IsFly;
    public float FlashDis;
    public float RepelDis;
    public int FixedHp;
    public string Icon = string.Empty;
    public string Skill_desc = string.Empty;
    public string Skill_image = string.Empty;
}
