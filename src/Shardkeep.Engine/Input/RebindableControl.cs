namespace Shardkeep.Engine.Input;

/// <summary>
/// One control the player may rebind: a direction of an action (the scale its keys and buttons feed
/// it with: 1, or -1 for the "negative" half of an axis), the keys and pad buttons that drive it now,
/// and those it started with. The first key and button are the ones hints show.
/// </summary>
public sealed class RebindableControl
{
    internal RebindableControl(string name, string label, InputAction action, float scale, string group)
    {
        Name = name;
        Label = label;
        Action = action;
        Scale = scale;
        Group = group;
    }

    /// <summary>Stable name, for storage.</summary>
    public string Name { get; }

    /// <summary>What the player reads ("Jump").</summary>
    public string Label { get; }

    public InputAction Action { get; }
    public float Scale { get; }

    /// <summary>Controls of one group are used together, so no two of them may share a key or button.</summary>
    public string Group { get; }

    public List<Key> Keys { get; } = [];
    public List<GamepadButton> Buttons { get; } = [];
    public List<Key> DefaultKeys { get; } = [];
    public List<GamepadButton> DefaultButtons { get; } = [];

    public bool Has(InputBinding binding) => binding.Kind switch
    {
        InputBindingKind.Key => Keys.Contains((Key)binding.Code),
        InputBindingKind.GamepadButton => Buttons.Contains((GamepadButton)binding.Code),
        _ => false,
    };

    /// <summary>"J", "Pad X": the first key or the first button, or "" when there is none.</summary>
    public string FirstName(InputBindingKind kind) => kind switch
    {
        InputBindingKind.Key when Keys.Count > 0 => InputBinding.OfKey(Keys[0]).DisplayName,
        InputBindingKind.GamepadButton when Buttons.Count > 0 => InputBinding.OfButton(Buttons[0]).DisplayName,
        _ => "",
    };

    public override string ToString() => $"control '{Name}'";
}
