using System.Text;

namespace Shardkeep.Engine.Input;

/// <summary>
/// The player's own bindings for a set of actions. Each <see cref="RebindableControl"/> starts with
/// the keys and buttons its action had when it was added; a rebind gives it one new key or button,
/// and the other controls of its group give that one up, so no two controls used together ever share
/// one. A control is never left without a key or a button: when the one it gives up was its last, it
/// takes the rebound control's old one instead (a swap). A control may be in several groups (one
/// used in play and over the menus alike): it may share nothing with any of them. Bindings that are not keys or buttons (pad
/// sticks) are never touched. Changes reach the actions through <see cref="Apply"/>.
/// </summary>
public sealed class ControlBindings
{
    private readonly List<RebindableControl> controls = [];
    private readonly List<(InputAction Action, string Group)> fixedActions = [];
    private readonly Dictionary<InputAction, InputBinding[]> originalBindings = [];

    public IReadOnlyList<RebindableControl> Controls => controls;

    /// <summary>Raised after <see cref="Apply"/> has changed the actions.</summary>
    public event Action? Changed;

    /// <summary>
    /// Adds a control for the keys and buttons of <paramref name="action"/> that feed it with the
    /// sign of <paramref name="scale"/>, used with the controls of <paramref name="group"/> (and of
    /// <paramref name="alsoIn"/>).
    /// </summary>
    public RebindableControl Add(string name, string label, InputAction action, float scale, string group, params string[] alsoIn)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(group);
        if (Find(name) is not null)
            throw new InvalidOperationException($"a control named '{name}' exists already");
        if (scale == 0f)
            throw new ArgumentOutOfRangeException(nameof(scale), "a control needs a scale of 1 or -1");
        if (!originalBindings.ContainsKey(action))
            originalBindings[action] = [.. action.Bindings];
        var control = new RebindableControl(name, label, action, scale, [group, .. alsoIn]);
        foreach (var binding in originalBindings[action])
        {
            if (MathF.Sign(binding.Scale) != MathF.Sign(scale))
                continue;
            if (binding.Kind == InputBindingKind.Key && !control.DefaultKeys.Contains((Key)binding.Code))
                control.DefaultKeys.Add((Key)binding.Code);
            else if (binding.Kind == InputBindingKind.GamepadButton && !control.DefaultButtons.Contains((GamepadButton)binding.Code))
                control.DefaultButtons.Add((GamepadButton)binding.Code);
        }
        control.Keys.AddRange(control.DefaultKeys);
        control.Buttons.AddRange(control.DefaultButtons);
        controls.Add(control);
        return control;
    }

    /// <summary>An action whose keys and buttons no control of <paramref name="group"/> may take (menu navigation, say).</summary>
    public void AddFixed(InputAction action, string group)
    {
        ArgumentNullException.ThrowIfNull(action);
        fixedActions.Add((action, group));
    }

    public RebindableControl? Find(string name)
    {
        foreach (var control in controls)
        {
            if (control.Name == name)
                return control;
        }
        return null;
    }

    /// <summary>
    /// Makes <paramref name="binding"/> the control's only key (or only button). Refused for a
    /// binding that is neither, or one a fixed action of one of its groups reads. Every control used
    /// with it that had the binding gives it up; one left with none takes the control's old one, and
    /// when it cannot (a fixed action of its own reads that one, or a control used with it has it),
    /// nothing changes. Call <see cref="Apply"/> after.
    /// </summary>
    public RebindResult Rebind(RebindableControl control, InputBinding binding)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (binding.Kind is not (InputBindingKind.Key or InputBindingKind.GamepadButton))
            return new RebindResult(RebindOutcome.Refused);
        if (FixedHolder(control, binding) is { } holder)
            return new RebindResult(RebindOutcome.Refused, FixedHolder: holder);
        var isKey = binding.Kind == InputBindingKind.Key;
        InputBinding? old = isKey
            ? control.Keys.Count > 0 ? InputBinding.OfKey(control.Keys[0]) : null
            : control.Buttons.Count > 0 ? InputBinding.OfButton(control.Buttons[0]) : null;
        var others = Holders(control, binding);
        var exchange = old is { } oldBinding && oldBinding != binding ? old : null;
        foreach (var other in others)
        {
            if (exchange is { } given && CountOfKind(other, isKey) == 1 && !CanTakeInExchange(other, given, control))
                return new RebindResult(RebindOutcome.Stranded, other, FixedHolder(other, given), given, others);
        }
        SetOnly(control, binding);
        if (others.Count == 0)
            return new RebindResult(RebindOutcome.Bound);
        RebindableControl? swapped = null;
        foreach (var other in others)
        {
            Remove(other, binding);
            if (CountOfKind(other, isKey) > 0 || exchange is not { } given)
                continue;
            Append(other, given);
            swapped ??= other;
        }
        return swapped is null
            ? new RebindResult(RebindOutcome.TakenFromOther, others[0], Others: others)
            : new RebindResult(RebindOutcome.Swapped, swapped, GivenInExchange: exchange, Others: others);
    }

    private static int CountOfKind(RebindableControl control, bool keys) => keys ? control.Keys.Count : control.Buttons.Count;

    /// <summary>Whether <paramref name="other"/> may have <paramref name="binding"/> once <paramref name="giver"/> has given it up.</summary>
    private bool CanTakeInExchange(RebindableControl other, InputBinding binding, RebindableControl giver)
    {
        if (FixedHolder(other, binding) is not null)
            return false;
        foreach (var control in controls)
        {
            if (control != other && control != giver && control.SharesGroupWith(other) && control.Has(binding))
                return false;
        }
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var control in controls)
        {
            control.Keys.Clear();
            control.Keys.AddRange(control.DefaultKeys);
            control.Buttons.Clear();
            control.Buttons.AddRange(control.DefaultButtons);
        }
    }

    /// <summary>True when every control has a key and a button and no two used together share one (nor take a fixed action's).</summary>
    public bool IsValid()
    {
        foreach (var control in controls)
        {
            if (control.Keys.Count == 0 || control.Buttons.Count == 0)
                return false;
            foreach (var key in control.Keys)
            {
                var binding = InputBinding.OfKey(key);
                if (Holder(control, binding) is not null || FixedHolder(control, binding) is not null)
                    return false;
            }
            foreach (var button in control.Buttons)
            {
                var binding = InputBinding.OfButton(button);
                if (Holder(control, binding) is not null || FixedHolder(control, binding) is not null)
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Rebuilds the actions' bindings: each action keeps, in their first order, the bindings its
    /// controls still have and those no control owns (sticks); the keys and buttons a control has
    /// that the action did not start with follow, in the control's order.
    /// </summary>
    public void Apply()
    {
        foreach (var (action, originals) in originalBindings)
        {
            action.ClearBindings();
            foreach (var binding in originals)
            {
                if (binding.Kind is not (InputBindingKind.Key or InputBindingKind.GamepadButton) || OwnerOf(action, binding) is { } owner && owner.Has(binding))
                    action.AddBinding(binding);
            }
            foreach (var control in controls)
            {
                if (control.Action != action)
                    continue;
                foreach (var key in control.Keys)
                    AddIfNew(action, originals, control, InputBinding.OfKey(key, control.Scale));
                foreach (var button in control.Buttons)
                    AddIfNew(action, originals, control, InputBinding.OfButton(button, control.Scale));
            }
        }
        Changed?.Invoke();
    }

    /// <summary>The control of <paramref name="action"/> fed by the binding's sign, if any.</summary>
    private RebindableControl? OwnerOf(InputAction action, InputBinding binding)
    {
        foreach (var control in controls)
        {
            if (control.Action == action && MathF.Sign(control.Scale) == MathF.Sign(binding.Scale))
                return control;
        }
        return null;
    }

    private void AddIfNew(InputAction action, InputBinding[] originals, RebindableControl control, InputBinding binding)
    {
        foreach (var original in originals)
        {
            if (original.Kind == binding.Kind && original.Code == binding.Code && OwnerOf(action, original) == control)
                return;
        }
        action.AddBinding(binding);
    }

    /// <summary>"Right D": the control's keys by name, for storage.</summary>
    public static string KeysText(RebindableControl control) => Join(control.Keys);

    /// <summary>"DpadRight": the control's buttons by name, for storage.</summary>
    public static string ButtonsText(RebindableControl control) => Join(control.Buttons);

    /// <summary>Sets the keys from <see cref="KeysText"/>; false (nothing changed) for an empty list or a name that is no key.</summary>
    public static bool TrySetKeysText(RebindableControl control, string text) => TrySet(control.Keys, text, Key.None, Key.Count);

    /// <summary>Sets the buttons from <see cref="ButtonsText"/>; false (nothing changed) for an empty list or a name that is no button.</summary>
    public static bool TrySetButtonsText(RebindableControl control, string text) =>
        TrySet(control.Buttons, text, GamepadButton.None, GamepadButton.Count);

    private static string Join<T>(List<T> values) where T : struct, Enum
    {
        var text = new StringBuilder();
        foreach (var value in values)
        {
            if (text.Length > 0)
                text.Append(' ');
            text.Append(value.ToString());
        }
        return text.ToString();
    }

    private static bool TrySet<T>(List<T> target, string text, T none, T count) where T : struct, Enum
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return false;
        var parsed = new List<T>(parts.Length);
        foreach (var part in parts)
        {
            // Names only: a number would parse to any value, named or not.
            if (!char.IsLetter(part[0]) || !Enum.TryParse<T>(part, ignoreCase: false, out var value) || !Enum.IsDefined(value)
                || EqualityComparer<T>.Default.Equals(value, none) || EqualityComparer<T>.Default.Equals(value, count))
                return false;
            if (!parsed.Contains(value))
                parsed.Add(value);
        }
        target.Clear();
        target.AddRange(parsed);
        return true;
    }

    private RebindableControl? Holder(RebindableControl except, InputBinding binding)
    {
        foreach (var control in controls)
        {
            if (control != except && control.SharesGroupWith(except) && control.Has(binding))
                return control;
        }
        return null;
    }

    /// <summary>Every control used with <paramref name="except"/> that has the binding (more than one when it is in several groups).</summary>
    private List<RebindableControl> Holders(RebindableControl except, InputBinding binding)
    {
        var holders = new List<RebindableControl>();
        foreach (var control in controls)
        {
            if (control != except && control.SharesGroupWith(except) && control.Has(binding))
                holders.Add(control);
        }
        return holders;
    }

    /// <summary>The fixed action of one of the control's groups that reads the binding, if any.</summary>
    private InputAction? FixedHolder(RebindableControl control, InputBinding binding)
    {
        foreach (var (action, fixedGroup) in fixedActions)
        {
            if (!control.IsIn(fixedGroup))
                continue;
            foreach (var held in action.Bindings)
            {
                if (held.Kind == binding.Kind && held.Code == binding.Code)
                    return action;
            }
        }
        return null;
    }

    private static void SetOnly(RebindableControl control, InputBinding binding)
    {
        if (binding.Kind == InputBindingKind.Key)
        {
            control.Keys.Clear();
            control.Keys.Add((Key)binding.Code);
        }
        else
        {
            control.Buttons.Clear();
            control.Buttons.Add((GamepadButton)binding.Code);
        }
    }

    private static void Remove(RebindableControl control, InputBinding binding)
    {
        if (binding.Kind == InputBindingKind.Key)
            control.Keys.Remove((Key)binding.Code);
        else
            control.Buttons.Remove((GamepadButton)binding.Code);
    }

    private static void Append(RebindableControl control, InputBinding binding)
    {
        if (binding.Kind == InputBindingKind.Key)
            control.Keys.Add((Key)binding.Code);
        else
            control.Buttons.Add((GamepadButton)binding.Code);
    }
}
