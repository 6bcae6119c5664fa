namespace Shardkeep.Engine.Drawing;

/// <summary>
/// The named sorting layers, back to front. The game defines its list at start-up; a renderer
/// naming a layer that is not defined is drawn with the first layer and reported once.
/// </summary>
public sealed class SortingLayers
{
    private readonly Dictionary<string, int> indices = new(StringComparer.Ordinal);
    private readonly List<string> names = [];

    public IReadOnlyList<string> Names => names;

    public void Define(IEnumerable<string> backToFront)
    {
        indices.Clear();
        names.Clear();
        foreach (var name in backToFront)
        {
            if (!indices.TryAdd(name, names.Count))
                throw new ArgumentException($"sorting layer '{name}' is defined twice");
            names.Add(name);
        }
    }

    public bool TryGetIndex(string name, out int index) => indices.TryGetValue(name, out index);

    public int IndexOf(string name) => indices.TryGetValue(name, out var index) ? index : -1;
}
