namespace Shardkeep.Engine.Input;

/// <summary>
/// One control the player may rebind: a direction of an action (the scale its keys and buttons feed
/// it with: 1, or -1 for the "negative" half of an axis), the keys and pad buttons that drive it now,
/// and those it started with. The first key and button are the ones hints show.
/// </summary>
public sealed class RebindableControl
{
    internal RebindableControl(string name, string label, InputAction action, float scale, IReadOnlyList<string> groups)
    {
        Name = name;
        Label = label;
        Action = action;
        Scale = scale;
        Groups = groups;
    }

    /// <summary>Stable name, for storage.</summary>
    public string Name { get; }

    /// <summary>What the player reads ("Jump").</summary>
    public string Label { get; }

    public InputAction Action { get; }
    public float Scale { get; }

    /// <summary>The first of <see cref="Groups"/>.</summary>
    public string Group => Groups[0];

    /// <summary>
    /// Controls of one group are used together, so no two of them may share a key or button. A
    /// control used in more than one place (in play and over the menus, say) is in each group.
    /// </summary>
    public IReadOnlyList<string> Groups { get; }

    public bool IsIn(string group)
    {
        foreach (var own in Groups)
        {
            if (own == group)
                return true;
        }
        return false;
    }

    /// <summary>True when the two are used together somewhere: they share a group.</summary>
    public bool SharesGroupWith(RebindableControl other)
    {
        foreach (var group in other.Groups)
        {
            if (IsIn(group))
                return true;
        }
        return false;
    }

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
