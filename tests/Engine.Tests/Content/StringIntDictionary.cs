using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

/// <summary>A dictionary kept as two lists, rebuilt after loading (as the game's own type will be).</summary>
public sealed class StringIntDictionary : IAfterContentLoad
{
    public List<string> keyData = new();
    public List<int> valueData = new();
    [NonSerialized] public Dictionary<string, int> Map = new();
    [NonSerialized] public int Rebuilds;

    public void AfterContentLoad()
    {
        Rebuilds++;
        Map.Clear();
        for (int i = 0; i < keyData.Count && i < valueData.Count; i++) Map[keyData[i]] = valueData[i];
    }
}
