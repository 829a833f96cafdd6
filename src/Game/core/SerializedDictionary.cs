namespace Lorestone.Game.Core;

/// <summary>
/// A dictionary that content files store as two parallel lists, <see cref="keyData"/> and
/// <see cref="valueData"/>. Call <see cref="BeforeSave"/> before writing it out and
/// <see cref="AfterLoad"/> after reading it in.
/// </summary>
public class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keyData = new();
    public List<TValue> valueData = new();

    /// <summary>Refills both lists with every pair, in the dictionary's enumeration order.</summary>
    public void BeforeSave()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (var pair in this)
        {
            keyData.Add(pair.Key);
            valueData.Add(pair.Value);
        }
    }

    /// <summary>Rebuilds the dictionary from the pairs of the two lists; a later pair with the same key wins.</summary>
    public void AfterLoad()
    {
        Clear();
        int n = Math.Min(keyData.Count, valueData.Count);
        for (int i = 0; i < n; i++) this[keyData[i]] = valueData[i];
    }
}
