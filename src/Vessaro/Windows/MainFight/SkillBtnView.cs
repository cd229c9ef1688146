using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// One of the fight HUD's three skill buttons: the skill of one worn equipment slot with its icon, a
/// cooldown mask and a badge (charges left, or the magic cost). Press, hold and release become casts
/// through the run manager by the skill's hold mode (<see cref="cdtype"/>): 0 press and release, 1 hold to
/// fire on a timer, 2 auto-fire, 3 held charge. Cooldowns run on the scaled clock.
/// </summary>
public class SkillBtnView : UIViewBase, ISkillSlot
{
    public const float AutoFireSeconds = 0.1f;
    public const float ChargeTickSeconds = 0.2f;
    public const float HoldSeconds = 0.3f;

    /// <summary>Casts a button's skill (skill, cast type, charges used); wired to the run manager's <c>SetAttack</c>.</summary>
    public static Action<T_skilldata?, int, int>? attack;

    [NonSerialized] public T_skilldata? skill;
    [NonSerialized] public int cdtype;
    [NonSerialized] public float clickTime = 3f;
    [NonSerialized] public float tempPb = 1f;
    [NonSerialized] public int skillUpGroupId;
    /// <summary>The badge number: the charges left when the skill has charges, else its magic cost.</summary>
    [NonSerialized] public int Skill_clips;
    [NonSerialized] public bool isOkAtk = true;
    [NonSerialized] public bool isLock;
    [NonSerialized] public bool isDisabled;
    [NonSerialized] public long ckTime;
    [NonSerialized] public long continueTime;
    [NonSerialized] public PlayerAction? actor;

    [NonSerialized] public Image? Skillicon;
    [NonSerialized] public Image? Mask;
    [NonSerialized] public GameObject? ClipsBg;
    [NonSerialized] public Text? Clips;

    [NonSerialized] private long cooldownTimer;
    [NonSerialized] private bool grey;
    // A fired button is grey under its cooldown ring until it may fire again, whatever the magic does meanwhile.
    [NonSerialized] private bool coolingGrey;

    public override void OnShow()
    {
        Skillicon = SwapImage("Skillicon");
        Mask = SwapImage("Mask");
        if (HasChild("ClipsBg"))
        {
            ClipsBg = SwapChild("ClipsBg");
            Clips = SwapText("ClipsBg/Clips");
        }
        var listener = EventTriggerListener.Get(gameObject)!;
        listener.onDown = OnStart;
        listener.onUp = OnOut;
        listener.onExit = OnExit;
    }

    public int GetSkillPassiveId => skillUpGroupId;

    public T_skilldata? GetSkill => skill;

    public void SetSkill(int skillid)
    {
        var row = Config.skilldata.GetData(skillid);
        if (row != null) SetSkill(row, false);
    }

    public void SetSkill(T_skilldata row, bool isChange)
    {
        skill = row;
        cdtype = row.User_type;
        clickTime = row.Skill_cd;
        skillUpGroupId = row.Index_passive_id;
        UIUtil.SetMagicIcon(Skillicon, row.Icon);
        if (Mask != null)
        {
            Mask.KillTweens();
            Mask.fillAmount = 0f;
        }
        isDisabled = false;
        coolingGrey = false;
        Skillicon?.gameObject.SetActive(true);
        SetGrey(false);
        Skill_clips = row.Skill_clips > 0 ? row.Skill_clips : row.Skill_MagicReduce;
        ShowClipsNum();
    }

    public void DisabledSkill()
    {
        SetGrey(true);
        isDisabled = true;
        Skillicon?.gameObject.SetActive(false);
        ClipsBg?.SetActive(false);
    }

    /// <summary>Greys the button while the hero lacks the magic for it (and while a fire's cooldown runs).</summary>
    public void SkillMagicState()
    {
        if (isDisabled) return;
        SetGrey(LacksMana() || coolingGrey);
    }

    public void SetCdType(int type)
    {
        if (isDisabled || skill == null) return;
        if (skill.SkillAimType == (int)SkillAimType.BulletFire) cdtype = type;
    }

    /// <summary>Shortens the cooldown by <paramref name="pb"/> percent: for good on aimed skills (each call compounds), or for the time being.</summary>
    public void SetCdTimePb(int pb, bool isTemp)
    {
        if (isDisabled || skill == null) return;
        var x = 1f - pb * 0.01f;
        if (isTemp) tempPb = x;
        else if (skill.SkillAimType == (int)SkillAimType.BulletFire) clickTime *= x;
    }

