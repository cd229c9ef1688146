using Vessaro.Engine.IO;

namespace Vessaro.Profile;

public sealed partial class PlayerSaveData
{
    /// <summary>Every key of the settings store the profile reads; a key added to the profile belongs here.</summary>
    public static readonly IReadOnlyList<string> StoredKeys =
    [
        IsFirstKey, IsFirstMainKey, GuideIndexKey, ChapterKey, ChapterDepthKey, PowKey, GoldKey, DiamondKey, LastStaminaTime,
        LatestSeenTimeKey, ContinueKey, EquipInfoKey, goodsInfoKey, ShopBuyTimesKey, EquipmentExtractTimesKey,
        IdleInfo2Key, IdleItemInfoListKey, IdleAwardKey, ClockBehindMarkKey, ClockBehindLeadKey, ClockBehindSinceKey, ClockOffsetKey,
    ];

    /// <summary>The most bytes a text of a list the tables bound may take as stored: a stack per item, a counter per offer or chest, a post per idle row, an award per item come to a few KB.</summary>
    public const int MostListBytes = 1024 * 1024;

    /// <summary>The most bytes any other text of a key the game reads may take as stored: ids, keys and names (the install id is 32 characters), or a text beside a number.</summary>
    public const int MostNameBytes = 64 * 1024;

    /// <summary>
    /// The most bytes, as the settings store writes it, that a text under <paramref name="key"/> (one the game
    /// reads) may hold: far more than the game ever writes there, so only damage is longer. A longer text is
    /// set aside as the save is read and the new player's value used, so a damaged value the game would never
    /// write again cannot stay in the save and crowd it past what it may hold.
    /// </summary>
    public static int MostTextBytes(string key) => key switch
    {
        // The bag grows with the pieces owned, and is written again from them at every change: the save's own limit bounds it.
        EquipInfoKey => StoredFile.MaxBytes,
        // The run record has its own bound where it is read (MostContinueChars); a longer one is never resumed and is replaced when the next run saves.
        ContinueKey => StoredFile.MaxBytes,
        goodsInfoKey or ShopBuyTimesKey or EquipmentExtractTimesKey or IdleInfo2Key or IdleItemInfoListKey or IdleAwardKey => MostListBytes,
        _ => MostNameBytes,
    };
}
