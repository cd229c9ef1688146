/*
 * Names the rows of the tuning table by use, so a caller passes a constant and a fallback to
 * Config.GetConfigValue instead of a bare number. The arrays at the end drive ContentValidator:
 * one lists the rows that must exist, the others tell which table a row's value must be a key of.
 * They repeat the numbers as literals, so a new constant goes unchecked until its number is added
 * there too.
 */
namespace Vessaro.Tables;

/// <summary>
/// The <c>T_config</c> ids the game reads, by use. Read them through
/// <see cref="Config.GetConfigValue"/>; the content check requires every id in <see cref="Required"/>.
/// </summary>
public static class ConfigIds
{
    public const int StaminaCap = 1;
    public const int MinutesPerStamina = 2;
    public const int NewPlayerStamina = 3;
    public const int NewPlayerGold = 4;
    /// <summary>
    /// The tutorial chest check takes this value, or 0 without the row, as what a new player holds,
    /// and reports a diamond price above it.
    /// </summary>
    public const int NewPlayerDiamonds = 5;
    public const int AngelModeCount = 6;
    public const int DevilModeCount = 7;
    public const int ReviveSkill = 9;
    public const int RevivePriceDiamonds = 10;
    public const int ReviveCountdownSeconds = 11;
    public const int RunStaminaCost = 13;
    public const int AngelDeathEffect = 17;
    public const int DevilDeathEffect = 18;
    public const int AchievementBossKills1 = 21;
    public const int AchievementMonsterKills = 22;
    public const int AchievementEvents = 23;
    public const int AchievementBossKills3 = 24;
    public const int AchievementPlayTimeLimit = 25;
    public const int BannerSeconds = 26;
    public const int HeroArrivalEffect = 28;
    public const int MonsterAppearEffect = 29;
    public const int HeroEnterRoomEffect = 30;
    public const int BossSecondSkillSetEffect = 31;
    public const int DefaultEquipSlot1 = 32;
    public const int DefaultEquipSlot2 = 33;
    public const int DefaultEquipSlot3 = 34;
    public const int RevivesPerRun = 35;
    public const int ContactSkill = 36;
    public const int HurtBuffSkill = 37;
    /// <summary>
    /// T_exp needs a row for every level from 0 to this value, each asking more experience than the
    /// one below: 3 needs rows 0, 1, 2 and 3.
    /// </summary>
    public const int MaxRunLevel = 38;
    public const int SoundTitleStart = 39;
    public const int SoundReviveOffer = 40;
    public const int SoundClick = 50;
    public const int SoundCurrencyClose = 51;
    public const int SoundMessageBox = 52;
    public const int SoundChestResult = 53;
    public const int SoundGainGold = 54;
    public const int SoundGainDiamonds = 55;
    public const int SoundItemsFly = 56;
    public const int SoundGainStamina = 57;
    public const int SoundUpgrade = 60;
    public const int SoundComposeLoop = 61;
    public const int SoundComposeResult = 62;
    public const int SoundEquip = 63;
    public const int SoundEquipSelect = 64;
    public const int DeadMonsterSeconds = 65;
    public const int LevelUpEffect = 66;
    public const int CritBonusOnBuff11 = 67;
    public const int WaveSpawnPauseHundredths = 68;
    public const int DeathDelayHundredths = 72;
    public const int LevelUpOfferGroup = 73;
    /// <summary>
    /// Only 700 passes the check: 700 / 100 is RunCameraHalfHeight, while 701 is off by 0.01, more
    /// than the 0.0051 allowed. RunCameraSizeHundredths is held to the same number.
    /// </summary>
    public const int BossCameraSizeHundredths = 74;
    public const int WaveWarningOffsetSeconds = 76;
    /// <summary>
    /// Changing this means changing Data_prefix in T_idle: a mean count of 2 every 10 minutes is 2
    /// * 60 / 10 = 12 an hour, shown as 1200. At 0 or below that comparison is skipped.
    /// </summary>
    public const int IdleMinutesPerRoll = 78;
    public const int IdleResetDiamonds = 79;
    public const int IdleCapMinutes = 80;
    public const int SpawnMarkerHundredths = 81;
    public const int AiStartDelayHundredths = 82;
    public const int IdleReminder1Hours = 83;
    public const int IdleReminder2Hours = 84;
    public const int IdleReminder3Hours = 85;
    public const int HomeCameraSizeHundredths = 86;
    public const int RunCameraSizeHundredths = 87;
    public const int HomeHeroScaleHundredths = 88;
    public const int RunHeroScaleHundredths = 89;
    public const int HomeHeroSpeedHundredths = 90;
    public const int LevelUpSkill = 91;

    /// <summary>
    /// Holds the number of every constant above. A row left out here could be absent without this
    /// check naming it, and GetConfigValue would return the caller's fallback.
    /// </summary>
    public static readonly int[] Required =
    {
        1, 2, 3, 4, 5, 6, 7, 9, 10, 11, 13, 17, 18, 21, 22, 23, 24, 25, 26, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38,
        39, 40, 50, 51, 52, 53, 54, 55, 56, 57, 60, 61, 62, 63, 64, 65, 66, 67, 68, 72, 73, 74, 76, 78, 79, 80, 81, 82,
        83, 84, 85, 86, 87, 88, 89, 90, 91,
    };

    /// <summary>Ids whose value is a sound id of <c>T_gameSound</c>.</summary>
    public static readonly int[] SoundIds = { 39, 40, 50, 51, 52, 53, 54, 55, 56, 57, 60, 61, 62, 63, 64 };

    /// <summary>Ids whose value is a <c>T_Effect</c> id.</summary>
    public static readonly int[] EffectIds = { 17, 18, 28, 29, 30, 31, 66 };

    /// <summary>Ids whose value is a <c>T_skilldata</c> id.</summary>
    public static readonly int[] SkillIds = { 9, 36, 37, 91 };

    /// <summary>Ids whose value is a <c>T_equipmentBasic</c> id.</summary>
    public static readonly int[] EquipmentIds = { 32, 33, 34 };
}
