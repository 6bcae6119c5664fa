namespace Shardkeep.Engine.Animation;

/// <summary>A parameter of a loaded controller. Bools and triggers keep 1 for set, 0 for clear.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, double defaultValue)
    {
        Name = name;
        Type = type;
        Index = index;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public int Index { get; }
    public double DefaultValue { get; }

    public override string ToString() => $"{Type.ToString().ToLowerInvariant()} '{Name}'";
}
