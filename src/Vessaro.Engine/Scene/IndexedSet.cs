using System.Collections;

namespace Vessaro.Engine;

/// <summary>
/// A set kept in an array for the registries a frame walks: adding, removing and looking up a member cost
/// the same however many there are, because a removed member's place is taken by the last one. The order
/// of the array is therefore not the order of joining; each member carries a stamp that is, for walks
/// that must keep it (sorting ties).
/// </summary>
public sealed class IndexedSet<T> : IReadOnlyList<T> where T : class
{
    private T[] items = new T[16];
    private long[] stamps = new long[16];
    private readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);
    private int count;
    private long nextStamp;

    public int Count => count;

    public T this[int i] => (uint)i < (uint)count ? items[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>When the member at <paramref name="i"/> joined: later members have larger stamps.</summary>
    public long StampAt(int i) => (uint)i < (uint)count ? stamps[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Adds <paramref name="item"/> unless present; false when it was.</summary>
    public bool Add(T item)
    {
        if (!index.TryAdd(item, count)) return false;
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref stamps, count * 2);
        }
        items[count] = item;
        stamps[count] = ++nextStamp;
        count++;
        return true;
    }

    /// <summary>Removes <paramref name="item"/> if present; false when it was not.</summary>
    public bool Remove(T item)
    {
        if (!index.Remove(item, out var i)) return false;
        count--;
        if (i != count)
        {
            var last = items[count];
            items[i] = last;
            stamps[i] = stamps[count];
            index[last] = i;
        }
        items[count] = null!;
        return true;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the members in array order; the set must not change during the walk.</summary>
    public struct Enumerator(IndexedSet<T> set) : IEnumerator<T>
    {
        private int i = -1;
        public readonly T Current => set.items[i];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++i < set.count;
        public void Reset() => i = -1;
        public readonly void Dispose() { }
    }
}
