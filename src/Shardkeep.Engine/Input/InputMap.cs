/*
 * Keeps the same actions in a dictionary, for lookup by exact name, and in a list, for refreshing
 * them in the order they were added; AddAction fills both together.
 */
namespace Shardkeep.Engine.Input;

/// <summary>A group of actions that can be switched on and off together (gameplay, menus).</summary>
public sealed class InputMap
{
    private readonly Dictionary<string, InputAction> actions = new(StringComparer.Ordinal);
    private readonly List<InputAction> ordered = [];

    internal InputMap(string name) => Name = name;

    public string Name { get; }
    /// <summary>
    /// Actions read this only while refreshing, so a change shows in their values at the next poll.
    /// </summary>
    public bool Enabled { get; set; } = true;
    public IReadOnlyList<InputAction> Actions => ordered;

    internal List<InputAction> ActionList => ordered;

    public InputAction AddAction(string name)
    {
        if (actions.ContainsKey(name))
            throw new InvalidOperationException($"input map '{Name}' already has an action '{name}'");
        var action = new InputAction(name, this);
        actions.Add(name, action);
        ordered.Add(action);
        return action;
    }

    public InputAction? FindAction(string name) => actions.GetValueOrDefault(name);
}
