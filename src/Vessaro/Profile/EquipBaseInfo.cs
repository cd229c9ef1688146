/*
 * Holds what is stored of one item; EquipInfo wraps this same object and writes through to it, so
 * a change there changes the record.
 */
namespace Vessaro.Profile;

/// <summary>The stored part of one owned equipment item.</summary>
public sealed class EquipBaseInfo
{
    public int uid { get; set; }
    public int itemId { get; set; } = 10101;
    public int level { get; set; } = 1;
    public int isWear { get; set; }
    public int isNew { get; set; } = 1;

    public EquipBaseInfo() { }

    public EquipBaseInfo(int _uid, int _itemId)
    {
        uid = _uid;
        itemId = _itemId;
    }
}