    public void ShowClipsNum()
    {
        if (ClipsBg == null) return;
        ClipsBg.SetActive(Skill_clips > 0);
        if (Clips != null) Clips.text = Skill_clips.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ----- the hero -----

    private PlayerAction? Hero() => actor != null && SceneObject.IsAlive(actor) ? actor : MainGameMgr.Current?.GetPlayer;

    private bool LacksMana()
    {
        if (skill == null || skill.Skill_type == (int)SkillType.Basics) return false;
        var magic = Hero()?.currMagic ?? 0f;
        return magic <= 0f || magic - skill.Skill_MagicReduce < 0f;
    }

    private SkillEffectType2 SpecialType() => Hero()?.skillPassiveMgr?.currSkillType ?? SkillEffectType2.no;

    /// <summary>Charges spent: the table's charges minus those left (for a skill without charges, minus its cost).</summary>
    private int Used => (skill?.Skill_clips ?? 0) - Skill_clips;

    private void Cast(BtnCtrCdType type) => attack?.Invoke(skill, (int)type, Used);

    // ----- pointer -----

    public void OnStart(object go)
    {
        if (isDisabled || skill == null || LacksMana()) return;
        RemoveRepeat();
        actor ??= MainGameMgr.Current?.GetPlayer;
        var special = SpecialType();
        var basic = skill.Skill_type == (int)SkillType.Basics;
        if ((special == SkillEffectType2.change_bullet_continue_fire && basic) || skill.User_type == 2)
        {
            continueTime = TimerManager.runTimeUpdate(AutoFireSeconds, () =>
            {
                if (!LacksMana() || skill?.Skill_type == (int)SkillType.Basics) SendFire((int)BtnCtrCdType.Normal);
                else RemoveRepeat();
            }, -1);
        }
        else if ((special == SkillEffectType2.skill_special_pow1 && basic) || skill.User_type == 1)
        {
            SendFire((int)BtnCtrCdType.LongPress3);
            isLock = true;
            cdtype = (int)BtnCtrCdType.LongPress3;
            RemoveRepeat();
            continueTime = TimerManager.runTimeUpdate(ChargeTickSeconds, () => Cast(BtnCtrCdType.LongPress3), -1);
        }
        else if (cdtype == (int)BtnCtrCdType.LongPress)
        {
            RemoveHold();
            ckTime = TimerManager.runTimeOnce(HoldSeconds, () =>
            {
                SendCdFire((int)BtnCtrCdType.LongPress);
                isLock = true;
                ckTime = TimerManager.runTimeUpdate(1f, () =>
                {
                    if (!isDisabled) MainGameMgr.Current?.CheckMinusMagic();
                }, 4);
            });
        }
    }

    public void OnOut(object go)
    {
        if (isDisabled || skill == null) return;
        RemoveHold();
        RemoveRepeat();
        if (LacksMana())
        {
            TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_fight_manalow));
            return;
        }
        if (cdtype == (int)BtnCtrCdType.LongPress3) Cast(BtnCtrCdType.Normal);
        else if (cdtype != (int)BtnCtrCdType.Normal && isLock) SendCdFire((int)BtnCtrCdType.Normal);
        else SendFire((int)BtnCtrCdType.Normal);
        isLock = false;
    }

    public void OnExit(object go) => RemoveRepeat();

    // ----- fire and cooldown -----

    private float Delay()
    {
        var delay = clickTime * tempPb;
        if (skill == null || skill.Skill_clips <= 0) return delay;
        if (Skill_clips >= 1)
        {
            delay = skill.Skill_clips_cd;
            Skill_clips -= 1;
            if (Skill_clips == 0) delay = clickTime * tempPb;
        }
        ShowClipsNum();
        if (Skill_clips <= 0) Skill_clips = skill.Skill_clips;
        return delay;
    }

    public void SendFire(int type)
    {
        if (isDisabled || !isOkAtk) return;
        StartCooldown(Delay(), ungrey: true);
        Cast((BtnCtrCdType)type);
    }

    public void SendCdFire(int type)
    {
        if (isDisabled) return;
        if (type == (int)BtnCtrCdType.Normal)
        {
            if (!isOkAtk) return;
            StartCooldown(Delay(), ungrey: false);
        }
        Cast((BtnCtrCdType)type);
    }

    /// <summary>
    /// The cooldown after a fire: the ring (the mask) runs from full to empty over it, and after a plain fire
    /// the button is grey until it ends, so a press that would be lost is seen to be.
    /// </summary>
    private void StartCooldown(float delay, bool ungrey)
    {
        TimerManager.RemoveTimer(cooldownTimer);
        cooldownTimer = TimerManager.runTimeOnce(delay, () =>
        {
            cooldownTimer = 0;
            if (!SceneObject.IsAlive(this)) return;
            isOkAtk = true;
            if (ungrey)
            {
                coolingGrey = false;
                SkillMagicState();
            }
            if (skill != null && Skill_clips == skill.Skill_clips) ShowClipsNum();
        });
        isOkAtk = false;
        // A charge that is ready again at once (no wait between charges) does not blink grey.
        if (ungrey && delay > 0f)
        {
            coolingGrey = true;
            SetGrey(true);
        }
        if (Mask == null) return;
        Mask.KillTweens();
        Mask.fillAmount = 1f;
        Mask.TweenFill(0f, delay).SetEase(Ease.Linear);
    }

    private void SetGrey(bool isGrey)
    {
        grey = isGrey;
        MyUtil.Gray(gameObject, isGrey);
    }

    /// <summary>Whether the button is drawn grey (no skill, or not enough magic).</summary>
    public bool IsGrey => grey;

    private void RemoveRepeat()
    {
        TimerManager.RemoveTimer(continueTime);
        continueTime = 0;
    }

    private void RemoveHold()
    {
        TimerManager.RemoveTimer(ckTime);
        ckTime = 0;
    }

    protected override void OnDisable()
    {
        RemoveHold();
        RemoveRepeat();
    }

    public override void OnRelease()
    {
        RemoveHold();
        RemoveRepeat();
        TimerManager.RemoveTimer(cooldownTimer);
        cooldownTimer = 0;
    }
}
