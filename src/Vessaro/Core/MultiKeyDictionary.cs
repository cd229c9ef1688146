namespace Vessaro.Core;

/// <summary>A map keyed by two keys: the first gives an inner map, made on first access.</summary>
public class MultiKeyDictionary<K1, K2, V> : Dictionary<K1, Dictionary<K2, V>> where K1 : notnull where K2 : notnull
{
    public new Dictionary<K2, V> this[K1 key]
    {
        get
        {
            if (!TryGetValue(key, out var inner))
            {
                inner = new Dictionary<K2, V>();
                Add(key, inner);
            }
            return inner;
        }
    }

    public bool ContainsKey(K1 k1, K2 k2) => TryGetValue(k1, out var inner) && inner.ContainsKey(k2);
}
