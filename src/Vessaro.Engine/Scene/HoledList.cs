namespace Vessaro.Engine;

/// <summary>A member of a <see cref="HoledList{T}"/>, which keeps its place in the list here (-1 when in none).</summary>
internal interface IListSlot
{
    int ListSlot { get; set; }
}

/// <summary>
/// A list that keeps the order its members joined in and lets one leave at a cost that does not grow
/// with the list: it leaves a hole (null), closed up by the next <see cref="CloseHoles"/>. Joining closes
/// the holes first once they are half the list, so comings and goings without a pass do not pile them up.
/// </summary>
internal sealed class HoledList<T> where T : class, IListSlot
{
    private readonly List<T?> items = new();
    private int holes;

    /// <summary>Members, holes not counted.</summary>
    public int Count => items.Count - holes;

    public void Add(T item)
    {
        if (holes > 0 && holes >= items.Count / 2) CloseHoles();
        item.ListSlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.ListSlot;
        if (i >= 0 && i < items.Count && items[i] == item)
        {
            items[i] = null;
            holes++;
        }
        item.ListSlot = -1;
    }

    /// <summary>Closes the holes keeping the order of the rest, also copying the members into <paramref name="into"/> when given.</summary>
    public void CloseHoles(List<T>? into = null)
    {
        if (holes == 0 && into == null) return;
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null) continue;
            item.ListSlot = kept;
            items[kept++] = item;
            into?.Add(item);
        }
        items.RemoveRange(kept, items.Count - kept);
        holes = 0;
    }

    /// <summary>The members in order, with a null for each hole not yet closed.</summary>
    public List<T?>.Enumerator GetEnumerator() => items.GetEnumerator();
}
