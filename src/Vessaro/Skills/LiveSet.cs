namespace Vessaro.Skills;

/// <summary>
/// A set of live objects that one event handler walks, kept without allocating once it has grown:
/// members leave by swapping the last one into their place, and a walk runs over a snapshot so
/// members may join or leave while it runs.
/// </summary>
public sealed class LiveSet<T> where T : class
{
    private T[] items = new T[16];
    private T[] snapshot = new T[16];
    private readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);
    private int count;
    private bool walking;

    public int Count => count;

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = item;
        index[item] = count;
        count++;
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out var i)) return;
        count--;
        if (i != count)
        {
            var last = items[count];
            items[i] = last;
            index[last] = i;
        }
        items[count] = null!;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        index.Clear();
        count = 0;
    }

    /// <summary>Calls <paramref name="action"/> on every member present when the walk began and still present when its turn comes.</summary>
    public void ForEach<TArg>(Action<T, TArg> action, TArg arg)
    {
        var n = count;
        if (n == 0) return;
        // A walk started from inside another gets its own copy.
        var nested = walking;
        var copy = nested ? new T[n] : snapshot.Length >= n ? snapshot : snapshot = new T[items.Length];
        Array.Copy(items, copy, n);
        walking = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var item = copy[i];
                if (index.ContainsKey(item)) action(item, arg);
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            if (!nested) walking = false;
        }
    }
}
