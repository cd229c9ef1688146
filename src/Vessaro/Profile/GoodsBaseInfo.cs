namespace Vessaro.Profile;

/// <summary>The stored part of one stack of goods; also one request (item, count) of the list operations.</summary>
public sealed class GoodsBaseInfo
{
    public int itemId;
    public int count;

    public GoodsBaseInfo() { }

    public GoodsBaseInfo(int _itemId, int _count)
    {
        itemId = _itemId;
        count = _count;
    }
}
