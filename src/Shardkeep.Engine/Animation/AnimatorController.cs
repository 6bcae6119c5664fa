using System.Diagnostics.CodeAnalysis;

namespace Shardkeep.Engine.Animation;

/// <summary>
/// A checked, ready controller loaded from one file: parameters, states with their clips, and the
/// any-state transitions. Shared by every animator that uses it; each animator keeps its own values.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> statesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameter> parametersByName = new(StringComparer.Ordinal);

    internal AnimatorController(string name, string file, AnimatorParameter[] parameters, AnimatorState[] states, AnimatorTransition[] anyState, int defaultState)
    {
        Name = name;
        File = file;
        ParameterArray = parameters;
        StateArray = states;
        AnyStateArray = anyState;
        DefaultState = states[defaultState];
        foreach (var state in states)
            statesByName.Add(state.Name, state);
        foreach (var parameter in parameters)
            parametersByName.Add(parameter.Name, parameter);
    }

    /// <summary>The file name without its folder and extension.</summary>
    public string Name { get; }

    /// <summary>The file as named in messages.</summary>
    public string File { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => ParameterArray;
    public IReadOnlyList<AnimatorState> States => StateArray;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;
    public AnimatorState DefaultState { get; }

    internal AnimatorParameter[] ParameterArray { get; }
    internal AnimatorState[] StateArray { get; }
    internal AnimatorTransition[] AnyStateArray { get; }

    public bool TryGetState(string name, [MaybeNullWhen(false)] out AnimatorState state) => statesByName.TryGetValue(name, out state);

    public bool TryGetParameter(string name, [MaybeNullWhen(false)] out AnimatorParameter parameter) => parametersByName.TryGetValue(name, out parameter);

    public override string ToString() => $"animator controller '{Name}' ({File})";
}
