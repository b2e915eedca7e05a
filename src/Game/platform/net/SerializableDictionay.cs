using System;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Kelvaro.Net;

/// <summary>
/// A map the record serialiser can store: it writes the parallel <see cref="keys"/> and
/// <see cref="vals"/> lists, never <see cref="dict"/>.
/// </summary>
[Serializable]
public class SerializableDictionay<K, V> : ISerializationCallbackReceiver where K : notnull
{
    [NonSerialized]
    public Dictionary<K, V> dict = new();
    public List<K> keys = new();
    public List<V> vals = new();

    public SerializableDictionay() { }

    public SerializableDictionay(IDictionary<K, V> source)
    {
        foreach (var pair in source)
        {
            dict[pair.Key] = pair.Value;
            keys.Add(pair.Key);
            vals.Add(pair.Value);
        }
    }

    public void OnBeforeSerialize()
    {
        keys = new List<K>(dict.Keys);
        vals = new List<V>(dict.Values);
    }

    public void OnAfterDeserialize()
    {
        dict ??= new Dictionary<K, V>();
        keys ??= new List<K>();
        vals ??= new List<V>();
        int n = Math.Min(keys.Count, vals.Count);
        // Later duplicates win, as repeated adds to a map would.
        for (int i = 0; i < n; i++)
            if (keys[i] is not null) dict[keys[i]] = vals[i];
    }
}
