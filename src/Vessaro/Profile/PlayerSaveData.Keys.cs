namespace Vessaro.Profile;

public sealed partial class PlayerSaveData
{
    /// <summary>Every key of the settings store the profile reads; a key added to the profile belongs here.</summary>
    public static readonly IReadOnlyList<string> StoredKeys =
    [
        IsFirstKey, IsFirstMainKey, GuideIndexKey, ChapterKey, ChapterDepthKey, PowKey, GoldKey, DiamondKey, LastStaminaTime,
        LatestSeenTimeKey, ContinueKey, EquipInfoKey, goodsInfoKey, ShopBuyTimesKey, EquipmentExtractTimesKey,
        IdleInfo2Key, IdleItemInfoListKey, IdleAwardKey, ClockBehindMarkKey, ClockBehindLeadKey, ClockBehindSinceKey,
    ];
}
